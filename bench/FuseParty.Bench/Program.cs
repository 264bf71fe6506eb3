/*
 * Chooses a benchmark by the first argument and returns its exit code. Without a known command,
 * --quick runs the busy scene once and prints its figures, and anything else goes to
 * BenchmarkDotNet. The two commands ending in -clients are the far side of the meeting and relay
 * benchmarks, which start this program again as a child process.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace FuseParty.Bench;

public static class Program
{
    private const int WarmUpFrames = 3000;
    private const int MeasuredFrames = 100_000;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "meeting")
        {
            return MeetingBenchmark.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "meeting-clients")
        {
            return MeetingBenchmark.RunClients(args[1..]);
        }
        if (args.Length > 0 && args[0] == "meeting-relay-clients")
        {
            return RelayBenchmark.RunClients(args[1..]);
        }
        if (args.Length > 0 && args[0] == "stage")
        {
            return StageBenchmark.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "rejoin")
        {
            return RejoinBenchmark.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "replay")
        {
            return ReplayBenchmark.Run(args[1..]);
        }
        // Must stand before the plain startup check, which would match these arguments too.
        if (args.Length > 1 && args[0] == "startup" && args[1] == "--window")
        {
            return WindowStartupBenchmark.Run(args[2..]);
        }
        if (args.Length > 0 && args[0] == "startup")
        {
            return StartupBenchmark.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "window")
        {
            return WindowBenchmark.Run(args[1..]);
        }
        // Accepted at any position, but only reached when no command above matched.
        if (args.Contains("--quick"))
        {
            return Quick();
        }
        // One core, as a phone's main thread would have: the lowest the caller gave this process.
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithAffinity(OneCore.Mask()));
        BenchmarkRunner.Run<FrameBenchmark>(config, args);
        return 0;
    }

    /// <summary>A short run that prints the figures: frames per second on one core and bytes per frame.</summary>
    private static int Quick()
    {
        // Pinned before the scene is built, so building and warm-up run on the same core as the
        // measurement.
        OneCore.Pin();
        using var bench = new BenchScene();
        var host = bench.Host;
        // Warm-up compiles the hot code and lets the scene reach its steady state; the readings
        // below come after it, so its contacts, steps and allocations are subtracted.
        host.StepFrames(WarmUpFrames);

        var ticksBefore = host.Clock.PhysicsTickCount;
        var contactsBefore = bench.Contacts.Begins + bench.Contacts.Continues + bench.Contacts.Ends;
        var beginsBefore = bench.Contacts.Begins;
        var endsBefore = bench.Contacts.Ends;
        var stepsBefore = bench.TaskSteps;
        var gcBefore = GC.CollectionCount(0);
        // Counts this thread's allocations only. It is read just before the watch starts and again
        // before any printing, so the strings made for the report stay out.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.StepFrames(MeasuredFrames);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var fps = MeasuredFrames / watch.Elapsed.TotalSeconds;
        var contacts = bench.Contacts.Begins + bench.Contacts.Continues + bench.Contacts.Ends - contactsBefore;
        Print("objects", host.Scene.ObjectCount);
        Print("trigger volumes", host.Scene.Physics.VolumeCount);
        Print("running frame tasks", host.Scene.Tasks.RunningCount);
        Print("frames measured", MeasuredFrames);
        // The cast keeps the fraction: 30000 ticks over 100000 frames print as 0.3, where
        // whole-number division would give 0.
        Print("physics ticks per frame", (double)(host.Clock.PhysicsTickCount - ticksBefore) / MeasuredFrames);
        Print("contact calls per frame", (double)contacts / MeasuredFrames);
        Print("contact begins", bench.Contacts.Begins - beginsBefore);
        Print("contact ends", bench.Contacts.Ends - endsBefore);
        Print("task steps per frame", (double)(bench.TaskSteps - stepsBefore) / MeasuredFrames);
        Print("frames per second", fps);
        // At 50000 frames per second this is 20.
        Print("microseconds per frame", 1e6 / fps);
        Print("bytes allocated per frame", (double)bytes / MeasuredFrames);
        Print("gen0 collections", GC.CollectionCount(0) - gcBefore);
        return 0;
    }

    /// <summary>
    /// Whole values print without decimals and others with at most three, so 3 stays 3 and 0.12345
    /// becomes 0.123. The invariant culture keeps the decimal point the same on each machine.
    /// </summary>
    private static void Print(string name, double value) =>
        Console.WriteLine(name.PadRight(28) + value.ToString(value % 1 == 0 ? "0" : "0.###", CultureInfo.InvariantCulture));
}
