/*
 * Runs the built program as a separate process with the bot playing, and judges it by its exit
 * code, its standard output and its trace file. Standard output carries one JSON line per finished
 * stage, and the trace carries one JSON event per line, so the tests can check one against the
 * other. Most runs go through Autoplay, which fixes the seed, stage count, data folder and trace
 * path; the chaos run builds its own arguments because it needs an extra switch and writes no
 * trace.
 */
using System.Text.Json;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Screens;

/// <summary>The built program playing itself without a window, as a bot run from a script would.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    /// <summary>
    /// The state names a screen event in the trace may carry; any other name fails the first test.
    /// </summary>
    private static readonly string[] StateNames =
    {
        "MAINMENU", "GAMEPLAY", "TUTORIAL", "PAUSE", "RESULT", "LEAVE", "LOADSTAGE", "STAGESELECT",
    };

    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets its own folder, created in the
    /// constructor and deleted in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ThreeStagesPrintThreeResultLinesThatTheTraceAgreesWith()
    {
        var trace = Path.Combine(_folder, "trace.jsonl");

        var run = Autoplay(seed: 11, trace, Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var lines = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Exactly three lines means that nothing but stage results may be printed to standard
        // output in a plain run.
        Assert.Equal(3, lines.Length);
        var results = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        foreach (var r in results)
        {
            // Compares names in order, so an added, missing or reordered property fails.
            Assert.Equal(["level", "score", "stars"], r.EnumerateObject().Select(p => p.Name).ToArray());
            // The range bounds the level without demanding 1, 2, 3 in turn, so a stage played
            // again is accepted.
            Assert.InRange(r.GetProperty("level").GetInt32(), 1, 3);
            Assert.InRange(r.GetProperty("stars").GetInt32(), 0, 3);
            Assert.True(r.GetProperty("score").GetInt32() >= 0);
        }

        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        long lastFrame = 0;
        foreach (var e in events)
        {
            var frame = e.GetProperty("frame").GetInt64();
            // Equal frame numbers pass, because several events can happen in one frame; only a
            // step backwards fails.
            Assert.True(frame >= lastFrame, "trace lines are in frame order");
            lastFrame = frame;
            Assert.False(string.IsNullOrEmpty(e.GetProperty("ev").GetString()));
        }
        var kinds = events.Select(e => e.GetProperty("ev").GetString()).ToHashSet();
        // Each of these kinds has to occur at least once in the three stages; how often, and what
        // other kinds appear, is left open.
        foreach (var kind in new[] { "screen", "stage", "round", "throw", "arrive", "explode", "result", "vibrate", "play" })
        {
            Assert.Contains(kind, kinds);
        }
        var screens = events.Where(e => e.GetProperty("ev").GetString() == "screen").Select(e => e.GetProperty("state").GetString()).ToList();
        Assert.All(screens, s => Assert.Contains(s, StateNames));
        Assert.Equal(3, screens.Count(s => s == "RESULT"));
        Assert.Equal(3, screens.Count(s => s == "LOADSTAGE"));

        var rated = events.Where(e => e.GetProperty("ev").GetString() == "result").ToList();
        // Result events are matched to the printed lines by position, so both must list the stages
        // in the order they were played. The count is checked first so that the loop can index
        // both lists.
        Assert.Equal(3, rated.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(rated[i].GetProperty("level").GetInt32(), results[i].GetProperty("level").GetInt32());
            Assert.Equal(rated[i].GetProperty("score").GetInt32(), results[i].GetProperty("score").GetInt32());
            Assert.Equal(rated[i].GetProperty("stars").GetInt32(), results[i].GetProperty("stars").GetInt32());
        }
    }

    [Fact]
    public void TheSameSeedPlaysTheSameGame()
    {
        // Each run has its own data folder, so the second cannot start from progress the first one
        // saved and differ for that reason.
        var first = Autoplay(seed: 4, Path.Combine(_folder, "a.jsonl"), Path.Combine(_folder, "a"));
        var second = Autoplay(seed: 4, Path.Combine(_folder, "b.jsonl"), Path.Combine(_folder, "b"));

        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdErr}");
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.StdErr}");
        // Without this count, two runs that both printed nothing would pass the comparison below.
        Assert.Equal(3, first.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(first.StdOut, second.StdOut);
        Assert.Equal(File.ReadAllText(Path.Combine(_folder, "a.jsonl")), File.ReadAllText(Path.Combine(_folder, "b.jsonl")));
    }

    [Fact]
    public void AChaosSoakPlaysItsStagesAndClosesWithAMemoryLine()
    {
        var run = ProgramRunner.Run(
            ["--headless", "--autoplay", "--chaos", "--stages", "3", "--seed", "2", "--data-dir", Path.Combine(_folder, "chaos")],
            display: "",
            timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var lines = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Stage results and the closing memory line share standard output, so they are told apart
        // by a property: "stars" for a result, "soak" for the memory line.
        Assert.Equal(3, lines.Count(l => l.TryGetProperty("stars", out _)));
        var memory = Assert.Single(lines, l => l.TryGetProperty("soak", out _));
        // The soak value is the number of stages played, matching the three asked for on the
        // command line.
        Assert.Equal(3, memory.GetProperty("soak").GetInt32());
        // The memory figures vary by machine, so they only need to be above zero; a positive move
        // count shows that the chaos switch took effect.
        Assert.True(memory.GetProperty("chaosMoves").GetInt64() > 0);
        Assert.True(memory.GetProperty("peakWorkingSetMB").GetDouble() > 0);
        Assert.True(memory.GetProperty("heapMB").GetDouble() > 0);
    }

    [Fact]
    public void TheBotMeetsEveryAdvertisementPathAndTheTraceRecordsEach()
    {
        var trace = Path.Combine(_folder, "ads.jsonl");

        // Twice the usual number of stages, giving the bot room to meet each kind of
        // advertisement. The paths checked below depend on this seed, so changing the seed or how
        // the bot plays may call for another one.
        var run = Autoplay(seed: 6, trace, Path.Combine(_folder, "ads"), stages: 6);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        // Flattens each advertisement event to "kind:what", such as "rewarded:closed", so a path
        // can be looked up as one string.
        var ads = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("ev").GetString() == "ad")
            .Select(e => e.GetProperty("kind").GetString() + ":" + e.GetProperty("what").GetString())
            .ToList();
        // With this seed the bot watches one video to its end and closes another early, and closes an interstitial.
        foreach (var path in new[] { "banner:shown", "interstitial:shown", "interstitial:closed", "rewarded:shown", "rewarded:rewarded", "rewarded:closed" })
        {
            Assert.Contains(path, ads);
        }
        var rewarded = ads.Where(a => a.StartsWith("rewarded:", StringComparison.Ordinal)).ToList();
        var watched = rewarded.Count(a => a == "rewarded:rewarded");
        // A video closed early adds to the closed count but not to the rewarded one. With two
        // closed, exactly one must be rewarded; with only one closed the range is empty and the
        // check fails, so both outcomes have to occur.
        Assert.InRange(watched, 1, rewarded.Count(a => a == "rewarded:closed") - 1);
    }

    /// <summary>
    /// Returns the finished run without checking its exit code, so each caller asserts that itself
    /// and can show the error output.
    /// </summary>
    private static ProgramRun Autoplay(int seed, string trace, string dataDir, int stages = 3) =>
        ProgramRunner.Run(
            ["--headless", "--autoplay", "--stages", stages.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, "--trace", trace],
            display: "",
            timeoutSeconds: 60);
}
