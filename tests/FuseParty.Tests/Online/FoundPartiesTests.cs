using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

public sealed class FoundPartiesTests
{
    /// <summary>The README's promise: the list of parties found holds at most 32.</summary>
    private const int Listed = 32;

    [Fact]
    public void MoreAnswersThanTheListHoldsKeepTheFirstPartiesFoundAndStillUpdateThem()
    {
        using var m = new OnlineMachines(2);
        m.Use(0);
        m.Machines[0].OpenLobby();
        m.Machines[0].PressKeys(0);
        Assert.True(m.Online(0).Host(OnlineMachines.Port, OnlineMachines.Code));
        var answer = new byte[256];
        var length = m.Online(0).AnswerDiscovery(answer);
        Assert.True(length > 0, "a host answers a discovery");

        var finder = m.Online(1);
        for (var i = 1; i <= Listed + 8; i++)
        {
            finder.OnPartyFound("10.0.0." + i, OnlineMachines.Port, answer.AsSpan(0, length));
        }

        Assert.Equal(Listed, finder.Discovered.Count);
        Assert.Equal(Enumerable.Range(1, Listed).Select(i => "10.0.0." + i), finder.Discovered.Select(p => p.Address));

        // A party already listed that answers again with another seat count is brought up to date in its place.
        m.Use(0);
        m.Machines[0].PressKeys(1);
        length = m.Online(0).AnswerDiscovery(answer);
        finder = m.Online(1);
        finder.OnPartyFound("10.0.0.5", OnlineMachines.Port, answer.AsSpan(0, length));
        Assert.Equal(Listed, finder.Discovered.Count);
        Assert.Equal(("10.0.0.5", 2), (finder.Discovered[4].Address, finder.Discovered[4].Seats));
    }
}
