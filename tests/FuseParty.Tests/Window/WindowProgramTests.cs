/*
 * Starts the built program as a child process and judges it from outside, by its exit code, its
 * standard error and the log, picture and trace files it leaves in a temporary folder. The window
 * tests need a display, and the Escape test starts one of its own so that its key presses and
 * clicks go to that screen. The remaining tests pass an empty display name and expect a refusal
 * with a particular exit code or a clean headless run. xUnit builds a new instance for each test,
 * so each gets its own folder, deleted in Dispose.
 */
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>The built program run as a player would run it, in a real window on the test display.</summary>
[Collection(SharedScreen.Name)]
public sealed class WindowProgramTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-window-" + Guid.NewGuid().ToString("N"));

    public WindowProgramTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void TheLastFrameIsSavedAsAPicture()
    {
        WindowEnvironment.Require();
        var shot = Path.Combine(_folder, "shots", "last.png");

        var run = ProgramRunner.Run(["--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var image = Picture.Load(shot);
        Assert.True(image.Height > image.Width, $"the window is portrait, not {image.Width}x{image.Height}");
        // Portrait, 540 x 960, smaller where the screen is smaller.
        Assert.True(image.Width <= 540 && image.Height <= 960, $"the window is {image.Width}x{image.Height}");
        // Frame 60 is still the loading screen, a gradient with its text; a picture of nothing has a
        // handful of colours. The arena itself is checked on the walk's menu picture.
        var colours = image.DistinctColors();
        Assert.True(colours >= 64, $"only {colours} distinct colours: the frame looks blank");
        // The colour count alone would accept a nearly blank frame with a small colourful patch,
        // so the share of the commonest colour is limited too.
        Assert.True(image.CommonestColorShare() < 0.8, "one colour covers most of the frame");
        Assert.True(File.Exists(Path.Combine(_folder, "data", "fuseparty.log")), "the log goes into --data-dir");
    }

    [WindowFact]
    public void AScreenshotWhoseFolderIsAFileIsReportedOnceAndTheRunPlaysToItsLastFrame()
    {
        WindowEnvironment.Require();
        // A plain file stands where the screenshot's folder would have to be, so the picture
        // cannot be written there. Its text is compared at the end to show that the failed save
        // left it alone.
        File.WriteAllText(Path.Combine(_folder, "afile"), "notes");
        var data = Path.Combine(_folder, "data");

        var run = ProgramRunner.Run(["--frames", "30", "--screenshot", Path.Combine(_folder, "afile", "shot.png"), "--data-dir", data]);

        // The picture asked for is missing, so a script sees the run fail; the game itself ran every frame.
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.StdErr}");
        // Single fails on no match as well as on a second one, so the problem must be reported,
        // and just once, both here and in the log.
        Assert.Single(run.StdErr.Split('\n'), l => l.Contains("screenshot", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("Exception", run.StdErr, StringComparison.Ordinal);
        Assert.Single(File.ReadAllLines(Path.Combine(data, "fuseparty.log")), l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.Equal("notes", File.ReadAllText(Path.Combine(_folder, "afile")));
    }

    [WindowFact(needsXdotool: true)]
    public void EscapeOnTheMenuAsksToQuitAndAgainTakesTheQuestionAwayWithTheWindowOpen()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var tracePath = Path.Combine(_folder, "trace.jsonl");
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--seed", "3", "--data-dir", Path.Combine(_folder, "data"), "--trace", tracePath], display: screen.Name);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        var trace = new ProgramTrace(tracePath);
        // Escape is sent only after the trace reports the main menu; pressed earlier, it would not
        // be testing the menu.
        trace.WaitFor(e => e.Is("screen", "MAINMENU") && e.Has("startup"));

        Until.Pressed(window, "Escape", trace, e => e.Is("leave") && e.Flag("shown"));
        Assert.False(game.HasExited, "Escape closed the window");

        // Has is asked as well as Flag, so that a leave event without the shown field cannot pass
        // for the question being hidden.
        Until.Pressed(window, "Escape", trace, e => e.Is("leave") && e.Has("shown") && !e.Flag("shown"));
        Assert.False(game.HasExited, "the second Escape closed the window");
        // Finding an equal window again shows that the question closed without the window being
        // replaced.
        Assert.Equal(window, XdoTool.WaitForWindow(screen, game.ProcessId, timeoutSeconds: 5));
        Assert.False(trace.Has(e => e.Is("screen", "PAUSE")), "Escape on the menu paused a game");
        // One event for the question appearing and one for it going away; a press that toggled it
        // more than once would leave extra events.
        Assert.Equal(2, trace.All(e => e.Is("leave")).Count);

        // The player's way out is still the question's yes button.
        Until.Pressed(window, "Escape", trace, e => e.Is("leave") && e.Flag("shown"), occurrence: 2);
        var (width, height) = XdoTool.WindowSize(window);
        // The layout uses the window's measured size and the game's own seed, so the click still
        // hits the yes button when the window is smaller than 540 x 960.
        var layout = WindowLayout.For(width, height, seed: 3);
        Until.Clicked(window, layout.Yes.Center, () => game.HasExited);
        var run = game.WaitForExit(30);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExits3()
    {
        // The display is passed explicitly, so the result does not depend on the DISPLAY of the
        // machine running the test.
        var run = ProgramRunner.Run(["--frames", "5", "--data-dir", _folder], display: "");

        Assert.Equal(Program.ExitNoDisplay, run.ExitCode);
        Assert.Contains("no display found", run.StdErr);
    }

    /// <summary>
    /// The rows cover an unknown option, a frame count that is not a number, and a screenshot asked
    /// for without a frame count.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "soon")]
    [InlineData("--screenshot", "x.png")]
    public void ABadOptionPrintsTheUsageAndExits2(params string[] args)
    {
        var run = ProgramRunner.Run(args, display: "");

        // There is no display here either, so getting this code and not ExitNoDisplay shows that
        // the options are checked first.
        Assert.Equal(Program.ExitBadOption, run.ExitCode);
        Assert.Contains(CommandLine.Usage, run.StdErr);
    }

    [Fact]
    public void HeadlessRunsItsFramesWithoutADisplay()
    {
        var run = ProgramRunner.Run(["--headless", "--frames", "90", "--seed", "3", "--data-dir", _folder], display: "");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.True(File.Exists(Path.Combine(_folder, "fuseparty.log")));
    }
}
