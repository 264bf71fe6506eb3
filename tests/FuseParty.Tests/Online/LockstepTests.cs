using FuseParty.Game.Core;

namespace FuseParty.Tests.Online;

public sealed class LockstepTests
{
    [Theory]
    [InlineData(new[] { 1, 1 }, 2)]
    [InlineData(new[] { 2, 1 }, 3)]
    [InlineData(new[] { 1, 1, 2 }, 1)]
    public void Every_machine_plays_the_same_match_to_the_same_result(int[] seats, int ai)
    {
        using var m = new OnlineMachines(seats.Length);
        m.Gather(seats, ai: ai, wins: 3);
        m.Start();
        m.RunToResults();

        var host = m.Party(0);
        var (winner, outOrder, match) = (host.winner, host.outOrder.ToArray(), host.match);
        var hostLines = m.PlayLines(0);
        Assert.Contains(hostLines, l => l.Contains("\"ev\":\"throw\"", StringComparison.Ordinal));
        for (var i = 1; i < seats.Length; i++)
        {
            var party = m.Party(i);
            Assert.Equal(match, party.match);
            Assert.Equal(winner, party.winner);
            Assert.Equal(outOrder, party.outOrder.ToArray());
            Assert.Equal(hostLines, m.PlayLines(i));
            Assert.False(m.Online(i).OutOfSync);
        }
    }
}
