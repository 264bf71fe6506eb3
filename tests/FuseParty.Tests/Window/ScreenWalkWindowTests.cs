using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;
using FuseParty.Window;
using Xunit.Abstractions;

namespace FuseParty.Tests.Window;

/// <summary>
/// A player's first minute in the real window: loading, the menu, a stage through tutorial and
/// countdown, pause and resume, back to the menu and quit, clicked with xdotool. Each step waits
/// for the trace line that proves the game got there, and the development build's F9 pictures
/// are checked where the screens put known buttons.
/// </summary>
public sealed class ScreenWalkWindowTests : IDisposable
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-walk-" + Guid.NewGuid().ToString("N"));

    public ScreenWalkWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXdotool: true)]
    public void FromLoadingThroughPlayAndPauseBackToTheMenuAndOut()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var layout = Layout.FromHeadlessGame();
        var data = Path.Combine(_folder, "data");
        var tracePath = Path.Combine(_folder, "trace.jsonl");
        using var game = ProgramRunner.Start(["--dev", "--seed", "3", "--data-dir", data, "--trace", tracePath]);
        var window = XdoTool.WaitForWindow(game.ProcessId);
        var trace = new TraceFile(tracePath);
        var shots = new Shots(window, Path.Combine(data, "screenshots"), _output);

        var loading = shots.Take("loading");
        Assert.Equal(WindowHost.DefaultWidth, loading.Width);
        Assert.Equal(WindowHost.DefaultHeight, loading.Height);
        Assert.False(trace.Has(e => e.Is("screen")), "the loading picture was taken after the menu came up");
        // The overlay's warm backdrop covers the whole window, the arena behind it included.
        Assert.True(IsWarm(loading[20, 480]) && IsWarm(loading[520, 900]), "the loading backdrop is not over the window");

        var startup = trace.WaitFor(e => e.Is("screen", "MAINMENU") && e.Has("startup"));
        var menu = shots.Take("menu");
        Assert.True(IsGreen(menu, layout.Start), "the start button is not on the menu picture");
        Assert.True(menu.DistinctColors() > 200, "the arena behind the menu looks blank");

        Click(window, layout.Start.Center);
        trace.WaitFor(e => e.Is("screen", "GAMEPLAY"));
        trace.WaitFor(e => e.Is("stage"));
        var tutorial = shots.Take("tutorial");
        Assert.False(IsLight(tutorial, layout.Pause), "the pause button shows before the countdown");

        Click(window, layout.FreeSpot);
        trace.WaitFor(e => e.Is("play") && e.Flag("on"));
        var play = shots.Take("play");
        Assert.True(IsLight(play, layout.Pause), "the pause button is missing once play runs");

        Click(window, layout.Pause.Center);
        trace.WaitFor(e => e.Is("screen", "PAUSE"));
        var paused = shots.Take("pause");
        Assert.True(IsGreen(paused, layout.Resume), "the resume button is not on the pause picture");

        Click(window, layout.Resume.Center);
        trace.WaitFor(e => e.Is("play") && e.Flag("on"), occurrence: 2);

        Click(window, layout.Pause.Center);
        trace.WaitFor(e => e.Is("screen", "PAUSE"), occurrence: 2);
        Click(window, layout.PauseMainMenu.Center);
        trace.WaitFor(e => e.Is("screen", "MAINMENU") && !e.Has("startup"));
        var back = shots.Take("menu-again");
        Assert.True(IsGreen(back, layout.Start), "the start button is not on the menu after leaving the stage");

        Click(window, layout.Quit.Center);
        trace.WaitFor(e => e.Is("screen", "LEAVE"));
        shots.Take("leave");
        Click(window, layout.Yes.Center);
        var run = game.WaitForExit(30);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var report = run.StdOut.Split('\n').FirstOrDefault(l => l.Contains("Start-up: main menu after", StringComparison.Ordinal));
        Assert.NotNull(report);
        _output.WriteLine(report.Trim());
        _output.WriteLine($"trace: main menu at frame {startup.Frame}, tick {startup.Number("ticks")}");
        var timing = run.StdOut.Split('\n').FirstOrDefault(l => l.Contains("Frame time over", StringComparison.Ordinal));
        if (timing is not null)
        {
            _output.WriteLine(timing.Trim());
        }
    }

    /// <summary>
    /// Clicks, then lets a few frames pass: a release and the next press that fall into one slow
    /// frame's poll would look like a button held down, and the second press would be lost.
    /// </summary>
    private static void Click(string window, Vector2 at)
    {
        XdoTool.Click(window, (int)at.X, (int)at.Y);
        Thread.Sleep(250);
    }

    private static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    private static bool IsWarm(uint p)
    {
        var (r, g, b) = Rgb(p);
        return r > 180 && r > b + 40 && g < 170;
    }

    /// <summary>Most of a button's face, sampled clear of its label, is green.</summary>
    private static bool IsGreen(PngImage image, UiPixelRect button) =>
        FaceSamples(button).Count(pt => Rgb(image[pt.X, pt.Y]) is var (r, g, b) && g > r + 40 && g > b + 40) >= 3;

    private static bool IsLight(PngImage image, UiPixelRect button) =>
        FaceSamples(button).Count(pt => Rgb(image[pt.X, pt.Y]) is var (r, g, b) && r > 200 && g > 200 && b > 200) >= 3;

    /// <summary>Points on the button's face at its left and right ends, where no label text lies.</summary>
    private static IEnumerable<(int X, int Y)> FaceSamples(UiPixelRect r)
    {
        var y = r.Center.Y;
        foreach (var share in new[] { 0.12f, 0.16f, 0.84f, 0.88f })
        {
            foreach (var dy in new[] { -0.1f, 0.1f })
            {
                yield return ((int)(r.X + (r.Width * share)), (int)(y + (r.Height * dy)));
            }
        }
    }

    /// <summary>Where the buttons lie in a window of the default size: the same layout, run headless.</summary>
    private sealed record Layout(UiPixelRect Start, UiPixelRect Quit, UiPixelRect Yes, UiPixelRect Pause, UiPixelRect Resume, UiPixelRect PauseMainMenu, Vector2 FreeSpot)
    {
        public static Layout FromHeadlessGame()
        {
            using var f = new ScreenFixture();
            f.Canvas.WindowSize = new Vector2(WindowHost.DefaultWidth, WindowHost.DefaultHeight);
            f.RunToMenu();
            var start = Rect(f, f.Menu.start!);
            var quit = Rect(f, f.Menu.quit!);
            f.Press(f.Menu.quit!);
            var yes = Rect(f, f.Leave.yes!);
            f.Press(f.Leave.no!);
            f.StartFromMenu();
            f.TapThroughCountdown();
            var pause = Rect(f, f.Ui.uiGame!.pause!);
            f.Press(f.Ui.uiGame.pause!);
            var resume = Rect(f, f.Ui.uiPause!.resume!);
            var mainMenu = Rect(f, f.Ui.uiPause.mainMenu!);
            var spot = new Vector2(WindowHost.DefaultWidth * 0.5f, WindowHost.DefaultHeight * 0.62f);
            return new Layout(start, quit, yes, pause, resume, mainMenu, spot);
        }

        private static UiPixelRect Rect(ScreenFixture f, UiButton button)
        {
            Assert.True(f.Canvas.TryGetWindowRect(button.SceneObject, out var rect));
            return rect;
        }
    }

    /// <summary>The program's trace, read as it grows; a half-written last line waits for the next read.</summary>
    private sealed class TraceFile(string path)
    {
        public bool Has(Func<TraceEvent, bool> match) => Read().Any(match);

        public TraceEvent WaitFor(Func<TraceEvent, bool> match, int occurrence = 1)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < StepTimeout)
            {
                var found = Read().Where(match).Skip(occurrence - 1).FirstOrDefault();
                if (found is not null)
                {
                    return found;
                }
                Thread.Sleep(50);
            }
            throw new TimeoutException($"The trace did not show the awaited event within {StepTimeout.TotalSeconds} s:\n{(File.Exists(path) ? File.ReadAllText(path) : "(no trace file)")}");
        }

        private List<TraceEvent> Read()
        {
            var events = new List<TraceEvent>();
            if (!File.Exists(path))
            {
                return events;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
            {
                try
                {
                    events.Add(new TraceEvent(JsonDocument.Parse(line).RootElement.Clone()));
                }
                catch (JsonException)
                {
                    break;
                }
            }
            return events;
        }
    }

    private sealed record TraceEvent(JsonElement Json)
    {
        public long Frame => Json.GetProperty("frame").GetInt64();

        public bool Is(string ev, string? state = null) =>
            Json.GetProperty("ev").GetString() == ev && (state is null || (Json.TryGetProperty("state", out var s) && s.GetString() == state));

        public bool Has(string member) => Json.TryGetProperty(member, out _);

        public bool Flag(string member) => Json.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.True;

        public long Number(string member) => Json.GetProperty(member).GetInt64();
    }

    /// <summary>F9 pictures of the window, kept with the test run and copied under TestResults for people to look at.</summary>
    private sealed class Shots(string window, string folder, ITestOutputHelper output)
    {
        private int _count;

        public PngImage Take(string name)
        {
            var file = Path.Combine(folder, $"shot-{++_count:D3}.png");
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < StepTimeout)
            {
                // A key that goes down and up within one slow frame is never seen, so press again
                // until the picture comes; an extra picture only moves the numbering on.
                HoldKey(window, "F9");
                var pressed = Stopwatch.StartNew();
                while (pressed.Elapsed < TimeSpan.FromSeconds(1))
                {
                    var newest = Newest();
                    if (newest is not null && string.CompareOrdinal(Path.GetFileName(newest), Path.GetFileName(file)) >= 0 && TryLoad(newest) is { } image)
                    {
                        _count = int.Parse(Path.GetFileNameWithoutExtension(newest)["shot-".Length..], System.Globalization.CultureInfo.InvariantCulture);
                        Keep(newest, name);
                        return image;
                    }
                    Thread.Sleep(30);
                }
            }
            throw new TimeoutException($"No picture {file} within {StepTimeout.TotalSeconds} s of pressing F9.");
        }

        /// <summary>
        /// Like <see cref="XdoTool.PressKey"/>, but held for 150 ms: loading frames take up to 100 ms,
        /// and a key that goes down and up within one frame is never seen.
        /// </summary>
        private static void HoldKey(string window, string key)
        {
            var info = new ProcessStartInfo(XdoTool.Find() ?? "xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "mousemove", "--window", window, "20", "20", "keydown", key, "sleep", "0.15", "keyup", key })
            {
                info.ArgumentList.Add(arg);
            }
            using var process = Process.Start(info)!;
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(15)), "xdotool did not finish");
            Assert.True(process.ExitCode == 0, $"xdotool failed: {process.StandardError.ReadToEnd()}");
        }

        private string? Newest() =>
            Directory.Exists(folder) ? Directory.GetFiles(folder, "shot-*.png").OrderBy(f => f, StringComparer.Ordinal).LastOrDefault() : null;

        private static PngImage? TryLoad(string file)
        {
            try
            {
                return PngImage.Load(file);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
            {
                // Still being written.
                return null;
            }
        }

        private void Keep(string file, string name)
        {
            var kept = Path.Combine(ResultsFolder(), $"{_count:D2}-{name}.png");
            File.Copy(file, kept, overwrite: true);
            output.WriteLine($"picture: {kept}");
        }

        private static string ResultsFolder()
        {
            // Beside the test project, where test runs keep their results.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "FuseParty.Tests.csproj")))
            {
                dir = dir.Parent;
            }
            var folder = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "TestResults", "screen-walk");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }
}
