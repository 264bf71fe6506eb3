/*
 * Writes out-of-sync reports into a temporary folder and checks their names, their contents and
 * what else is left there. Most tests build a report with Report and save it through the helper
 * Write, which insists on getting a path back. The last test lets two whole machines drift apart
 * instead, and compares the files they wrote with the frame numbers it noted as they played.
 */
using System.Text.RegularExpressions;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Logging;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Faults;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// The out-of-sync report on real files: a name of its own for every report, the last 50 kept,
/// nothing but a new file ever written, and the presses up to the frame the match stopped on.
/// </summary>
public sealed class OutOfSyncReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with an empty folder of its
    /// own.
    /// </summary>
    private readonly string _dir = TestHost.NewTempFolder();

    public OutOfSyncReportTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    [Fact]
    public void EveryReportGetsANameOfItsOwnThoughEachRunCountsPartiesAndMatchesFrom1()
    {
        // Party and match are the same in all three reports, so the seed alone tells whose text a
        // file holds and would reveal an overwritten one.
        var first = Write(Report(party: 1, match: 1, seed: 11));
        var second = Write(Report(party: 1, match: 1, seed: 22));
        var third = Write(Report(party: 1, match: 1, seed: 33));

        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        Assert.Contains("seed 11,", File.ReadAllText(first), StringComparison.Ordinal);
        Assert.Contains("seed 22,", File.ReadAllText(second), StringComparison.Ordinal);
        Assert.Contains("seed 33,", File.ReadAllText(third), StringComparison.Ordinal);
        Assert.All([first, second, third], p => Assert.Matches(@"^outofsync-\d+-party1-match1\.txt$", Path.GetFileName(p)));
    }

    [Fact]
    public void TheLast50ReportsAreKeptAndNothingElseInTheFolderIsTouched()
    {
        // Neither of these two names has a number right after "outofsync-", so the clearing of old
        // reports must pass them by.
        File.WriteAllText(At("outofsync-party1-match1.txt"), "an older version's report");
        File.WriteAllText(At("outofsync-notes.txt"), "mine");
        // This name does fit a numbered report, but it belongs to a folder, which must survive
        // too.
        Directory.CreateDirectory(At("outofsync-1-party9-match9.txt"));
        var written = new List<string>();
        // With 55 written and 50 kept, the reports of matches 1 to 5 have to go and 6 to 55 stay,
        // hence the Skip(5) below.
        for (var seed = 1; seed <= 55; seed++)
        {
            written.Add(Write(Report(party: 1, match: seed, seed: seed)));
        }

        // Both lists are sorted the same way, because GetFiles promises no order and the numbers
        // in the names are not compared as numbers.
        var reports = Directory.GetFiles(_dir, "outofsync-*-party1-match*.txt").Where(p => Regex.IsMatch(Path.GetFileName(p), @"^outofsync-\d+-")).Order().ToList();
        Assert.Equal(written.Skip(5).Order(), reports);
        Assert.Contains("seed 55,", File.ReadAllText(written[^1]), StringComparison.Ordinal);
        Assert.Equal("an older version's report", File.ReadAllText(At("outofsync-party1-match1.txt")));
        Assert.Equal("mine", File.ReadAllText(At("outofsync-notes.txt")));
        Assert.True(Directory.Exists(At("outofsync-1-party9-match9.txt")));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a fifo")]
    [InlineData("link to a file elsewhere")]
    [InlineData("link to nothing")]
    public async Task SomethingAtTheNextReportsNameIsNeverOpenedAndTheReportGoesToANewFile(string kind)
    {
        // The first report takes a name of its own, which makes the one with number 2 the next to
        // be tried. That is where the obstacle is put.
        Write(Report(party: 1, match: 1, seed: 1));
        var next = At("outofsync-2-party1-match1.txt");
        var elsewhere = TestHost.NewTempFolder();
        Directory.CreateDirectory(elsewhere);
        try
        {
            // The target lies outside the report folder, so a write that followed the link would
            // leave its mark there.
            var target = Path.Combine(elsewhere, "someone's.txt");
            switch (kind)
            {
                case "fifo":
                    HostileRunTests.MakeSpecial(next, "fifo");
                    break;
                case "link to a fifo":
                    HostileRunTests.MakeSpecial(target, "fifo");
                    File.CreateSymbolicLink(next, target);
                    break;
                case "link to a file elsewhere":
                    File.WriteAllText(target, "theirs");
                    File.CreateSymbolicLink(next, target);
                    break;
                // The target is never made in this case, so the link points at nothing and opening
                // it for writing could create the file.
                default:
                    File.CreateSymbolicLink(next, target);
                    break;
            }

            // A write that opened the pipe would wait for a reader for ever: it is given ten seconds.
            var writing = Task.Run(() => Write(Report(party: 1, match: 1, seed: 2)));
            // True only when the write ended before the delay did; a stuck write thus fails the
            // test and does not hang it.
            var done = await Task.WhenAny(writing, Task.Delay(TimeSpan.FromSeconds(10))) == writing;
            if (!done)
            {
                // The pipe is opened before the assertion fails, so the write waiting in the
                // background can end.
                Unblock(next);
            }

            Assert.True(done, "the report's write waited on what sat at its name");
            var report = await writing;
            Assert.NotEqual(next, report);
            Assert.Contains("seed 2,", File.ReadAllText(report), StringComparison.Ordinal);
            Assert.False(new FileInfo(report).LinkTarget is not null, "the report is a file of its own, not a link");
            // A link must still be a link afterwards. A pipe at the name itself has no link
            // target, so that case is let through.
            Assert.True(new FileInfo(next).LinkTarget is not null || kind == "fifo", "what sat at the name is left as it was");
            if (kind == "link to a file elsewhere")
            {
                Assert.Equal("theirs", File.ReadAllText(target));
            }
            if (kind == "link to nothing")
            {
                Assert.False(File.Exists(target), "nothing was made through the link");
            }
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void AFolderWhereNoReportCanBeMadeIsOneWarningAndNoPath()
    {
        var log = new HostLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        // The report's own Write is called here, since the helper of this class would fail the
        // test on the null that is expected.
        var path = Report(party: 1, match: 1, seed: 1).Write(At("afile/inside"), log);

        Assert.Null(path);
        var warning = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("out-of-sync report", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheReportHoldsThePressesOfEveryFrameUpToAndWithTheOneTheMatchStoppedOn()
    {
        // Every player presses in every frame, so every frame played has a line of its own.
        using var m = new OnlineMachines(2) { PressChance = 1 };
        m.Gather([1, 1], ai: 3, wins: 3);
        var stepping = new int[2];
        // Before each frame of machine i the number of the frame about to be played is noted, 61
        // when MatchFrame is 60. Once the match is stopped nothing more is noted, so the last
        // value is the frame it stopped on.
        m.BeforeFrame = i =>
        {
            if (m.Online(i).InOnlineMatch)
            {
                stepping[i] = m.Online(i).MatchFrame + 1;
            }
        };
        m.Start();
        m.RunUntil(() => m.Online(1).MatchFrame > 40, 600, "the match under way");

        m.Use(1);
        m.Machines[1].Screens.Game.currScore += 5;
        m.RunUntil(() => m.Online(0).OutOfSync && m.Online(1).OutOfSync, 120, "both machines seeing the match out of sync");

        for (var i = 0; i < 2; i++)
        {
            var report = File.ReadAllText(m.Online(i).OutOfSyncFile!);
            // The text is cut at the heading of the inputs and split into lines; [1..] drops the
            // heading itself and leaves one line for each frame.
            var played = report[report.IndexOf("last inputs played", StringComparison.Ordinal)..].Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..];
            // The frame number stands before the colon, so "57: P1 P2" gives 57.
            var frames = played.Select(l => int.Parse(l[..l.IndexOf(':', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.True(frames.Length >= 30, report);
            Assert.Equal(stepping[i], frames[^1]);
            // The numbers must rise by one without a gap: 30 lines starting at 32 have to run from
            // 32 to 61.
            Assert.Equal(Enumerable.Range(frames[0], frames.Length), frames);
            Assert.All(played, l => Assert.EndsWith(": P1 P2", l, StringComparison.Ordinal));
        }
    }

    private string Write(OutOfSyncReport report)
    {
        var path = report.Write(_dir, new HostLog());
        Assert.NotNull(path);
        return path;
    }

    /// <summary>Opens the pipe's other end, so a write stuck on it comes back.</summary>
    private static void Unblock(string fifo)
    {
        // Opening a pipe to read lets a writer waiting at the other end go on. The name may also
        // be a link to the pipe, which the open follows.
        using var reader = new FileStream(fifo, FileMode.Open, FileAccess.Read);
        reader.ReadByte();
    }

    /// <summary>
    /// Tests choose party, match and seed; the rest is fixed. The two hashes differ, as they do
    /// when machines disagree, and the two arrays have the same length, 90, with zeros throughout.
    /// </summary>
    private static OutOfSyncReport Report(int party, int match, int seed) => new()
    {
        Version = "1.0.0",
        Platform = "linux-x64",
        Party = party,
        Match = match,
        Seed = seed,
        InputDelay = 3,
        Machine = 0,
        Frame = 60,
        HashA = 0x12345678,
        MachineA = 0,
        HashB = 0x9abcdef0,
        MachineB = 1,
        LastFrame = 61,
        RecentFrames = new int[90],
        RecentBits = new byte[90],
    };
}
