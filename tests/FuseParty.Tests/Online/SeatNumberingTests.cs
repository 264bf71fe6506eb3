using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>P1 to P4 across the machines: the host's players first, then each machine's in the order it joined, alike on every machine.</summary>
public sealed class SeatNumberingTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 1 })]
    [InlineData(new[] { 2, 1, 1 })]
    [InlineData(new[] { 1, 1, 2 })]
    [InlineData(new[] { 1, 3 })]
    public void SeatsGoToTheHostFirstThenToEachMachineInTheOrderItJoined(int[] seats)
    {
        using var m = new OnlineMachines(seats.Length);
        m.Gather(seats);

        // Machine i joined i-th, so its players hold the seats after those of the machines before it.
        var owner = new List<int>();
        for (var i = 0; i < seats.Length; i++)
        {
            owner.AddRange(Enumerable.Repeat(i, seats[i]));
        }
        for (var i = 0; i < seats.Length; i++)
        {
            var online = m.Online(i);
            var local = Enumerable.Range(0, owner.Count).Select(online.IsLocalSeat).ToArray();
            Assert.Equal(owner.Select(o => o == i).ToArray(), local);
            Assert.Equal(owner.Count, m.Party(i).seats.Count);
        }
    }
}
