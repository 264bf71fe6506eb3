using System.Globalization;
using System.Text.RegularExpressions;
using FuseParty.Tests.Support;
using Xunit.Abstractions;

namespace FuseParty.Tests.Window;

/// <summary>
/// Smooth motion in the real window: drawing faster than the game steps, the frames in play show
/// whatever moves (a bomb on its way) part of the way between two game steps, as the README
/// promises. A window that drew every frame at the last step, blending nothing, shows none.
/// </summary>
[Collection(SharedScreen.Name)]
public sealed partial class SmoothMotionWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-smooth-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [WindowFact]
    public void FramesDrawnBetweenGameStepsShowMotionPartOfTheWay()
    {
        WindowEnvironment.Require();
        // 300 game frames: the menu, the bot's start and tutorial, and a few seconds of play.
        var run = ProgramRunner.Run(["--dev", "--uncapped", "--autoplay", "--frames", "300", "--seed", "1", "--data-dir", _folder]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        // A bot's run keeps information lines off standard output; the log file has them.
        var log = File.ReadAllText(Path.Combine(_folder, "fuseparty.log"));
        var figures = Figures().Match(log);
        Assert.True(figures.Success, $"no count of the frames in play drawn between two game steps:\n{log}");
        output.WriteLine(figures.Value);
        var inPlay = long.Parse(figures.Groups["play"].Value, CultureInfo.InvariantCulture);
        var between = long.Parse(figures.Groups["between"].Value, CultureInfo.InvariantCulture);

        Assert.True(inPlay > 60, $"only {inPlay} drawn frames in play");
        // A bomb is on its way for about half of this stretch of play (it rests in a hand the rest of
        // the time), and uncapped, nearly every frame then lands between two steps: only one drawn
        // right at a step shows none. A quarter leaves room for a loaded machine's frame times.
        Assert.True(between * 4 > inPlay, $"{between} of {inPlay} frames in play were drawn between two game steps");
        Assert.True(between <= inPlay, figures.Value);
    }

    [GeneratedRegex(@"in play over (?<play>\d+) drawn frames \(in play: display [0-9.]+ frames/s, game [0-9.]+ frames/s; (?<between>\d+) of them drawn between two game steps\)")]
    private static partial Regex Figures();
}
