using System.Diagnostics;

namespace FuseParty.Host.Diagnostics;

/// <summary>
/// Counts the reads of the process-wide doors (<c>Scene.Main</c> and the game's <c>Instance</c> doors)
/// in a counting build, so a test can hold per-frame play to none. The count is kept per thread: a
/// test measures the frames it plays itself, whatever other tests run beside it. Outside the counting
/// build (<c>COUNT_GLOBAL_READS</c>, set in Debug) the calls are compiled away and cost nothing.
/// </summary>
public static class GlobalReads
{
    [ThreadStatic]
    private static long _count;

    /// <summary>Whether this build counts at all.</summary>
#if COUNT_GLOBAL_READS
    public static bool Counted => true;
#else
    public static bool Counted => false;
#endif

    /// <summary>Reads counted on this thread so far.</summary>
    public static long OnThisThread => _count;

    /// <summary>Called by every door as it is read.</summary>
    [Conditional("COUNT_GLOBAL_READS")]
    public static void Note() => _count++;
}
