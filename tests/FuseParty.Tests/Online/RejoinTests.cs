using FuseParty.Game.Online;
using FuseParty.Tests.Screens;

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
        { 800, 150 },
        // Back only after the 30 s: the seats stopped counting, the machine still plays the match out.
        { 200, Grace + 60 },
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
        if (!m.Party(0).inMatch)
        {
            // The match was over before the machine came back: nothing to catch up on.
            return;
        }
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
        m.RunUntil(() => m.Online(i).State == OnlineState.Ended, 30, "the dropped machine noticing");
        Assert.True(m.Online(i).Join(LoopbackNetwork.Address + ":" + OnlineMachines.Port, OnlineMachines.Code), m.Online(i).LastError);
    }
}
