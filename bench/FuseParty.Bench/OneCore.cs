using System.Diagnostics;
using System.Numerics;
using System.Runtime.Versioning;

namespace FuseParty.Bench;

/// <summary>
/// One core, as a phone's main thread would have: the lowest of the cores the process was given, so
/// whoever starts it (with taskset, say) chooses which one. Processor 0 is the busiest on a shared
/// machine, and a fixed pick would also step outside the cores a caller set aside.
/// </summary>
internal static class OneCore
{
    [SupportedOSPlatformGuard("linux")]
    [SupportedOSPlatformGuard("windows")]
    private static bool CanChoose => OperatingSystem.IsLinux() || OperatingSystem.IsWindows();

    /// <summary>The core pinned to, or -1 where this system does not let a process choose.</summary>
    public static int Pin()
    {
        if (!CanChoose)
        {
            return -1;
        }
        var mask = Mask();
        using var self = Process.GetCurrentProcess();
        self.ProcessorAffinity = mask;
        return BitOperations.TrailingZeroCount((ulong)(long)mask);
    }

    /// <summary>The affinity mask of that core, for a process started from this one.</summary>
    public static nint Mask()
    {
        if (!CanChoose)
        {
            return 1;
        }
        using var self = Process.GetCurrentProcess();
        return (nint)(long)LowestOf((ulong)(long)self.ProcessorAffinity);
    }

    /// <summary>The affinity mask of the lowest core in <paramref name="allowed"/>; core 0 for an empty mask, as no process runs on none.</summary>
    public static ulong LowestOf(ulong allowed) => allowed == 0 ? 1UL : allowed & (~allowed + 1);
}
