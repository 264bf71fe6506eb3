using System.Numerics;
using FuseParty.Game;
using FuseParty.Game.Actors;
using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Audio;
using FuseParty.Host.Devices;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;

namespace FuseParty.Tests.Support;

/// <summary>
/// The whole game on the headless host in a temporary data folder, driven the way a player drives
/// it: presses at the centres of the buttons on the canvas and the back key, one frame at a time.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    private readonly TraceLog? _trace;
    private readonly bool _ownsDataDir;
    private UiCanvas? _canvas;

    /// <param name="dataDir">An existing data folder (a restart); a fresh temporary one when null.</param>
    /// <param name="preferences">Values stored before the game starts, as an earlier run would have left them.</param>
    /// <param name="settingsJson">A settings.json the user put in the data folder.</param>
    /// <param name="development">Run as a development build (--dev): the game's debug lines stay on after start-up.</param>
    public ScreenFixture(
        int seed = 1,
        string? dataDir = null,
        IReadOnlyDictionary<string, int>? preferences = null,
        string? tracePath = null,
        IAudioDevice? audio = null,
        string? settingsJson = null,
        bool development = false)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "fuseparty-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        if (settingsJson is not null)
        {
            File.WriteAllText(Path.Combine(DataDir, SettingsFile.FileName), settingsJson);
        }
        if (preferences is not null)
        {
            var stored = new PreferenceFile(PreferencePath, new HostLog());
            foreach (var pair in preferences)
            {
                stored.SetInt(pair.Key, pair.Value);
            }
        }
        Tamsa.isDebugBuild = true;
        var assets = new AssetStore();
        GameComposition.RegisterAssets(assets);
        App = new RecordingAppControl();
        Host = new HeadlessHost(
            new HostOptions { Seed = seed, DataDirectory = DataDir, QuietConsole = true, WriteLogFile = false, DevelopmentBuild = development },
            assets,
            audio,
            App);
        if (tracePath is not null)
        {
            _trace = new TraceLog(tracePath, () => Host.Clock.FrameCount, Host.Log);
        }
        GameComposition.Build(Host.Scene, _trace);
    }

    public HeadlessHost Host { get; }
    public RecordingAppControl App { get; }
    public string DataDir { get; }
    public string PreferencePath => Path.Combine(DataDir, "preferences.json");
    public Scene Scene => Host.Scene;

    public GameManager Game => GameManager.Instance!;
    public StageLoader Stage => StageLoader.Instance!;
    public UIManager Ui => UIManager.Instance!;
    public ResourcesManager Resources => ResourcesManager.Instance!;
    public AudioManager Audio => AudioManager.Instance!;
    public AdsManager Ads => Game.adsManager!;
    public SDKController Sdk => SDKController.Instance!;

    /// <summary>The banner is asked to be on screen (it is drawn once it has loaded).</summary>
    public bool BannerShown => Ads.bannerView!.IsShown;
    public UIMainMenu Menu => Ui.UIMainmenu!.GetComponent<UIMainMenu>()!;
    public UILeave Leave => Ui.UILeave!.GetComponent<UILeave>()!;
    public Countdown Countdown => Ui.UITimer!.GetComponent<Countdown>()!;
    public UiCanvas Canvas => _canvas ??= Scene.FindFirst<UiCanvas>()!;

    public static bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    /// <summary>
    /// Runs start-up until the main menu is up, and one frame more: the menu's own first tick (which
    /// reads the stored sound setting onto the toggle) follows its first showing by a frame.
    /// </summary>
    public void RunToMenu()
    {
        Host.RunUntil(() => ResourcesManager.Instance is { StartupDone: true }, 3000, "start-up");
        Host.StepFrame();
    }

    /// <summary>Presses a shown button where a player would, and runs the frame that sees the press.</summary>
    public void Press(UiButton button)
    {
        Assert.True(Shown(button.SceneObject), $"'{button.SceneObject.Name}' is not on screen");
        Host.InjectPointerPress(Canvas.ButtonCenter(button));
        Host.StepFrame();
    }

    /// <summary>A tap on the play area where no button is.</summary>
    public void Tap()
    {
        var spot = new Vector2(Canvas.WindowSize.X * 0.5f, Canvas.WindowSize.Y * 0.62f);
        Assert.Null(Canvas.ButtonAt(spot));
        Host.InjectPointerPress(spot);
        Host.StepFrame();
    }

    public void Back()
    {
        Host.InjectBack();
        Host.StepFrame();
    }

    /// <summary>Leaves a screen one of the three ways a player can: its own button, Escape, or a pad's B.</summary>
    public void LeaveBy(string how, UiButton ownButton)
    {
        switch (how)
        {
            case "Escape":
                Back();
                break;
            case "pad's B":
                Host.InjectGamepad(0, GamepadButtons.East);
                Host.StepFrame();
                break;
            default:
                Press(ownButton);
                break;
        }
    }

    /// <summary>From the main menu: tap to start, then the stage waits behind the tutorial overlay.</summary>
    public void StartFromMenu()
    {
        Press(Menu.start!);
        Assert.True(Shown(Ui.UITutorial), "the tutorial overlay comes up when a stage starts");
    }

    /// <summary>From the tutorial overlay to play: the first tap, then the one-second countdown.</summary>
    public void TapThroughCountdown()
    {
        Tap();
        Assert.True(Shown(Ui.UITimer), "the first tap starts the countdown");
        Host.RunUntil(() => Game.isGameplay, 120, "the end of the countdown");
    }

    /// <summary>
    /// Ends the stage in play with this score, the way the round flow's win delay does: the result
    /// screen comes up (and rates the score), then the contestants are cleared away.
    /// </summary>
    public void EndStage(int score)
    {
        Game.isGameplay = false;
        Game.currScore = score;
        Ui.SetUIState(UISTATE.RESULT);
        Stage.ResetCharacter();
        Host.StepFrame();
    }

    /// <summary>
    /// The round's last bomb goes off at the human, who is knocked out: the stage is over and its
    /// ending second, with the confetti, has begun.
    /// </summary>
    public void LoseStage()
    {
        Assert.True(Game.isGameplay, "a stage is lost in play");
        Assert.Equal(1, Stage.totalBomb);
        Stage.usedPlayer[0].SetActive(false);
        Stage.bomb[Stage.currBomb].GetComponent<Ball>()!.Explode();
        Assert.True(Shown(Resources.confetti), "the stage's end shows the confetti");
        Assert.False(Game.isGameplay);
    }

    public void Dispose()
    {
        _trace?.Dispose();
        Host.Dispose();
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
}
