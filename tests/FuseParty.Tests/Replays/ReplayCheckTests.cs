using FuseParty.Game.Replays;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Replays;

/// <summary>
/// The check CI runs: one process plays several stages or matches and keeps their replays, then each
/// replay is played in a fresh process, which must print the line the first run printed for it and
/// write the same play lines. A stage that played differently after what came before it fails here.
/// </summary>
public sealed class ReplayCheckTests : IDisposable
{
    private readonly string _folder = TestHost.NewTempFolder();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Every assist on in the recording run's options; the replaying run has no options of its own.</summary>
    private const string AllAssists = "{\"ints\":{\"assistMomentToThrow\":1,\"assistLongerFuses\":1,\"assistEarlyPress\":1}}";

    public static TheoryData<string, string[], string?> Runs => new()
    {
        { "single play with the bot", ["--autoplay", "--stages", "4", "--seed", "1"], null },
        { "single play with chaos presses", ["--autoplay", "--chaos", "--stages", "5", "--seed", "3"], null },
        { "chaos that leaves stages for the menu", ["--autoplay", "--chaos", "--stages", "6", "--seed", "11"], null },
        { "a local party", ["--autoplay", "--party", "3", "--stages", "3", "--seed", "7"], null },
        { "a local party of four", ["--autoplay", "--party", "4", "--stages", "4", "--seed", "9"], null },
        { "single play with every assist on", ["--autoplay", "--stages", "4", "--seed", "2"], AllAssists },
        { "a local party with every assist on", ["--autoplay", "--party", "3", "--stages", "3", "--seed", "5"], AllAssists },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void EveryReplayOfARunPlaysToTheLinesTheRunPrinted(string run, string[] args, string? options)
    {
        var data = Path.Combine(_folder, "data");
        if (options is not null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "options.json"), options);
        }
        var trace = Path.Combine(_folder, "run.trace");
        var first = ProgramRunner.Run(["--headless", "--data-dir", data, "--trace", trace, .. args], display: "", timeoutSeconds: 180);
        Assert.True(first.ExitCode == 0, $"{run}: {first.StdErr}");
        var printed = ResultLines(first.StdOut);
        var segments = TraceSegments.Of(File.ReadAllLines(trace));
        var replays = Directory.GetFiles(Path.Combine(data, ReplayShelf.FolderName), "*" + ReplayFile.Extension);
        Array.Sort(replays, StringComparer.Ordinal);
        Assert.Equal(segments.Count, replays.Length);
        Assert.True(printed.Count >= 3, $"{run} printed only {printed.Count} results");

        var replayed = new List<string>();
        for (var i = 0; i < replays.Length; i++)
        {
            var own = Path.Combine(_folder, $"replay{i}.trace");
            var again = ProgramRunner.Run(["--headless", "--replay", replays[i], "--trace", own], display: "");
            Assert.True(again.ExitCode == 0, $"{run}, {Path.GetFileName(replays[i])}: {again.StdErr}");
            replayed.AddRange(ResultLines(again.StdOut));
            Assert.Equal(segments[i], File.ReadAllLines(own));
        }
        Assert.Equal(printed, replayed);
    }

    private static List<string> ResultLines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("{\"level\"", StringComparison.Ordinal) || l.StartsWith("{\"party\"", StringComparison.Ordinal))
            .ToList();
}
