/*
 * Tests match-state dumps from the snapshot in memory to the comparer's verdict. MatchSnapshot
 * takes a frame of the match, MatchDump writes it as text, MatchDumpFile parses the text back, and
 * MatchDumpComparer finds the first field two dumps differ in; DumpCompare wraps this as a command
 * with exit codes. Some tests run two simulated machines, where Use must pick a machine before its
 * state is touched. The others build small dumps by hand through Dump and Parse, or work in a
 * temporary folder they delete afterwards.
 */
using System.Text.RegularExpressions;
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Logging;
using FuseParty.Host.Random;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// The match-state dumps written beside an out-of-sync report: one field of the match changed on one
/// machine while the match is paused (so nothing else can drift apart) is exactly the field the
/// comparer names, in the frame whose hashes disagreed, after a frame where both dumps agree.
/// </summary>
public sealed class MatchDumpTests
{
    /// <summary>
    /// Names the one field that Make alters; the rows of the test below pair it with the name the
    /// dump gives that field.
    /// </summary>
    public enum Change
    {
        Score,
        ComputerSideCount,
        ContestantKnockedOut,
        BombSlidOver,
        LongFuse,
        ShortFuse,
    }

    /// <summary>
    /// {bomb} and {last} stand for indexes known only once the match runs, and are filled in from
    /// the stage of the changed machine.
    /// </summary>
    [Theory]
    [InlineData(Change.Score, "game.currScore")]
    [InlineData(Change.ComputerSideCount, "game.currAI")]
    [InlineData(Change.ContestantKnockedOut, "contestant[{last}].in")]
    [InlineData(Change.BombSlidOver, "bomb[{bomb}].z")]
    [InlineData(Change.LongFuse, "bomb[{bomb}].longFuse")]
    [InlineData(Change.ShortFuse, "bomb[{bomb}].shortFuse")]
    public void TheFieldChangedOnOneMachineIsTheFirstTheTwoDumpsDifferIn(Change change, string field)
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Machines[1].Screens.Game.isGameplay && m.Online(1).MatchFrame > 60, 600, "play on both machines");
        m.Use(0);
        m.Machines[0].Screens.Host.InjectBack();
        // The change must wait until both machines are paused; with one still playing, other
        // fields could differ too.
        m.RunUntil(() => Paused(m, 0) && Paused(m, 1), 60, "the pause on both machines");

        // Machine 1 is changed and machine 0 left alone, so the first dump holds the old value and
        // the second the new one.
        m.Use(1);
        var stage = m.Machines[1].Screens.Stage;
        var (changed, expected) = Make(m.Machines[1].Screens, change);
        field = field.Replace("{bomb}", stage.currBomb.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{last}", (stage.usedPlayer.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The machines compare hashes every HashEvery frames, so the change shows only at a later
        // comparison. The limit leaves room for two such intervals and 30 steps more.
        m.RunUntil(() => m.Online(0).OutOfSync && m.Online(1).OutOfSync, (2 * OnlineParty.HashEvery) + 30, "both machines seeing the match out of sync");

        var dumps = new MatchDumpFile[2];
        for (var i = 0; i < 2; i++)
        {
            var online = m.Online(i);
            Assert.NotNull(online.StateDumpFile);
            // The name ends in the machine's own number, which keeps the two machines' dumps
            // apart.
            Assert.Matches($@"^matchstate-\d+-party\d+-match\d+-machine{i}\.txt$", Path.GetFileName(online.StateDumpFile));
            Assert.Equal(Path.GetDirectoryName(online.OutOfSyncFile), Path.GetDirectoryName(online.StateDumpFile));
            // The out-of-sync report has to name the dump, so that whoever reads the report can
            // find it.
            Assert.Contains(Path.GetFileName(online.StateDumpFile), File.ReadAllText(online.OutOfSyncFile!), StringComparison.Ordinal);
            dumps[i] = MatchDumpFile.Read(online.StateDumpFile);
        }
        var difference = MatchDumpComparer.FirstDifference(dumps[0], dumps[1]);

        Assert.NotNull(difference);
        Assert.Equal(field, difference.Field);
        Assert.Equal((expected, changed), (difference.ValueA, difference.ValueB));
        // Both hold the frame before, where the machines agreed, and the frame the hashes disagreed at.
        var outOfSyncAt = int.Parse(dumps[0].About["outOfSyncFrame"], System.Globalization.CultureInfo.InvariantCulture);
        // The difference must be at the later of the two frames held; at the earlier one the dumps
        // still agree.
        Assert.Equal(outOfSyncAt, difference.Frame);
        Assert.All(dumps, d => Assert.Equal([outOfSyncAt - OnlineParty.HashEvery, outOfSyncAt], d.Frames));
    }

    [Fact]
    public void TheCommandLineComparerPrintsTheFieldAndExits1AndTwoAlikeDumpsExit0()
    {
        var dir = TestHost.NewTempFolder();
        Directory.CreateDirectory(dir);
        try
        {
            var a = Path.Combine(dir, "a.txt");
            var b = Path.Combine(dir, "b.txt");
            // The two files are alike up to the last line of frame 60, where shortTicks is 17 in
            // one and 16 in the other.
            File.WriteAllText(a, Dump(seed: 5, "[frame 30]", "game.currScore=1", "[frame 60]", "game.currScore=2", "bomb[2].shortTicks=17"));
            File.WriteAllText(b, Dump(seed: 5, "[frame 30]", "game.currScore=1", "[frame 60]", "game.currScore=2", "bomb[2].shortTicks=16"));

            var (code, output, error) = Compare(a, b);
            // Exit code 1 means a difference was found, which is a result and not an error, so the
            // error output stays empty.
            Assert.Equal((1, ""), (code, error));
            Assert.Equal($"frame 60: bomb[2].shortTicks is 17 in {a} and 16 in {b}", output.TrimEnd());

            (code, output, error) = Compare(a, a);
            // A file set against itself cannot differ, which gives the case for exit code 0.
            Assert.Equal((0, ""), (code, error));
            Assert.Contains("agree in every field", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A | in the rows stands for a line break. In the second row contestant[3].in is missing from
    /// B as well, but the contestants line comes before it in A, so the count is what gets named.
    /// </summary>
    [Theory]
    [InlineData("a field only one dump has", "[frame 30]|game.currScore=1", "[frame 30]|game.currScore=1|contestants=4", "frame 30: contestants is absent in A and 4 in B")]
    [InlineData("a count before what it counts", "[frame 30]|contestants=4|contestant[3].in=1", "[frame 30]|contestants=3", "frame 30: contestants is 4 in A and 3 in B")]
    [InlineData("a frame only one dump has is passed over", "[frame 30]|game.currScore=9|[frame 60]|game.currScore=1", "[frame 60]|game.currScore=2", "frame 60: game.currScore is 1 in A and 2 in B")]
    [InlineData("the earlier frame first", "[frame 30]|bomb[0].x=1|[frame 60]|game.currScore=1", "[frame 30]|bomb[0].x=-1|[frame 60]|game.currScore=2", "frame 30: bomb[0].x is 1 in A and -1 in B")]
    public void TheFirstDifferenceIsTheEarliestFrameBothHoldAndTheFirstFieldWritten(string why, string a, string b, string named)
    {
        var difference = MatchDumpComparer.FirstDifference(Parse(a), Parse(b));

        Assert.True(difference is not null, why);
        Assert.Equal(named, difference.Describe("A", "B"));
    }

    [Theory]
    [InlineData("", "is not a match-state dump")]
    [InlineData("some notes\ngame.currScore=1\n", "is not a match-state dump")]
    [InlineData("{first}\nmatchSeed=5\n[frame 30]\ngame.currScore 1\n", "line 4 is not a field (name=value): \"game.currScore 1\"")]
    [InlineData("{first}\nmatchSeed=5\n[frame 30]\n=1\n", "line 4 is not a field")]
    [InlineData("{first}\nmatchSeed=5\n[frame 30]\nbomb[0] x=1\n", "line 4 is not a field")]
    [InlineData("{first}\nmatchSeed=5\n[frame 30]\ngame.currScore=1\x1b[2J\n", "line 4 holds a control character")]
    [InlineData("{first}\nmatchSeed=5\n[frame 30]\ngame.currScore=1\ngame.currScore=2\n", "line 5 gives game.currScore a second time in frame 30")]
    [InlineData("{first}\nmatchSeed=5\nmatchSeed=6\n[frame 30]\n", "line 3 gives matchSeed a second time")]
    [InlineData("{first}\nmatchSeed=5\n[frame 60]\n[frame 30]\n", "line 4: frame 30 comes after frame 60")]
    [InlineData("{first}\nmatchSeed=5\n[frame 30]\n[frame 30]\n", "line 4: frame 30 comes after frame 30")]
    [InlineData("{first}\nmatchSeed=5\n[frame thirty]\n", "line 3 is a frame's heading without a frame number")]
    [InlineData("{first}\nmatchSeed=5\n[frame 99999999999]\n", "line 3 is a frame's heading without a frame number")]
    [InlineData("{first}\nmatchSeed=5\n[frame -30]\n", "line 3 is a frame's heading without a frame number")]
    [InlineData("{first}\n[frame 30]\ngame.currScore=1\n", "names no matchSeed")]
    [InlineData("{first}\nmatchSeed=5\n", "holds no frame")]
    public void AMalformedDumpIsRefusedWithItsReason(string text, string reason)
    {
        var refused = Assert.Throws<MatchDumpException>(() => MatchDumpFile.Parse(text.Replace("{first}", MatchDump.FirstLine, StringComparison.Ordinal)));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty reason is contained in any text, so for a folder or an absent file only the exit
    /// code and the start of the message are checked.
    /// </summary>
    [Theory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("link to /dev/zero", "a device")]
    [InlineData("folder", "")]
    [InlineData("absent", "")]
    [InlineData("cut short", "line 4 is not a field")]
    public void ADumpFileThatIsNoDumpIsRefusedByNameWithoutAHang(string kind, string reason)
    {
        var dir = TestHost.NewTempFolder();
        Directory.CreateDirectory(dir);
        try
        {
            var good = Path.Combine(dir, "good.txt");
            File.WriteAllText(good, Dump(seed: 5, "[frame 30]", "game.currScore=1"));
            var bad = Path.Combine(dir, "bad.txt");
            // "absent" has no case here: nothing is made at the path, and the comparer is given a
            // name with no file behind it.
            switch (kind)
            {
                case "fifo":
                    Faults.HostileRunTests.MakeSpecial(bad, "fifo");
                    break;
                case "link to /dev/zero":
                    Faults.HostileRunTests.MakeSpecial(bad, "zero");
                    break;
                case "folder":
                    Directory.CreateDirectory(bad);
                    break;
                case "cut short":
                    File.WriteAllText(bad, File.ReadAllText(good)[..^3]);
                    break;
            }

            var (code, output, error) = Compare(good, bad);

            // Exit code 2 is kept for a refused file, apart from 0 for alike and 1 for different,
            // and nothing goes to the normal output.
            Assert.Equal((2, ""), (code, output));
            Assert.StartsWith($"FuseParty: {bad} is refused: ", error, StringComparison.Ordinal);
            Assert.Contains(reason, error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The first pair agrees in its fields and differs only in the seed, so the seeds must be
    /// checked before a comparison can call the dumps alike. The second pair has one seed but only
    /// frames 30 and 90, with none in common.
    /// </summary>
    [Theory]
    [InlineData(5, "[frame 30]|game.currScore=1", 6, "[frame 30]|game.currScore=1", "different matches (match seeds 5 and 6)")]
    [InlineData(5, "[frame 30]|game.currScore=1", 5, "[frame 90]|game.currScore=1", "share no frame (one holds 30, the other 90)")]
    public void DumpsThatCannotBeSetSideBySideAreRefused(int seedA, string a, int seedB, string b, string reason)
    {
        var refused = Assert.Throws<MatchDumpException>(() => MatchDumpComparer.FirstDifference(Parse(a, seedA), Parse(b, seedB)));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TakingASnapshotOfAMatchInPlayAllocatesNothing()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Machines[0].Screens.Game.isGameplay && m.Online(0).MatchFrame > 45, 600, "play on both machines");
        m.Use(0);
        var screens = m.Machines[0].Screens;
        // With no bomb in play the snapshot would have less to copy, and a result of zero would
        // prove less.
        Assert.Contains(screens.Stage.bomb, b => b.ActiveInHierarchy);
        var snapshot = new MatchSnapshot();
        // This first take stays outside the measurement, so anything set up once is not counted.
        // The same snapshot is then filled again and again.
        snapshot.Take(1, screens.Game, screens.Stage, screens.Scene.Random);

        var rounds = AllocationRounds.Measure(() =>
        {
            for (var frame = 2; frame < 200; frame++)
            {
                snapshot.Take(frame, screens.Game, screens.Stage, screens.Scene.Random);
            }
        });

        // Only the quietest round has to be zero, so a stray allocation in another round does not
        // fail the test.
        Assert.True(rounds.Quietest == 0, rounds.ToString());
    }

    [Fact]
    public void TheDumpHoldsTheLiveMatchFieldByField()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        // The wait also asks for a holder (c not null), because the holder's index is read from
        // the bomb further down.
        m.RunUntil(() => m.Machines[0].Screens.Game.isGameplay && m.Online(0).MatchFrame > 45 && CurrentBomb(m.Machines[0].Screens) is { isDone: true, c: not null }, 600, "a bomb held in play");
        m.Use(0);
        var screens = m.Machines[0].Screens;
        var (game, stage) = (screens.Game, screens.Stage);
        var bomb = stage.bomb[stage.currBomb].GetComponent<Ball>()!;
        // A value set by hand, so that shortTicks is checked against a known number and is seen to
        // come from shortCounter.
        bomb.shortCounter = 17;

        // LiveSection gives only the part for one frame. The parser refuses text without the first
        // line and a matchSeed, so both are put in front.
        var dump = MatchDumpFile.Parse(MatchDump.FirstLine + "\nmatchSeed=1\n" + MatchDump.LiveSection(77, game, stage, screens.Scene.Random));

        var fields = dump.FieldsAt(77).ToDictionary(f => f.Key, f => f.Value);
        var b = "bomb[" + stage.currBomb + "].";
        Assert.Equal("17", fields[b + "shortTicks"]);
        Assert.Equal(bomb.shortTimer.ToString(System.Globalization.CultureInfo.InvariantCulture), fields[b + "shortFuse"]);
        Assert.Equal(bomb.c!.currIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), fields[b + "holder"]);
        Assert.Equal(game.currScore.ToString(System.Globalization.CultureInfo.InvariantCulture), fields["game.currScore"]);
        Assert.Equal(stage.usedPlayer.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), fields["contestants"]);
        Assert.Equal(screens.Scene.Random.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), fields["random.seed"]);
        Assert.Equal(screens.Scene.Random.Draws.ToString(System.Globalization.CultureInfo.InvariantCulture), fields["random.draws"]);
        // Without a draw the comparison above could pass as 0 against 0.
        Assert.True(screens.Scene.Random.Draws > 0, "the match has drawn from its randomness by now");
        // Compared without a tolerance: the text of a position must parse back to exactly the same
        // float.
        Assert.Equal(stage.usedPlayer[0].Transform.Position.X, float.Parse(fields["contestant[0].x"], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheLast50DumpsAreKept()
    {
        var dir = TestHost.NewTempFolder();
        Directory.CreateDirectory(dir);
        try
        {
            // Begins and ends like a dump's name but has no number after "matchstate-", so
            // clearing out old dumps must leave it alone.
            File.WriteAllText(Path.Combine(dir, "matchstate-notes.txt"), "mine");
            var written = new List<string>();
            for (var match = 1; match <= 55; match++)
            {
                var snapshot = new MatchSnapshot();
                // A snapshot can be taken without a game or a stage; the frame number and the
                // randomness are enough to write a dump.
                snapshot.Take(30, null, null, new GameRandom(match));
                var dump = new MatchDump
                {
                    Version = "1.0.0",
                    Platform = "linux-x64",
                    Party = 1,
                    Match = match,
                    Seed = match,
                    InputDelay = 3,
                    Machine = 1,
                    OutOfSyncFrame = 30,
                    Frames = [snapshot],
                };
                written.Add(dump.Write(dir, new HostLog())!);
            }

            // The pattern also finds the notes file, so the regex leaves it out. Both lists are
            // sorted because GetFiles promises no order.
            var kept = Directory.GetFiles(dir, "matchstate-*.txt").Where(p => Regex.IsMatch(Path.GetFileName(p), @"^matchstate-\d+-")).Order();
            // Of 55 dumps the first five must be gone, which leaves those of matches 6 to 55.
            Assert.Equal(written.Skip(5).Order(), kept);
            Assert.Equal("55", MatchDumpFile.Read(written[^1]).About["matchSeed"]);
            Assert.Equal("mine", File.ReadAllText(Path.Combine(dir, "matchstate-notes.txt")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Runs the command within the test process and catches both outputs as text, so the tests can
    /// check them along with the exit code.
    /// </summary>
    private static (int Code, string Output, string Error) Compare(string a, string b)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = DumpCompare.Run(a, b, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static string Dump(int seed, params string[] lines) =>
        MatchDump.FirstLine + "\nmatchSeed=" + seed + "\n" + string.Join('\n', lines) + "\n";

    private static MatchDumpFile Parse(string lines, int seed = 5) => MatchDumpFile.Parse(Dump(seed, lines.Split('|')));

    private static Ball? CurrentBomb(ScreenFixture screens) => screens.Stage.bomb[screens.Stage.currBomb].GetComponent<Ball>();

    /// <summary>
    /// Puts machine i in use to read its screen and leaves it in use, so a caller that needs
    /// another machine must call Use again.
    /// </summary>
    private static bool Paused(OnlineMachines m, int i)
    {
        m.Use(i);
        return ScreenFixture.Shown(m.Machines[i].Screens.Ui.UIPause);
    }

    /// <summary>Changes one field on this machine; the field's text as it was (on the other machine) and as it is now here.</summary>
    private static (string Changed, string Before) Make(ScreenFixture screens, Change change)
    {
        var game = screens.Game;
        var stage = screens.Stage;
        var bomb = stage.bomb[stage.currBomb].GetComponent<Ball>()!;
        // The comparer reports values as text, so the expected ones must be written just as the
        // dump writes them: "R" gives text that reads back to the same float, and the invariant
        // culture keeps the decimal point.
        static string Text(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        switch (change)
        {
            case Change.Score:
                game.currScore += 1;
                return (Text(game.currScore), Text(game.currScore - 1));
            case Change.ComputerSideCount:
                game.currAI -= 1;
                return (Text(game.currAI), Text(game.currAI + 1));
            case Change.ContestantKnockedOut:
                // The score and the computer side's count are kept and put back, so that whatever
                // switching a contestant off does to them leaves no second difference.
                var (score, ais) = (game.currScore, game.currAI);
                stage.usedPlayer[^1].SetActive(false);
                (game.currScore, game.currAI) = (score, ais);
                // The dump writes whether a contestant is in as 1 or 0.
                return ("0", "1");
            case Change.BombSlidOver:
                // The old z is kept rather than worked out by subtracting 0.25 again, since
                // rounding could then give a slightly different float.
                var z = bomb.Transform.Position.Z;
                bomb.Transform.Position += new System.Numerics.Vector3(0, 0, 0.25f);
                return (Text(bomb.Transform.Position.Z), Text(z));
            case Change.LongFuse:
                bomb.longTimer -= 1;
                return (Text(bomb.longTimer), Text(bomb.longTimer + 1));
            // ShortFuse lands here. A value added to Change without a case of its own would
            // shorten the short fuse too, and its row would then fail on the field's name.
            default:
                bomb.shortTimer -= 1;
                return (Text(bomb.shortTimer), Text(bomb.shortTimer + 1));
        }
    }
}
