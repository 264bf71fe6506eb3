using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// How far ahead a press is played: under one game frame of 1/30 s of round trip (a local network),
/// at the next frame; from one frame on, the round trip in frames, rounded up, and one frame more,
/// never more than 10, from the largest round trip to any machine.
/// </summary>
public sealed class InputDelayTests
{
    [Theory]
    // No round trip at all, or one well within a frame: the press plays at the next frame.
    [InlineData(new[] { 0.0 }, 1)]
    [InlineData(new[] { 2.0 }, 1)]
    [InlineData(new[] { 10.0 }, 1)]
    // Just under, at and just over one frame of 33.3 ms: from a frame on, the frame more comes back.
    [InlineData(new[] { 33.0 }, 1)]
    [InlineData(new[] { 1000.0 / 30.0 }, 2)]
    [InlineData(new[] { 34.0 }, 3)]
    [InlineData(new[] { 50.0 }, 3)]
    [InlineData(new[] { 66.0 }, 3)]
    [InlineData(new[] { 67.0 }, 4)]
    // Exactly three frames: rounded up it stays three, and the frame more makes four.
    [InlineData(new[] { 100.0 }, 4)]
    [InlineData(new[] { 150.0 }, 6)]
    [InlineData(new[] { 266.0 }, 9)]
    // Past eight frames the ceiling of ten holds.
    [InlineData(new[] { 267.0 }, 10)]
    [InlineData(new[] { 300.0 }, 10)]
    [InlineData(new[] { 2000.0 }, 10)]
    // With two guests the farther one decides, whichever joined first.
    [InlineData(new[] { 150.0, 20.0 }, 6)]
    [InlineData(new[] { 20.0, 234.0 }, 9)]
    [InlineData(new[] { 60.0, 60.0 }, 3)]
    // Both on the local network: still the next frame; one of them beyond a frame sets the delay.
    [InlineData(new[] { 5.0, 30.0 }, 1)]
    [InlineData(new[] { 5.0, 40.0 }, 3)]
    public void EveryMachinePlaysTheMatchAtTheDelayTheLargestRoundTripAsks(double[] roundTrips, int frames)
    {
        using var m = new OnlineMachines(roundTrips.Length + 1);
        var seats = new int[roundTrips.Length + 1];
        Array.Fill(seats, 1);
        m.Gather(seats, ai: 2, wins: 1);
        for (var i = 0; i < roundTrips.Length; i++)
        {
            LoopbackNetwork.SetRoundTrip(m.Online(i + 1).Endpoint!, roundTrips[i]);
        }

        m.Start();
        m.RunUntil(() => Enumerable.Range(0, seats.Length).All(i => m.Online(i).MatchFrame > 0), 200, "every machine in the match");

        Assert.Equal(roundTrips.Max(), m.Online(0).RoundTripMs);
        for (var i = 0; i < seats.Length; i++)
        {
            Assert.Equal(frames, m.Online(i).InputDelayFrames);
        }
    }
}
