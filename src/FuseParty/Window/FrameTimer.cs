using System.Diagnostics;

namespace FuseParty.Window;

/// <summary>
/// Keeps the durations of the latest frames (a fixed ring, nothing allocated per frame) for the
/// development build's frame-time report.
/// </summary>
internal sealed class FrameTimer
{
    private readonly double[] _ring;
    private long _count;
    private long _start;

    public FrameTimer(int capacity = 8192) => _ring = new double[capacity];

    public long Count => _count;

    /// <summary>The longest frame since the start, in milliseconds.</summary>
    public double Longest { get; private set; }

    /// <summary>The latest frame's duration in milliseconds.</summary>
    public double Latest => _count == 0 ? 0 : _ring[(_count - 1) % _ring.Length];

    public void Begin() => _start = Stopwatch.GetTimestamp();

    /// <summary>Forgets the kept frames (not the longest, which the start-up report reads).</summary>
    public void Restart() => _count = 0;

    public void End()
    {
        var ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        _ring[_count % _ring.Length] = ms;
        _count++;
        Longest = Math.Max(Longest, ms);
    }

    /// <summary>Median, 95th percentile and longest of the kept frames, skipping the first <paramref name="warmUp"/> frames of the run.</summary>
    public (double Median, double P95, double Max, int Frames) Summary(int warmUp)
    {
        var kept = (int)Math.Min(_count, _ring.Length);
        var first = Math.Max(_count - kept, Math.Min(warmUp, _count));
        var n = (int)(_count - first);
        if (n <= 0)
        {
            return (0, 0, 0, 0);
        }
        var samples = new double[n];
        for (var i = 0; i < n; i++)
        {
            samples[i] = _ring[(first + i) % _ring.Length];
        }
        Array.Sort(samples);
        return (samples[n / 2], samples[Math.Min(n - 1, (int)(n * 0.95))], samples[n - 1], n);
    }
}
