using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>The built program run as a player would run it, in a real window on the test display.</summary>
public sealed class WindowProgramTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-window-" + Guid.NewGuid().ToString("N"));

    public WindowProgramTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void TheLastFrameIsSavedAsAPictureOfALitScene()
    {
        WindowEnvironment.Require();
        var shot = Path.Combine(_folder, "shots", "last.png");

        var run = ProgramRunner.Run(["--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var image = PngImage.Load(shot);
        Assert.True(image.Height > image.Width, $"the window is portrait, not {image.Width}x{image.Height}");
        Assert.True(image.Width <= WindowHost.DefaultWidth && image.Height <= WindowHost.DefaultHeight);
        // Shading gives lit surfaces many tones; a blank or unlit frame has a handful of flat colours.
        var colours = image.DistinctColors();
        Assert.True(colours >= 64, $"only {colours} distinct colours: the frame looks blank or unlit");
        Assert.True(image.CommonestColorShare() < 0.8, "one colour covers most of the frame");
        Assert.True(File.Exists(Path.Combine(_folder, "data", "fuseparty.log")), "the log goes into --data-dir");
    }

    [WindowFact]
    public void AScreenshotWhoseFolderIsAFileIsReportedOnceAndTheRunPlaysToItsLastFrame()
    {
        WindowEnvironment.Require();
        File.WriteAllText(Path.Combine(_folder, "afile"), "notes");
        var data = Path.Combine(_folder, "data");

        var run = ProgramRunner.Run(["--frames", "30", "--screenshot", Path.Combine(_folder, "afile", "shot.png"), "--data-dir", data]);

        // The picture asked for is missing, so a script sees the run fail; the game itself ran every frame.
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.Single(run.StdErr.Split('\n'), l => l.Contains("screenshot", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain("Exception", run.StdErr, StringComparison.Ordinal);
        Assert.Single(File.ReadAllLines(Path.Combine(data, "fuseparty.log")), l => l.Contains("screenshot", StringComparison.Ordinal));
        Assert.Equal("notes", File.ReadAllText(Path.Combine(_folder, "afile")));
    }

    [WindowFact(needsXdotool: true)]
    public void EscapeIsTheBackKeyAndLeavesTheWindowOpen()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var shot = Path.Combine(_folder, "after-escape.png");
        using var game = ProgramRunner.Start(["--frames", "150", "--screenshot", shot, "--data-dir", _folder]);
        var window = XdoTool.WaitForWindow(game.ProcessId);

        XdoTool.Click(window, 270, 480);
        XdoTool.PressKey(window, "Escape");

        var run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        // The picture is taken at the last of the 150 frames, so the window was still open then.
        Assert.True(File.Exists(shot), "the window closed before its last frame");
    }

    [Fact]
    public void WithoutADisplayTheProgramSaysSoAndExits3()
    {
        var run = ProgramRunner.Run(["--frames", "5", "--data-dir", _folder], display: "");

        Assert.Equal(Program.ExitNoDisplay, run.ExitCode);
        Assert.Contains("no display found", run.StdErr);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "soon")]
    [InlineData("--screenshot", "x.png")]
    public void ABadOptionPrintsTheUsageAndExits2(params string[] args)
    {
        var run = ProgramRunner.Run(args, display: "");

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
