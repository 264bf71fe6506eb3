using System.Diagnostics;

namespace FuseParty.Window;

/// <summary>
/// When the game's build and the window's opening ran, as stopwatch timestamps. The build needs no
/// GL, so it runs on a worker while raylib opens the window, the longest wait of the start-up; the
/// development build's start-up line says how long the two ran at once, which is nothing when the
/// build is made to wait for the window or the window for the build.
/// </summary>
internal readonly record struct StartupSpans(long BuildStarted, long BuildEnded, long WindowStarted, long WindowEnded)
{
    public double BuildMilliseconds => Milliseconds(BuildStarted, BuildEnded);

    public double WindowMilliseconds => Milliseconds(WindowStarted, WindowEnded);

    /// <summary>How long both ran at once: from the later start to the earlier end, nothing when one ended before the other began.</summary>
    public double OverlapMilliseconds => Milliseconds(Math.Max(BuildStarted, WindowStarted), Math.Min(BuildEnded, WindowEnded));

    private static double Milliseconds(long from, long to) => to <= from ? 0 : (to - from) * 1000.0 / Stopwatch.Frequency;
}
