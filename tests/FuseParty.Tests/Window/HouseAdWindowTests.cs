using System.Diagnostics;
using System.Numerics;
using FuseParty.Host.Ads;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using FuseParty.Window;
using Xunit.Abstractions;

namespace FuseParty.Tests.Window;

/// <summary>
/// A rewarded video in the real window: the menu's offer clicked with xdotool, the house video drawn
/// over the whole window with its close button, and a click on that button closing it early.
/// </summary>
public sealed class HouseAdWindowTests : IDisposable
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-ads-" + Guid.NewGuid().ToString("N"));

    public HouseAdWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXdotool: true)]
    public void TheMenusOfferOpensAVideoOverTheWholeWindowThatItsCloseButtonCloses()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var data = Path.Combine(_folder, "data");
        var trace = Path.Combine(_folder, "trace.jsonl");
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--dev", "--seed", "3", "--data-dir", data, "--trace", trace], display: screen.Name);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        WaitForTrace(trace, "\"startup\":true");
        // A small screen shrinks the window, just after it opens: buttons and samples follow the size it has by the menu.
        var (width, height) = XdoTool.WindowSize(window);
        var view = new Vector2(width, height);
        var offer = OfferButtonInWindow(view);
        var close = HouseAdLayout.CloseButton(view);
        // The offer shows once the video has loaded; the menu's first tick decides it.
        Thread.Sleep(500);

        Until.Clicked(window, offer.Center, () => ReadShared(trace).Contains("\"kind\":\"rewarded\",\"what\":\"shown\"", StringComparison.Ordinal));
        var video = TakePicture(window, Path.Combine(data, "screenshots"));

        Assert.Equal(width, video.Width);
        // The house backdrop's warm gradient reaches both sides of the window, and the close button is light.
        Assert.True(IsWarm(video[6, height * 300 / 960]) && IsWarm(video[width - 6, height * 900 / 960]), "the video does not cover the window");
        Assert.True(IsLight(video[(int)close.X + 6, (int)close.Center.Y]), "no close button where the network hit-tests it");

        Until.Clicked(window, close.Center, () => ReadShared(trace).Contains("\"kind\":\"rewarded\",\"what\":\"closed\"", StringComparison.Ordinal));
        Assert.DoesNotContain("\"what\":\"rewarded\"", ReadShared(trace), StringComparison.Ordinal);
    }

    private static UiPixelRect OfferButtonInWindow(Vector2 view)
    {
        using var f = new ScreenFixture();
        f.Canvas.WindowSize = view;
        f.RunToMenu();
        Assert.True(f.Canvas.TryGetWindowRect(f.Menu.adsButton!.SceneObject, out var rect));
        return rect;
    }

    private static void WaitForTrace(string path, string text)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StepTimeout)
        {
            if (ReadShared(path).Contains(text, StringComparison.Ordinal))
            {
                return;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The trace did not show {text} within {StepTimeout.TotalSeconds} s:\n{ReadShared(path)}");
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            return "";
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The development build's F9 picture; the key is held and pressed again until a picture comes.</summary>
    private Picture TakePicture(XWindow window, string folder)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StepTimeout)
        {
            XdoTool.HoldKey(window, "F9", 0.15);
            var pressed = Stopwatch.StartNew();
            while (pressed.Elapsed < TimeSpan.FromSeconds(1))
            {
                var file = Directory.Exists(folder) ? Directory.GetFiles(folder, "shot-*.png").FirstOrDefault() : null;
                if (file is not null)
                {
                    try
                    {
                        var image = Picture.Load(file);
                        _output.WriteLine($"picture: {file}");
                        return image;
                    }
                    catch (Exception ex) when (ex is IOException or InvalidOperationException)
                    {
                        // Still being written: the reader finds the file cut short.
                    }
                }
                Thread.Sleep(30);
            }
        }
        throw new TimeoutException($"No picture in {folder} within {StepTimeout.TotalSeconds} s of pressing F9.");
    }

    private static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    private static bool IsWarm(uint p) => Rgb(p) is var (r, g, b) && r > 180 && r > b + 30 && g < 170;

    private static bool IsLight(uint p) => Rgb(p) is var (r, g, b) && r > 200 && g > 200 && b > 200;
}
