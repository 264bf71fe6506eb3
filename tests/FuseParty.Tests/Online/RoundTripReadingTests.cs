using FuseParty.Host.Network;

namespace FuseParty.Tests.Online;

/// <summary>
/// The round trip a match's input delay is set from: the median of the last pings, so one ping that
/// came back late (a busy machine, a resent packet) leaves a local network's delay at one frame.
/// </summary>
public sealed class RoundTripReadingTests
{
    [Theory]
    // A local network: one ping late by a collection or a resend, or two of five, moves nothing.
    [InlineData(new[] { 2, 2, 2, 2, 2 }, 2.0)]
    [InlineData(new[] { 2, 2, 140, 2, 2 }, 2.0)]
    [InlineData(new[] { 4, 2, 90, 2, 70 }, 4.0)]
    // The first ping alone is the reading; two are read halfway.
    [InlineData(new[] { 6 }, 6.0)]
    [InlineData(new[] { 4, 10 }, 7.0)]
    // When most pings take longer, the network did: the reading follows.
    [InlineData(new[] { 2, 60, 2, 60, 60 }, 60.0)]
    // 80 ms +- 20 ms with a resent ping among them.
    [InlineData(new[] { 80, 62, 97, 300, 75, 84 }, 82.0)]
    public void TheReadingIsTheMedianOfThePings(int[] pings, double reading)
    {
        var trips = new RoundTripSamples();
        foreach (var ping in pings)
        {
            trips.Add(ping);
        }

        Assert.Equal(reading, trips.Median());
    }

    [Fact]
    public void OnlyTheLastThreeSecondsOfPingsCountAndANewPeerStartsWithNone()
    {
        var trips = new RoundTripSamples();
        Assert.Equal(-1, trips.Median());
        // Three seconds of a slow network, then five pings a second for over three seconds of a fast one.
        for (var i = 0; i < 16; i++)
        {
            trips.Add(200);
        }
        for (var i = 0; i < 16; i++)
        {
            trips.Add(3);
        }
        Assert.Equal(3, trips.Median());

        trips.Clear();
        Assert.Equal(-1, trips.Median());
        trips.Add(50);
        Assert.Equal(50, trips.Median());
    }
}
