using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Logging;
using FuseParty.Host.Network;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// A peer that sends the same bad thing over and over: the host's log keeps its first few lines and
/// a count now and then, and the peer loses its connection or its tries. Machines stepped side by
/// side over the in-process network, so time is counted in turns.
/// </summary>
public sealed class PeerFloodTests
{
    [Fact]
    public void AMachineThatKeepsSendingMalformedMessagesIsCutOffAndTheLogKeepsFiveLinesAndACount()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 2, wins: 1);
        m.Start();
        m.RunUntil(() => m.Online(1).MatchFrame >= 40, 400, "the match under way");

        var endpoint = m.Online(1).Endpoint!;
        for (var i = 0; i < 2000; i++)
        {
            LoopbackNetwork.Inject(endpoint, LoopbackNetwork.FirstPeer(endpoint), NetChannel.Match, [99, 1, 2, 3]);
        }
        m.StepAll();

        var host = m.Online(0);
        Assert.Equal(32, host.MalformedCount);
        Assert.Equal(OnlineState.Ended, m.Online(1).State);
        m.RunUntil(() => m.ShowsResult(0), 12000, "the match's result on the host");
        Assert.True(host.SeatTakenOver(1), "the computer plays the seat of the machine cut off");

        var log = m.Machines[0].Screens.Host.MemoryLog;
        m.RunUntil(() => log.Contains(LogLevel.Warning, "without a line of their own"), 30 * 31, "the count of lines left out");
        Assert.Equal(5, log.Lines.Count(l => l.Message.StartsWith("Dropped a malformed network message", StringComparison.Ordinal)));
        Assert.True(log.Contains(LogLevel.Warning, "27 more malformed network messages dropped without a line of their own (32 in all)."));
        Assert.True(log.Contains(LogLevel.Warning, "Ended the connection of"));
    }

    [Fact]
    public void AnAddressThatKeepsTryingToJoinIsToldToWaitAndMayTryAgainAFewSecondsLater()
    {
        using var m = new OnlineMachines(2);
        m.HostWithAJoinerReady();

        var reasons = new List<string?>();
        for (var i = 0; i < 50; i++)
        {
            Assert.True(m.Online(1).Join(LoopbackNetwork.Address + ":" + OnlineMachines.Port, "ZZZZZZ"));
            m.RunUntil(() => m.Online(1).State != OnlineState.Connecting, 10, "the host's answer");
            reasons.Add(m.Online(1).RefusedReason);
        }

        Assert.Equal(Enumerable.Repeat("Wrong party code", 5), reasons.Take(5));
        Assert.All(reasons.Skip(5), r => Assert.Equal(OnlineParty.TooManyTries, r));
        var log = m.Machines[0].Screens.Host.MemoryLog;
        Assert.Equal(5, log.Lines.Count(l => l.Message.StartsWith("Refused a machine at", StringComparison.Ordinal)));

        // Five seconds on, the address may try once more, and the right code takes it in.
        for (var t = 0; t < 5 * 30; t++)
        {
            m.StepAll();
        }
        Assert.True(m.Online(1).Join(LoopbackNetwork.Address + ":" + OnlineMachines.Port, OnlineMachines.Code));
        m.RunUntil(() => m.Online(1).State == OnlineState.Joined, 30, "the join after the wait");
        m.RunUntil(() => log.Contains(LogLevel.Warning, "more machines refused without a line of their own"), 30 * 31, "the count of refusals left out");
    }
}
