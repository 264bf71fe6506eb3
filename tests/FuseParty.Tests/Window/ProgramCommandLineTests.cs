/*
 * Starts the built program as a separate process through ProgramRunner and judges it by its exit
 * code, standard output and standard error. Answers are looked for on standard output and refusals
 * on standard error. The two bot runs play one stage each and hand their output to
 * AssertOnlyResultLines, which accepts nothing but result objects. xUnit builds a new instance for
 * every case, so each one gets a folder of its own, made in the constructor and deleted in
 * Dispose.
 */
using System.Text.Json;
using FuseParty.Tests.Release;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>The built program asked for help, its version, or a run it cannot make, as a person types it.</summary>
[Collection(SharedScreen.Name)]
public sealed class ProgramCommandLineTests : IDisposable
{
    /// <summary>
    /// Each entry must head exactly one line of the help. An option whose placeholder is more than
    /// plain capitals does not fit the sentence pattern used with this list, so --watch-party is
    /// checked in a separate test.
    /// </summary>
    private static readonly string[] Options =
    [
        "--headless", "--seed", "--data-dir", "--dev", "--frames", "--screenshot", "--replay-screenshot", "--uncapped", "--trace",
        "--autoplay", "--stages", "--export-icons", "--help", "--version",
    ];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-cli-" + Guid.NewGuid().ToString("N"));

    public ProgramCommandLineTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpListsEveryOptionWithASentenceAndExits0(string flag)
    {
        var run = ProgramRunner.Run([flag], display: "");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.Equal("", run.StdErr);
        var lines = run.StdOut.Split('\n');
        foreach (var option in Options)
        {
            // An option counts when it starts its line or follows a comma, as a long form after a
            // short one does. The match is by prefix and SingleOrDefault throws on a second hit,
            // so a new option that begins with an old one's name, at the start of its own line,
            // would break this lookup.
            var line = lines.SingleOrDefault(l => l.TrimStart().StartsWith(option, StringComparison.Ordinal) || l.Contains(", " + option, StringComparison.Ordinal));
            Assert.True(line is not null, $"{option} is missing from the help:\n{run.StdOut}");
            var sentence = line![(line.IndexOf(option, StringComparison.Ordinal) + option.Length)..].Trim();
            // What follows the option is an optional placeholder in capitals, such as <N>, and
            // then a sentence that starts with a capital and ends with a full stop.
            Assert.Matches(@"^(<[A-Z]+>\s+)?[A-Z].*\.$", sentence);
        }
        Assert.False(Directory.Exists(Path.Combine(_folder, "fuseparty")), "asking for help started the game");
    }

    [Fact]
    public void HelpListsWatchingAPartyWithWhatItTakes()
    {
        var run = ProgramRunner.Run(["--help"], display: "");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.Contains(run.StdOut.Split('\n'), l => l.TrimStart().StartsWith("--watch-party <CODE|ADDRESS:PORT>", StringComparison.Ordinal));
    }

    [Fact]
    public void VersionPrintsTheVersionAloneAndExits0()
    {
        var run = ProgramRunner.Run(["--version"], display: "");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        // The pattern covers the whole trimmed output, so a suffix, a label or a second line fails
        // here. The next two checks then tie the number to the program's own constant and to the
        // repository's version.
        Assert.Matches(@"^\d+\.\d+\.\d+$", run.StdOut.Trim());
        Assert.Equal(CommandLine.Version, run.StdOut.Trim());
        Assert.Equal(Repository.Version, run.StdOut.Trim());
    }

    [Theory]
    [InlineData("--headless needs --frames N or --autoplay", "--headless")]
    [InlineData("--headless needs --frames N or --autoplay", "--headless", "--seed", "4")]
    [InlineData("--stages needs --autoplay", "--stages", "2")]
    [InlineData("--stages needs --autoplay", "--headless", "--frames", "10", "--stages", "2")]
    public void ARunThatCouldNotWorkIsRefusedWithTheReasonAndExits2(string reason, params string[] args)
    {
        var run = ProgramRunner.Run([.. args, "--data-dir", _folder], display: "", timeoutSeconds: 30);

        // The exit code alone would not tell one refusal from another, so the reason is checked as
        // well. In the last case --frames 10 satisfies --headless, which leaves --stages as the
        // only thing to complain about.
        Assert.Equal(Program.ExitBadOption, run.ExitCode);
        Assert.Contains(reason, run.StdErr);
        Assert.Contains(CommandLine.Usage, run.StdErr);
        Assert.Equal("", run.StdOut);
    }

    [Theory]
    [InlineData("game.currScore=2", 1, "frame 30: game.currScore is 1 in {a} and 2 in {b}", "")]
    [InlineData("game.currScore=1", 0, "{a} and {b} agree in every field of every frame both hold.", "")]
    [InlineData("game.currScore 2", 2, "", "FuseParty: {b} is refused: line 4 is not a field (name=value): \"game.currScore 2\"")]
    public void CompareNamesTheFirstFieldTwoDumpsDifferInWithoutADisplayOrADataFolder(string lineInB, int code, string output, string error)
    {
        // The paths differ on every run, so the expected texts carry {a} and {b} and are filled in
        // just before comparing.
        var (a, b) = (Path.Combine(_folder, "a.txt"), Path.Combine(_folder, "b.txt"));
        var head = FuseParty.Game.Online.MatchDump.FirstLine + "\nmatchSeed=9\n[frame 30]\n";
        File.WriteAllText(a, head + "game.currScore=1\n");
        File.WriteAllText(b, head + lineInB + "\n");

        var run = ProgramRunner.Run(["--compare", a, b], display: "", timeoutSeconds: 30);

        Assert.True(run.ExitCode == code, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.Equal(output.Replace("{a}", a, StringComparison.Ordinal).Replace("{b}", b, StringComparison.Ordinal), run.StdOut.TrimEnd());
        Assert.Equal(error.Replace("{b}", b, StringComparison.Ordinal), run.StdErr.TrimEnd());
        // Only the two dumps written above may be in the folder, so the comparison must leave no
        // file beside them.
        Assert.Equal(["a.txt", "b.txt"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AHeadlessBotPrintsOnlyItsResultLines()
    {
        var run = ProgramRunner.Run(["--headless", "--autoplay", "--stages", "1", "--seed", "6", "--dev", "--data-dir", _folder], display: "");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        AssertOnlyResultLines(run.StdOut, 1);
    }

    [WindowFact]
    public void AWindowedBotPrintsOnlyItsResultLines()
    {
        WindowEnvironment.Require();

        // A seed whose first stage is over in about ten seconds of play.
        var run = ProgramRunner.Run(["--autoplay", "--stages", "1", "--seed", "8", "--dev", "--data-dir", _folder]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        AssertOnlyResultLines(run.StdOut, 1);
        // raylib's start-up lines and the frame-rate report went to the log, not to standard output.
        var log = File.ReadAllText(Path.Combine(_folder, "fuseparty.log"));
        // Finding this line shows that the log was really written, so the missing INFO lines below
        // are not just a run that logged nothing.
        Assert.Contains("display: ", log);
        Assert.DoesNotContain("INFO:", run.StdOut + run.StdErr);
    }

    /// <summary>
    /// Needs exactly count non-empty lines, each one a JSON object with level, score and stars in
    /// that order. A line that is not JSON makes Parse throw, and an extra or reordered property
    /// fails the comparison.
    /// </summary>
    internal static void AssertOnlyResultLines(string stdout, int count)
    {
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == count, $"expected {count} result lines, got:\n{stdout}");
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            Assert.Equal(["level", "score", "stars"], json.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        }
    }
}
