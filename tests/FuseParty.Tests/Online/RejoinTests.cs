using FuseParty.Game.Online;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// A machine whose connection drops comes back to the party: in a match it catches up by playing the
/// host's log and takes its seats back at the announced frame, between matches it sits again. Every
/// case must end with the same match on every machine.
/// </summary>
public sealed class RejoinTests
{
    private const int Grace = 30 * 30;

    public static TheoryData<int, int> DropsInAMatch => new()
    {
        // (frame of the drop, turns away before joining again)
        { 95, 10 },
        { 400, 60 },
        // Near the end: the match is over some 100 frames after the seat comes back.
        { 800, 150 },
        // Back a few frames before the end: the match is over before the announced frame comes.
        { 800, 240 },
    };

    [Theory]
    [MemberData(nameof(DropsInAMatch))]
    public void AMachineThatDropsMidMatchCatchesUpAndEveryMachinePlaysTheSameMatch(int dropAt, int away)
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Online(2).MatchFrame >= dropAt, dropAt * 3, "play up to the drop");
        Drop(m, 2);
        for (var t = 0; t < away && m.Party(0).inMatch; t++)
        {
            m.StepAll();
        }
        Assert.True(m.Party(0).inMatch, "the match goes on while the friend is away");
        var hostFrame = m.Online(0).MatchFrame;
        Rejoin(m, 2);
        m.RunUntil(() => m.Online(2).InOnlineMatch || !m.Party(0).inMatch, 60, "the catch-up arriving");
        var back = m.Online(0).BackFrameOf(2);
        Assert.True(back > hostFrame, $"the announced frame {back} lies after the host's frame {hostFrame}");
        Assert.Equal(back, m.Online(1).BackFrameOf(2));
        m.RunUntil(() => m.Online(2).MatchFrame >= back || !m.Party(2).inMatch, 600, "the seat coming back");
        if (m.Party(2).inMatch)
        {
            Assert.False(m.Online(2).CatchingUp, "caught up by the announced frame");
            for (var i = 0; i < 3; i++)
            {
                Assert.False(m.Online(i).SeatTakenOver(2), $"machine {i} still lets the computer play P3 at the announced frame");
            }
        }
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(1) && m.ShowsResult(2), 12000, "the result everywhere");
        AssertSameMatch(m);
    }

    [Fact]
    public void AComputerStandInThatWinsWithinTheGraceWinsTheMatchForTheSeat()
    {
        // From this seed the computer, playing P2 from frame 95 on, is the last one standing.
        using var m = new OnlineMachines(2, seed: 6);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Online(1).MatchFrame >= 95, 600, "play up to the drop");
        Drop(m, 1);
        m.RunUntil(() => m.Online(0).SeatTakenOver(1), 30, "the computer taking P2 over");
        m.RunUntil(() => m.ShowsResult(0), Grace, "the host's match card within the grace");

        var host = m.Machines[0];
        Assert.Equal("P2 wins the match", host.Result.winnerText!.Text);
        Assert.Equal(1, m.Party(0).wins[1]);
        Assert.Equal("P2: 1 of 3 wins", host.Result.winsText[1]!.Text);
    }

    public enum Away
    {
        /// <summary>Gone between matches and the next starts 2 s later: the seat still counts in it.</summary>
        WithinTheGrace,

        /// <summary>Gone for longer than 30 s: the next match has the seat out from its first frame.</summary>
        PastTheGrace,
    }

    [Theory]
    [InlineData(Away.WithinTheGrace)]
    [InlineData(Away.PastTheGrace)]
    public void AMachineGoneBetweenMatchesCountsInTheNextOnlyWithinItsGrace(Away away)
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunToResults();
        Drop(m, 1);
        for (var t = 0; t < (away == Away.WithinTheGrace ? 60 : Grace + 60); t++)
        {
            m.StepAll();
        }
        m.Use(0);
        m.Machines[0].Screens.Press(m.Machines[0].Result.next!);

        if (away == Away.PastTheGrace)
        {
            m.RunUntil(() => m.ShowsResult(0), 200, "the match nobody was left to play ending");
            Assert.Equal("P1 wins: P2 left", m.Machines[0].Result.winnerText!.Text);
            return;
        }
        m.RunUntil(() => m.Online(0).MatchFrame >= 120, 300, "match 2 under way");
        Assert.True(m.Party(0).inMatch, "P2's seat still counts, so the match goes on");
        Assert.True(m.Online(0).SeatTakenOver(1), "the computer plays P2");
        Assert.False(m.Online(0).SeatLeftMatch(1), "P2 can still win");
    }

    public enum Back
    {
        /// <summary>Back before the host starts the next match: it simply sits again.</summary>
        BeforeTheNextStart,

        /// <summary>Back once the next match began without it: it catches up, its drop at frame 1.</summary>
        AfterTheNextStart,
    }

    [Theory]
    [InlineData(Back.BeforeTheNextStart)]
    [InlineData(Back.AfterTheNextStart)]
    public void AMachineThatDropsBetweenMatchesComesBackToItsSeat(Back back)
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunToResults();
        Drop(m, 2);
        m.RunUntil(() => m.Online(2).State == OnlineState.Ended, 30, "the dropped machine noticing");
        // The player is told the way back, after the line that says what happened.
        m.RunUntil(() => TraceOf(m, 2).Contains(OnlineParty.ComeBackText, StringComparison.Ordinal), 300, "the way back shown");
        if (back == Back.AfterTheNextStart)
        {
            NextMatch(m);
            m.RunUntil(() => m.Online(0).MatchFrame >= 100, 300, "match 2 under way without P3");
            Assert.True(m.Online(0).SeatTakenOver(2));
        }
        Rejoin(m, 2);
        m.RunUntil(() => m.Online(2).State == OnlineState.Joined, 60, "the machine back in the party");
        Assert.Equal(2, m.Online(2).MyMachine);
        Assert.True(m.Online(2).IsLocalSeat(2), "P3 is this machine's seat again");
        if (back == Back.BeforeTheNextStart)
        {
            NextMatch(m);
            m.RunUntil(() => m.Online(2).MatchFrame >= 30, 300, "match 2 on the machine that came back");
            Assert.False(m.Online(0).SeatTakenOver(2), "P3 plays match 2 from its first frame");
        }
        else
        {
            var announced = m.Online(0).BackFrameOf(2);
            m.RunUntil(() => m.Online(2).MatchFrame >= announced, 600, "the seat coming back");
        }
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(1) && m.ShowsResult(2), 12000, "the result everywhere");
        Assert.Equal(2, m.Party(2).match);
        AssertSameMatch(m);
        Assert.Equal(m.Party(0).wins, m.Party(2).wins);
    }

    [Fact]
    public void AMachineWithAWrongTokenGetsNoSeatsAndTheRightTokenGetsThemBack()
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Online(2).MatchFrame >= 150, 600, "play up to the drop");
        Drop(m, 2);
        m.RunUntil(() => m.Online(2).State == OnlineState.Ended, 30, "the dropped machine noticing");
        var token = m.Online(2).RejoinToken!;
        var wrong = (byte[])token.Clone();
        wrong[^1] ^= 1;
        m.Online(2).RejoinToken = wrong;

        Rejoin(m, 2);
        m.RunUntil(() => m.Online(2).State == OnlineState.Refused, 30, "the refusal");
        Assert.Equal(OnlineParty.MatchRunning, m.Online(2).RefusedReason);
        Assert.True(m.Online(0).SeatTakenOver(2), "the computer still plays P3");
        Assert.Equal(int.MaxValue, m.Online(0).BackFrameOf(2));

        m.Online(2).RejoinToken = token;
        Rejoin(m, 2);
        m.RunUntil(() => m.Online(0).BackFrameOf(2) != int.MaxValue, 30, "the way back with the token it was given");
    }

    public enum Gone
    {
        /// <summary>The link dropped: the seat counts 30 s, and those 30 s must be real ones.</summary>
        Dropped,

        /// <summary>Left by choice: nothing to wait for, the host plays as fast as it can.</summary>
        LeftByChoice,
    }

    [Theory]
    [InlineData(Gone.Dropped, 0, 3)]
    [InlineData(Gone.LeftByChoice, 30, 30)]
    public void AHostAloneKeepsToThirtyFramesASecondOnlyWhileADroppedSeatStillCounts(Gone gone, int least, int most)
    {
        using var m = new OnlineMachines(2);
        m.Gather([2, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Online(1).MatchFrame >= 95, 600, "play up to the drop");
        if (gone == Gone.Dropped)
        {
            Drop(m, 1);
        }
        else
        {
            m.Online(1).Leave();
        }
        m.RunUntil(() => m.Online(0).SeatTakenOver(2), 30, "the computer taking P3 over");

        // Thirty frames asked for in one turn, no time gone by: as a host stepping as fast as it can would.
        m.Use(0);
        var turn = m.Machines[0].Screens.Host.StepGated(m.Time, 30);
        Assert.InRange(turn.Stepped, least, most);
    }

    private static string TraceOf(OnlineMachines m, int i)
    {
        using var file = new FileStream(m.TracePaths[i], FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(file).ReadToEnd();
    }

    private static void NextMatch(OnlineMachines m)
    {
        m.Use(0);
        m.Machines[0].Screens.Press(m.Machines[0].Result.next!);
    }

    /// <summary>The host's play lines of the match and those of every machine since its last start or catch-up agree, and so do the hashes.</summary>
    private static void AssertSameMatch(OnlineMachines m)
    {
        var hostLines = LastMatchLines(m, 0);
        var hash = m.Online(0).MatchHash();
        for (var i = 1; i < m.Machines.Length; i++)
        {
            Assert.Equal(hostLines, LastMatchLines(m, i));
            Assert.Equal(hash, m.Online(i).MatchHash());
        }
    }

    private static string[] LastMatchLines(OnlineMachines m, int i)
    {
        m.Use(i);
        var lines = File.ReadAllLines(m.TracePaths[i]);
        var from = Array.FindLastIndex(lines, l => l.Contains("\"ev\":\"stage\"", StringComparison.Ordinal));
        return lines[(from + 1)..].Where(OnlineMachines.IsPlayLine).ToArray();
    }

    private static void Drop(OnlineMachines m, int i) => LoopbackNetwork.Sever(m.Online(i).Endpoint!);

    private static void Rejoin(OnlineMachines m, int i)
    {
        m.RunUntil(() => m.Online(i).State is OnlineState.Ended or OnlineState.Refused, 30, "the dropped machine noticing");
        Assert.True(m.Online(i).Join(LoopbackNetwork.Address + ":" + OnlineMachines.Port, OnlineMachines.Code), m.Online(i).LastError);
    }
}
