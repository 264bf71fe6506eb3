using FuseParty.Game;
using FuseParty.Game.Assets;
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Devices;
using FuseParty.Host.Hosting;
using FuseParty.Host.Logging;
using FuseParty.Host.Notifications;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using FuseParty.Host.Video;
using FuseParty.Host.Web;

namespace FuseParty.Tests.Support;

/// <summary>
/// The whole game on the headless host with the outside services the test chooses: real HTTP with a
/// short deadline and a small size cap, a video decoder, a notifier, a fake device time.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    public const int MaxReplyBytes = 64 * 1024;

    private readonly bool _ownsDataDir;

    public ServicesFixture(
        int seed = 1,
        string? storedCpVideo = null,
        IVideoDecoder? video = null,
        IDesktopNotifier? desktop = null,
        TimeProvider? time = null,
        string? dataDir = null,
        bool development = true)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "fuseparty-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (storedCpVideo is not null)
        {
            new PreferenceFile(Path.Combine(DataDir, "preferences.json"), new HostLog()).SetString(SDKController.CP_VIDEO_KEY, storedCpVideo);
        }
        Tamsa.isDebugBuild = true;
        Http = new HttpWebRequests(TimeSpan.FromSeconds(1), MaxReplyBytes);
        Web = new CountingWebRequests(Http);
        var log = new HostLog();
        Host = new HeadlessHost(
            // A development build: these tests read the game's own debug lines, which a normal run stops after start-up.
            new HostOptions { Seed = seed, DataDirectory = DataDir, QuietConsole = true, WriteLogFile = false, DevelopmentBuild = development },
            Assets(),
            app: App,
            devices: DeviceServices.Create(log, DataDir, time, Web, video, desktop, () => Path.Combine(DataDir, "Pictures")));
        log.AddSink(Host.MemoryLog);
        GameComposition.Build(Host.Scene);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public HttpWebRequests Http { get; }
    public CountingWebRequests Web { get; }
    public RecordingAppControl App { get; } = new();
    public Scene Scene => Host.Scene;
    public MemoryLogSink Log => Host.MemoryLog;
    public SDKController Sdk => SDKController.Instance!;
    public CPVideo Panel => Sdk.cpVideo!;
    public UIManager Ui => UIManager.Instance!;

    public bool PanelShown => Sdk.cpVideo is { SceneObject.ActiveInHierarchy: true };

    public void RunToMenu()
    {
        Host.RunUntil(() => ResourcesManager.Instance is { StartupDone: true }, 3000, "start-up");
        Host.StepFrame();
    }

    /// <summary>Points the controller at a server, as the settings would.</summary>
    public void UseServer(string baseAddress, string packageApp = "com.orvel.fuseparty")
    {
        Sdk.urlAds = SDKController.UrlAdsFor(baseAddress);
        Sdk.packageApp = packageApp;
    }

    /// <summary>Lets every fetch started so far end: waits for the replies, then runs the frames that read them.</summary>
    public void FinishFetches()
    {
        Assert.True(Http.WaitForAll(TimeSpan.FromSeconds(20)), "the requests did not finish");
        Host.StepFrames(2);
    }

    /// <summary>Presses the panel where a player would.</summary>
    public void PressPanel()
    {
        var canvas = Scene.FindFirst<UiCanvas>()!;
        var button = Panel.SceneObject.GetComponent<UiButton>()!;
        Host.InjectPointerPress(canvas.ButtonCenter(button));
        Host.StepFrame();
    }

    public int Warnings(string text) => Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Scene.DestroyAll();
        Host.Dispose();
        Http.Dispose();
        if (!_ownsDataDir)
        {
            return;
        }
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static AssetStore Assets()
    {
        var assets = new AssetStore();
        GameComposition.RegisterAssets(assets);
        return assets;
    }
}

/// <summary>Real web requests, with every address asked for kept in order.</summary>
internal sealed class CountingWebRequests(IWebRequests inner) : IWebRequests
{
    public List<string> Addresses { get; } = new();

    public WebRequest Get(string url)
    {
        Addresses.Add(url);
        return inner.Get(url);
    }
}
