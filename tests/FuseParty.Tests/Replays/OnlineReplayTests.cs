/*
 * Plays online matches between two machines inside the test process, then hands the replay files
 * they saved to the game program in a separate process. The first test compares that program's
 * result and trace with what each machine recorded live; the second cuts a machine off and expects
 * the replay to be refused with a reason. Use(i) comes before a machine's screens are driven, and
 * pending writes are waited for before a replay folder is read. The helpers at the end give a
 * machine some earlier play and bring it back to the main menu.
 */
using FuseParty.Game.Replays;
using FuseParty.Tests.Online;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Replays;

/// <summary>
/// Each machine of an online party keeps its replay of every match, and a fresh process plays it to
/// the same match line and play lines, however much the machine had played before it went online:
/// a match that leaned on a machine's past would play differently there.
/// </summary>
public sealed class OnlineReplayTests : IDisposable
{
    private const int Matches = 2;
    private readonly string _folder = Support.TestHost.NewTempFolder();

    public OnlineReplayTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EveryMachinesReplayOfAnOnlineMatchPlaysInAFreshProcessToTheSameLines()
    {
        using var m = new OnlineMachines(2, seed: 5);
        for (var i = 0; i < 2; i++)
        {
            // Different pasts on the two machines: the host played stages and a local match, the joiner one stage.
            m.Use(i);
            PlayStageAWhile(m.Machines[i].Screens);
            if (i == 0)
            {
                PlayStageAWhile(m.Machines[i].Screens);
                PlayLocalMatchAWhile(m.Machines[i]);
            }
        }
        // Counted after the earlier play and before the party, so these lengths mark where each
        // machine's online lines begin. With 40 earlier lines, the slice further down starts at
        // index 40.
        var before = new[] { m.PlayLines(0).Length, m.PlayLines(1).Length };

        m.Gather([1, 2], ai: 3, wins: 5);
        m.Start();
        for (var match = 1; match <= Matches; match++)
        {
            // Going out of sync also ends the wait, so the assertion below can name the match at
            // once instead of the run going on to its limit.
            m.RunUntil(() => m.AllShowResult() || m.Online(0).OutOfSync || m.Online(1).OutOfSync, 12000, $"the end of match {match}");
            Assert.False(m.Online(0).OutOfSync || m.Online(1).OutOfSync, $"match {match} went out of sync");
            // Only the host presses next, and only between matches; after the last one both
            // machines stay on the result.
            if (match < Matches)
            {
                m.Use(0);
                m.Machines[0].Screens.Press(m.Machines[0].Result.next!);
            }
        }

        for (var i = 0; i < 2; i++)
        {
            m.Use(i);
            var screens = m.Machines[i].Screens;
            // Replays are written in the background, so the folder may be incomplete until the
            // writes are done.
            Assert.True(screens.Scene.Writes.WaitAll(TimeSpan.FromSeconds(30)));
            // Replays of other kinds can lie in the same folder and are filtered out. The files
            // are sorted by name, and position k is then taken to be match k + 1.
            var online = Directory.GetFiles(Path.Combine(screens.DataDir, ReplayShelf.FolderName), "*" + ReplayFile.Extension)
                .Order(StringComparer.Ordinal)
                .Select(f => (File: f, Replay: ReplayFile.Open(f).Replay!))
                .Where(r => r.Replay.Kind == ReplayKind.OnlineMatch)
                .ToList();
            Assert.Equal(Matches, online.Count);
            var matchLines = SplitByMatch(m.PlayLines(i)[before[i]..]);
            for (var k = 0; k < Matches; k++)
            {
                var trace = Path.Combine(_folder, $"machine{i}-match{k + 1}.trace");
                // A new process has none of the machine's earlier play in memory, so only what the
                // replay file holds can shape the match.
                var run = ProgramRunner.Run(["--headless", "--replay", online[k].File, "--trace", trace], display: "");

                Assert.True(run.ExitCode == 0, run.StdErr);
                Assert.Equal(online[k].Replay.Result, run.StdOut.Trim());
                // Confirms that name order is match order: the first file must say match 1. The
                // commas on both sides keep 1 from matching 10.
                Assert.Contains($",\"match\":{k + 1},", online[k].Replay.Result, StringComparison.Ordinal);
                // The same filter is applied to the trace as to the live lines, and both number
                // and order of the lines must agree.
                Assert.Equal(matchLines[k], File.ReadAllLines(trace).Where(OnlineMachines.IsPlayLine).ToArray());
            }
        }
    }

    [Fact]
    public void AMatchAMachineLeftIsKeptAndItsCheckSaysWhyItCannotBePlayed()
    {
        using var m = new OnlineMachines(2, seed: 8);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        // The host is selected again on every check, before its screens are read. Waiting for play
        // makes the cut fall inside a running match.
        m.RunUntil(() => { m.Use(0); return m.Machines[0].Screens.Game.isGameplay; }, 600, "play on the host");
        LoopbackNetwork.Cut(m.Online(1).Endpoint!);
        m.RunUntil(() => m.ShowsResult(0), 300, "the host's match card");

        m.Use(0);
        var screens = m.Machines[0].Screens;
        Assert.True(screens.Scene.Writes.WaitAll(TimeSpan.FromSeconds(30)));
        // Nothing was played before this party, so the unfinished match must be the only replay in
        // the folder.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(screens.DataDir, ReplayShelf.FolderName), "*" + ReplayFile.Extension));
        var run = ProgramRunner.Run(["--headless", "--replay", file], display: "");

        // A replay that cannot be played exits with 2, where a played one in the test above exits
        // with 0.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("a machine left during this online match", run.StdErr, StringComparison.Ordinal);
    }

    /// <summary>A machine's play lines of its online matches, one list per match (each ends on its party line).</summary>
    private static List<string[]> SplitByMatch(string[] lines)
    {
        // Lines after the last party line belong to no finished match and are dropped: a, party,
        // b, party, c gives [a, party] and [b, party].
        var matches = new List<string[]>();
        var current = new List<string>();
        foreach (var line in lines)
        {
            current.Add(line);
            if (line.Contains("\"ev\":\"party\"", StringComparison.Ordinal))
            {
                // Adds a copy, because the same list is cleared and filled again for the next
                // match.
                matches.Add([.. current]);
                current.Clear();
            }
        }
        return matches;
    }

    /// <summary>
    /// Leaves the stage unfinished after 90 frames. It starts and ends at the main menu, so it can
    /// be called twice in a row.
    /// </summary>
    private static void PlayStageAWhile(ScreenFixture screens)
    {
        screens.StartFromMenu();
        screens.TapThroughCountdown();
        screens.Host.StepFrames(90);
        LeaveFromPause(screens);
    }

    /// <summary>
    /// Adds a local match to the host's past, also broken off before its end and left through the
    /// pause screen.
    /// </summary>
    private static void PlayLocalMatchAWhile(PartyFixture party)
    {
        party.StartParty(players: 2, ai: 4);
        party.RunToPlay();
        party.Screens.Host.StepFrames(75);
        LeaveFromPause(party.Screens);
    }

    /// <summary>
    /// Needs a game in progress, where going back brings up the pause screen. The check at the end
    /// makes a failed exit show here and not in whatever starts next from the menu.
    /// </summary>
    private static void LeaveFromPause(ScreenFixture screens)
    {
        screens.Back();
        screens.Press(screens.Ui.uiPause!.mainMenu!);
        Assert.True(ScreenFixture.Shown(screens.Ui.UIMainmenu), "the pause screen's main menu button leads there");
    }
}
