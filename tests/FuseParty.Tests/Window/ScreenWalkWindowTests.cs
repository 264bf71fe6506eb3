using System.Diagnostics;
using System.Numerics;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;
using FuseParty.Window;
using Xunit.Abstractions;

namespace FuseParty.Tests.Window;

/// <summary>
/// A player's first minute in the real window: loading, the menu, a stage through tutorial and
/// countdown, pause and resume, back to the menu and quit, clicked with xdotool. Each step waits
/// for the trace line that proves the game got there, and the development build's F9 pictures
/// are checked where the screens put known buttons and the camera sees the arena. Clicks and
/// samples follow the window's real size, which a small screen shrinks.
/// </summary>
public sealed class ScreenWalkWindowTests : IDisposable
{
    private const int Seed = 3;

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
        var data = Path.Combine(_folder, "data");
        var tracePath = Path.Combine(_folder, "trace.jsonl");
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--dev", "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--trace", tracePath], display: screen.Name);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        var trace = new ProgramTrace(tracePath);
        var shots = new Shots(window, trace, Path.Combine(data, "screenshots"), _output);

        var loading = shots.Take("loading", after: null);
        var (w, h) = (loading.Width, loading.Height);
        _output.WriteLine($"window: {w}x{h}");
        // Portrait, 540 x 960, smaller where the screen is smaller.
        Assert.True(w <= 540 && h <= 960, $"the window is {w}x{h}, larger than the default");
        Assert.True(h > w, $"the window is portrait, not {w}x{h}");
        Assert.False(trace.Has(e => e.Is("screen")), "the loading picture was taken after the menu came up");
        // The overlay's warm backdrop covers the whole window, the arena behind it included.
        Assert.True(IsWarm(loading[w * 4 / 100, h / 2]) && IsWarm(loading[w * 96 / 100, h * 94 / 100]), "the loading backdrop is not over the window");
        var layout = WindowLayout.For(w, h, Seed);
        _output.WriteLine($"pipe at {layout.Pipe}, ground at {string.Join(", ", layout.Ground)}");

        var startup = trace.WaitFor(e => e.Is("screen", "MAINMENU") && e.Has("startup"));
        var menu = shots.Take("menu", after: startup);
        Assert.True(IsGreen(menu, layout.Start), "the start button is not on the menu picture");
        Assert.True(Differs(menu, layout.Pipe, layout.Background), $"the tunnel pipe at {layout.Pipe} is the camera's background colour");
        Assert.All(layout.Ground, g => Assert.True(Differs(menu, g, layout.Background), $"the ground at {g} is the camera's background colour"));
        var groundColour = menu[(int)layout.Ground[0].X, (int)layout.Ground[0].Y];
        Assert.True(Differs(menu, layout.Pipe, groundColour), $"the tunnel pipe at {layout.Pipe} is the ground's colour: the pipe is not drawn");
        Assert.True(shots.LastDrawn > 0, "the menu frame drew no object");

        Until.Clicked(window, layout.Start.Center, trace, e => e.Is("screen", "GAMEPLAY"));
        var stage = trace.WaitFor(e => e.Is("stage"));
        var tutorial = shots.Take("tutorial", after: stage);
        Assert.False(IsLight(tutorial, layout.Pause), "the pause button shows before the countdown");

        Until.Clicked(window, layout.FreeSpot, trace, e => e.Is("play") && e.Flag("on"));
        var playing = trace.WaitFor(e => e.Is("play") && e.Flag("on"));
        var play = shots.Take("play", after: playing);
        Assert.True(IsLight(play, layout.Pause), "the pause button is missing once play runs");
        Assert.True(shots.LastDrawn > 0, "the frame in play drew no object");
        _output.WriteLine($"objects drawn in play: {shots.LastDrawn}");
        Assert.True(Differs(play, layout.Pipe, layout.Background), "the tunnel pipe is missing in play");

        Until.Clicked(window, layout.Pause.Center, trace, e => e.Is("screen", "PAUSE"));
        var pausing = trace.WaitFor(e => e.Is("screen", "PAUSE"));
        var paused = shots.Take("pause", after: pausing);
        Assert.True(IsGreen(paused, layout.Resume), "the resume button is not on the pause picture");

        Until.Clicked(window, layout.Resume.Center, trace, e => e.Is("play") && e.Flag("on"), occurrence: 2);

        Until.Clicked(window, layout.Pause.Center, trace, e => e.Is("screen", "PAUSE"), occurrence: 2);
        Until.Clicked(window, layout.PauseMainMenu.Center, trace, e => e.Is("screen", "MAINMENU") && !e.Has("startup"));
        var again = trace.WaitFor(e => e.Is("screen", "MAINMENU") && !e.Has("startup"));
        var back = shots.Take("menu-again", after: again);
        Assert.True(IsGreen(back, layout.Start), "the start button is not on the menu after leaving the stage");

        Until.Clicked(window, layout.Quit.Center, trace, e => e.Is("leave") && e.Flag("shown"));
        var asking = trace.WaitFor(e => e.Is("leave") && e.Flag("shown"));
        var leave = shots.Take("leave", after: asking);
        Assert.True(IsGreen(leave, layout.No), "the quit question's no button is not on its picture");
        Assert.True(IsPink(leave, layout.Yes), "the quit question's yes button is not on its picture");
        Until.Clicked(window, layout.Yes.Center, () => game.HasExited);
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

    private static (int R, int G, int B) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    private static bool IsWarm(uint p)
    {
        var (r, g, b) = Rgb(p);
        return r > 180 && r > b + 40 && g < 170;
    }

    /// <summary>Most of a button's face, sampled clear of its label, is green.</summary>
    private static bool IsGreen(Picture image, UiPixelRect button) =>
        FaceSamples(button).Count(pt => Rgb(image[pt.X, pt.Y]) is var (r, g, b) && g > r + 40 && g > b + 40) >= 3;

    private static bool IsPink(Picture image, UiPixelRect button) =>
        FaceSamples(button).Count(pt => Rgb(image[pt.X, pt.Y]) is var (r, g, b) && r > g + 60 && b > g + 20) >= 3;

    private static bool IsLight(Picture image, UiPixelRect button) =>
        FaceSamples(button).Count(pt => Rgb(image[pt.X, pt.Y]) is var (r, g, b) && r > 200 && g > 200 && b > 200) >= 3;

    /// <summary>The pixel at the point, and most of its neighbours a few pixels away, are not the given colour.</summary>
    private static bool Differs(Picture image, Vector2 at, uint background)
    {
        var (br, bg, bb) = Rgb(background);
        var differing = 0;
        foreach (var (dx, dy) in new[] { (0, 0), (-3, 0), (3, 0), (0, -3), (0, 3) })
        {
            var x = Math.Clamp((int)at.X + dx, 0, image.Width - 1);
            var y = Math.Clamp((int)at.Y + dy, 0, image.Height - 1);
            var (r, g, b) = Rgb(image[x, y]);
            if (Math.Abs(r - br) + Math.Abs(g - bg) + Math.Abs(b - bb) > 40)
            {
                differing++;
            }
        }
        return differing >= 4;
    }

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

    /// <summary>
    /// F9 pictures of the window. Each one is matched to its own press through the trace's "shot"
    /// line: the picture taken is the first one the game made at or after the awaited event, never an
    /// older one that a repeated press left behind. Kept under TestResults for people to look at.
    /// </summary>
    private sealed class Shots(XWindow window, ProgramTrace trace, string folder, ITestOutputHelper output)
    {
        private int _used;
        private int _kept;

        /// <summary>Objects drawn in the frame of the last picture taken.</summary>
        public long LastDrawn { get; private set; }

        public Picture Take(string name, TraceEvent? after)
        {
            var from = after?.Frame ?? 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < ProgramTrace.StepTimeout)
            {
                // A key that goes down and up within one slow frame is never seen, so press again
                // until the picture comes; a second picture of the same screen is simply skipped.
                XdoTool.PressKey(window, "F9");
                var pressed = Stopwatch.StartNew();
                while (pressed.Elapsed < TimeSpan.FromSeconds(1))
                {
                    var made = trace.All(e => e.Is("shot"));
                    var shot = made.Skip(_used).FirstOrDefault(e => e.Frame >= from);
                    if (shot is not null)
                    {
                        _used = made.IndexOf(shot) + 1;
                        LastDrawn = shot.Number("drawn");
                        var file = Path.Combine(folder, shot.Text("file"));
                        Keep(file, name);
                        return Picture.Load(file);
                    }
                    Thread.Sleep(30);
                }
            }
            throw new TimeoutException($"No picture at or after frame {from} within {ProgramTrace.StepTimeout.TotalSeconds} s of pressing F9.");
        }

        private void Keep(string file, string name)
        {
            var kept = Path.Combine(ResultsFolder(), $"{++_kept:D2}-{name}.png");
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
