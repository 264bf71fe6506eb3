using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FuseParty.Tests.Window;

/// <summary>
/// Listens to raylib's final mix, after every volume, pause and voice has had its say: what a player
/// would hear. It keeps the loudest sample since the last <see cref="Reset"/>. One meter per process, as raylib has one mixer.
/// </summary>
internal static unsafe class MixMeter
{
    /// <summary>Quieter than this counts as silence (a 16-bit sample step is about 3e-5).</summary>
    public const float Audible = 1e-3f;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private static int _periods;
    private static float _peak;

    public static int Periods => Volatile.Read(ref _periods);
    public static float Peak => Volatile.Read(ref _peak);

    public static void Attach() => Raylib.AttachAudioMixedProcessor(&Process);

    public static void Detach() => Raylib.DetachAudioMixedProcessor(&Process);

    public static void Reset()
    {
        Volatile.Write(ref _peak, 0f);
        Volatile.Write(ref _periods, 0);
    }

    /// <summary>
    /// Lets the mixer hand out <paramref name="periods"/> more stretches, calling <paramref name="feed"/>
    /// in between (music streams need feeding), then starts measuring afresh: what was mixed before
    /// a change took hold is forgotten (raylib's converter still holds a few samples from before).
    /// </summary>
    public static void Settle(Action feed, int periods = 3)
    {
        WaitForPeriods(periods, feed);
        Reset();
    }

    /// <summary>Waits until the mixer has handed out <paramref name="periods"/> stretches since the reset.</summary>
    public static void WaitForPeriods(int periods, Action feed)
    {
        var start = Periods;
        var clock = Stopwatch.StartNew();
        while (Periods - start < periods)
        {
            Assert.True(clock.Elapsed < Patience, $"the mixer handed out only {Periods - start} of {periods} stretches within {Patience.TotalSeconds} s");
            feed();
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits, feeding, until the mix has been at least <paramref name="level"/> loud.</summary>
    public static void WaitForLevel(float level, Action feed)
    {
        var clock = Stopwatch.StartNew();
        while (Peak < level)
        {
            Assert.True(clock.Elapsed < Patience, $"the mix stayed at {Peak} instead of reaching {level}");
            feed();
            Thread.Sleep(2);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames)
    {
        // raylib mixes in 32-bit floats, two channels.
        var samples = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        var loudest = 0f;
        foreach (var s in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(s));
        }
        if (loudest > Volatile.Read(ref _peak))
        {
            Volatile.Write(ref _peak, loudest);
        }
        Interlocked.Increment(ref _periods);
    }
}
