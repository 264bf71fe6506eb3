/*
 * Tests the two halves of taking in a catch-up: the Receiver, which joins chunks into one run of
 * bytes, and Decode, which turns those bytes into a MatchCatchUp or gives a fault. Sound builds a
 * valid catch-up, and the tests encode it, damage it or send it in pieces.
 */
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Game.Replays;
using FuseParty.Host.Time;

namespace FuseParty.Tests.Online;

/// <summary>What a machine coming back is sent, checked whole before a frame of it is played: bytes from the host are no more trusted than any peer's.</summary>
public sealed class MatchCatchUpTests
{
    // Frame 3: P1 pressed; frame 5: P2 paused.
    private static readonly byte[] Presses = [3, 0x01, 2, 0x80 | 0x10];

    /// <summary>
    /// The last press is at frame 5 of 9 and machine 1 is among the machines listed, so the
    /// defaults decode without a fault. A test changes one argument to break one rule.
    /// </summary>
    private static MatchCatchUp Sound(int machine = 1, MatchEvent[]? events = null) => new(machine, new byte[16],
        new Replay(GameVersion.Text, ReplayKind.OnlineMatch, new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc), Level: 2, Latest: 0, Best: 0,
            ExtraLife: false, Banner: false, Departure: false, Assists: 0, InputDelay: 1, PartyNo: 1, Seed: 77, Draws: 0,
            new ClockPosition(500, 800, 16.6, 16.6, 0.013, 1f, 1f / 30f), new System.Numerics.Vector2(540, 960), [], Party: [1, 2, 3], Frames: 9, Presses, Result: ""),
        [new(0, 1, "host"), new(1, 2, "friend")],
        events ?? [new(MatchEventKind.Drop, 1, 4, 904), new(MatchEventKind.Back, 1, 20, 20)]);

    [Fact]
    public void ACatchUpReadsBackAsItWasWrittenWhateverTheChunksItCameIn()
    {
        var bytes = Sound().Encode();
        var receiver = new MatchCatchUp.Receiver();
        var whole = false;
        // Steps of 7 bytes leave a last chunk that may be shorter, hence the Min. Only the answer
        // to the last Take is kept, and it must be true.
        for (var at = 0; at < bytes.Length; at += 7)
        {
            whole = receiver.Take(bytes.Length, at, bytes.AsSpan(at, Math.Min(7, bytes.Length - at)));
        }

        Assert.True(whole);
        var read = MatchCatchUp.Decode(receiver.Whole, out var fault);
        Assert.Null(fault);
        Assert.Equal(1, read!.Machine);
        Assert.Equal([new(0, 1, "host"), new(1, 2, "friend")], read.Machines);
        Assert.Equal(Sound().Events, read.Events);
        Assert.Equal(Presses, read.Match.Presses);
        Assert.Equal(9, read.Match.Frames);
    }

    /// <summary>
    /// The first three rows damage the encoded bytes. The others ignore them and encode a catch-up
    /// that contradicts itself, such as machine 3 where only 0 and 1 are listed; Encode lets it
    /// through, so Decode has to refuse it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^3] },
        { "one byte more", b => [.. b, 0] },
        { "another format", b => [2, .. b[1..]] },
        { "this machine not among the machines", b => Sound(machine: 3).Encode() },
        { "a return for a machine not in the match", b => Sound(events: [new(MatchEventKind.Back, 2, 20, 20)]).Encode() },
        { "a change of seats of no kind", b => Sound(events: [new((MatchEventKind)7, 1, 20, 20)]).Encode() },
        { "presses beyond the match's frames", b => FourFramesLong() },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedCatchUpIsRefusedWithItsReason(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(Sound().Encode());

        var read = MatchCatchUp.Decode(bytes, out var fault);
        Assert.True(read is null, what + " was taken");
        Assert.False(string.IsNullOrEmpty(fault));
    }

    /// <summary>
    /// In row order: a gap (10 bytes held, the next chunk at 20), a total that changes, a total
    /// over the limit, a chunk over the limit, and a chunk ending at 21 of 20.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 10, 100, 20, 10)]
    [InlineData(100, 0, 10, 101, 10, 10)]
    [InlineData(MatchCatchUp.MaxBytes + 1, 0, 10, 0, 0, 0)]
    [InlineData(100, 0, 10, 100, 10, MatchCatchUp.ChunkBytes + 1)]
    [InlineData(20, 0, 10, 20, 10, 11)]
    public void AChunkOutOfPlaceSpoilsTheWhole(int total, int at, int n, int total2, int at2, int n2)
    {
        var receiver = new MatchCatchUp.Receiver();
        receiver.Take(total, at, new byte[n]);
        // A total2 of 0 means the first chunk alone must spoil the receiver, so no second one is
        // sent.
        Assert.False(total2 > 0 && receiver.Take(total2, at2, new byte[n2]), "the second chunk completed a whole");

        Assert.False(receiver.Sound);
        Assert.True(receiver.Whole.IsEmpty);
    }

    /// <summary>
    /// Frames drops to 4 while the presses still reach frame 5.
    /// </summary>
    private static byte[] FourFramesLong()
    {
        var c = Sound();
        return new MatchCatchUp(1, c.Token, c.Match with { Frames = 4 }, c.Machines, c.Events).Encode();
    }
}
