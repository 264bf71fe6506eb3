namespace FuseParty.Host.Network;

/// <summary>
/// The last round trips the pings to one peer brought back, and their median. A ping can only come
/// back late, never early: a busy machine, a collection or a resent packet makes one sample jump,
/// and an average would carry that jump into the input delay of a whole match. The median moves
/// only when at least half the samples do, so it reads the trip the presses will take.
/// </summary>
internal sealed class RoundTripSamples
{
    /// <summary>Samples kept: about three seconds of pings at five a second.</summary>
    public const int Kept = 16;

    private readonly int[] _ms = new int[Kept];
    private readonly int[] _sorted = new int[Kept];
    private int _count;
    private int _next;

    public int Count => _count;

    public void Add(int roundTripMs)
    {
        _ms[_next] = Math.Max(0, roundTripMs);
        _next = (_next + 1) % Kept;
        _count = Math.Min(_count + 1, Kept);
    }

    public void Clear()
    {
        _count = 0;
        _next = 0;
    }

    /// <summary>The median of the samples kept, in milliseconds; -1 with none.</summary>
    public double Median()
    {
        if (_count == 0)
        {
            return -1;
        }
        var sorted = _sorted.AsSpan(0, _count);
        _ms.AsSpan(0, _count).CopyTo(sorted);
        sorted.Sort();
        return (sorted[(_count - 1) / 2] + sorted[_count / 2]) / 2.0;
    }
}
