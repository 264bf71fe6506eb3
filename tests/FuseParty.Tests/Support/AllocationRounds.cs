namespace FuseParty.Tests.Support;

/// <summary>
/// What a piece of work allocates on the thread that does it, measured in several rounds; for every
/// allocation test. Under load the runtime now and then counts a few kilobytes of its own against a
/// thread that allocated nothing (seen in code that cannot allocate, such as the input latch, about
/// once in a few hundred rounds on a busy machine), while work that allocates does so in every round.
/// So the quietest round is the measure, and the others are in the message.
/// </summary>
internal readonly struct AllocationRounds
{
    public const int Count = 3;

    private readonly long[] _bytes;

    private AllocationRounds(long[] bytes) => _bytes = bytes;

    /// <summary>Runs <paramref name="round"/> <see cref="Count"/> times, each measured on this thread.</summary>
    public static AllocationRounds Measure(Action round)
    {
        var bytes = new long[Count];
        for (var i = 0; i < Count; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return new AllocationRounds(bytes);
    }

    /// <summary>Bytes of the round that allocated least.</summary>
    public long Quietest => _bytes.Min();

    public override string ToString() => "bytes allocated in each round: " + string.Join(", ", _bytes);
}
