using System.Diagnostics;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// Paces the drawn frames at the display's refresh rate. Vertical sync is asked for when the window
/// opens; where the display does not say its rate (Xvfb) this waits out the rest of each frame itself
/// at 60 frames per second, and where vertical sync turns out not to be honoured (frames come much
/// faster than the rate) it does the same at the display's rate.
/// Also measures each drawn frame's real length for the game's steps.
/// </summary>
internal sealed class DisplayClock
{
    public const int FallbackRate = 60;

    /// <summary>Sleeping is coarse; the last part of a wait spins so frames start on time.</summary>
    private static readonly double SpinSeconds = 0.0015;

    /// <summary>Frames watched after a rate change to see whether vertical sync holds them back.</summary>
    private const int ProbeFrames = 60;

    private readonly bool _uncapped;
    private long _deadline;
    private long _lastStart;
    private bool _selfPaced;
    private int _probed;
    private int _fast;

    public DisplayClock(bool uncapped)
    {
        _uncapped = uncapped;
        // raylib's own wait would double ours.
        Raylib.SetTargetFPS(0);
        RefreshRate();
    }

    /// <summary>Drawn frames per second aimed at; 0 when uncapped.</summary>
    public int Rate { get; private set; }

    /// <summary>Reads the display's rate again (after a move to another screen or into full screen).</summary>
    public void RefreshRate()
    {
        (Rate, _selfPaced) = PacingFor(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), _uncapped);
        _probed = 0;
        _fast = 0;
    }

    /// <summary>
    /// The rate to draw at for a display that reports <paramref name="measured"/> frames per second
    /// (0 when it does not say), and whether this clock must wait out each frame itself.
    /// </summary>
    internal static (int Rate, bool SelfPaced) PacingFor(int measured, bool uncapped) =>
        (uncapped ? 0 : measured > 0 ? measured : FallbackRate, measured <= 0);

    /// <summary>Starts a drawn frame; returns the real seconds since the previous one started (0 for the first).</summary>
    public double BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var elapsed = _lastStart == 0 ? 0.0 : (now - _lastStart) / (double)Stopwatch.Frequency;
        _lastStart = now;
        if (!_selfPaced && Rate > 0 && elapsed > 0 && _probed < ProbeFrames)
        {
            _probed++;
            _fast += elapsed < 0.75 / Rate ? 1 : 0;
            _selfPaced = _probed == ProbeFrames && _fast > ProbeFrames * 3 / 4;
        }
        return elapsed;
    }

    /// <summary>The next frame's elapsed time counts from now, not from the previous frame's start.</summary>
    public void SkipPause() => _lastStart = Stopwatch.GetTimestamp();

    /// <summary>Waits until the next frame is due, after the swap.</summary>
    public void WaitForNextFrame()
    {
        if (Rate <= 0 || !_selfPaced)
        {
            return;
        }
        var period = Stopwatch.Frequency / Rate;
        var now = Stopwatch.GetTimestamp();
        // Deadlines follow each other, not the frames' ends, so the rate does not drift; after a
        // stall of more than a frame the schedule starts again from now instead of racing.
        _deadline = _deadline == 0 || now - _deadline > period ? now + period : _deadline + period;
        var spin = (long)(SpinSeconds * Stopwatch.Frequency);
        while (true)
        {
            var left = _deadline - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }
            if (left > spin)
            {
                Thread.Sleep((int)Math.Max(1, (left - spin) * 1000 / Stopwatch.Frequency));
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }
}
