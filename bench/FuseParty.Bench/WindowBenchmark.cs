using System.Diagnostics;
using System.Globalization;
using FuseParty.Rendering;
using FuseParty.Window;

namespace FuseParty.Bench;

/// <summary>
/// The window's drawn frame against raylib alone drawing the same frame. The game plays with the
/// autoplay bot and no frame cap; in one process and one window, blocks of 60 drawn game frames
/// alternate with blocks of 60 frames replayed from the raylib calls the game issued in the frame
/// right after its block (the same meshes, materials, transforms, uniforms, shapes and text, in
/// order). The ratio of the medians is the game's own cost on top of the drawing: the machine's
/// noise falls on both halves alike. Only pairs whose game frames were all in play count. Needs an
/// X display of at least 1080 x 1920 (xvfb-run -s "-screen 0 1200x2000x24").
/// </summary>
public static class WindowBenchmark
{
    private const int BlockFrames = 60;
    private const int DefaultPairs = 20;
    private const int MaxFramesToPlay = 20_000;
    private static readonly (int Width, int Height)[] Sizes = { (540, 960), (1080, 1920) };

    public static int Run(string[] args)
    {
        using var display = DisplayProbe.Hold();
        if (display is null)
        {
            Console.Error.WriteLine("window: needs an X display; run under xvfb-run -a -s \"-screen 0 1200x2000x24\"");
            return 2;
        }
        var inv = CultureInfo.InvariantCulture;
        var pairs = args.Length > 0 ? int.Parse(args[0], inv) : DefaultPairs;
        var dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-bench-window-" + Guid.NewGuid().ToString("N"));
        // The bot writes a result line per stage to standard output; the figures go there alone.
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            using var host = WindowHost.Open(new ProgramOptions { Autoplay = true, Uncapped = true, Seed = 1, DataDirectory = dataDir });
            var recording = new DrawRecording();
            for (var i = 0; i < MaxFramesToPlay && !WindowHost.InPlay; i++)
            {
                host.DrawFrame();
            }
            output.WriteLine();
            output.WriteLine(string.Create(inv, $"window frame time, autoplay, uncapped: game frames against their replayed raylib calls, {pairs} pairs of {BlockFrames}-frame blocks per size"));
            foreach (var (width, height) in Sizes)
            {
                if (!Measure(host, recording, width, height, pairs, output))
                {
                    return 1;
                }
            }
            return 0;
        }
        finally
        {
            Console.SetOut(output);
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    private static bool Measure(WindowHost host, DrawRecording recording, int width, int height, int pairs, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        WindowHost.Resize(width, height);
        // The new size reaches the drawing a frame or two later; the frames after it warm up its buffers.
        for (var i = 0; i < BlockFrames; i++)
        {
            host.DrawFrame();
        }
        if (WindowHost.ScreenSize != (width, height))
        {
            output.WriteLine(string.Create(inv, $"{width}x{height}: the window is {WindowHost.ScreenSize.Width}x{WindowHost.ScreenSize.Height}; the display is too small"));
            return false;
        }
        var game = new List<double>();
        var baseline = new List<double>();
        var block = new double[BlockFrames];
        var calls = 0;
        for (var attempt = 0; game.Count < pairs * BlockFrames && attempt < pairs * 10; attempt++)
        {
            host.SkipPause();
            var inPlay = WindowHost.InPlay;
            for (var i = 0; i < BlockFrames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.DrawFrame();
                block[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                inPlay &= WindowHost.InPlay;
            }
            // The frame to replay, not timed: writing the calls down is the benchmark's cost, not the game's.
            host.DrawFrame(recording);
            if (!inPlay || !WindowHost.InPlay)
            {
                continue;
            }
            game.AddRange(block);
            calls = recording.Count;
            for (var i = 0; i < BlockFrames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.ReplayFrame(recording);
                baseline.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        if (game.Count == 0)
        {
            output.WriteLine(string.Create(inv, $"{width}x{height}: no block of frames in play"));
            return false;
        }
        var figures = BaselineFigures.Of(game, baseline);
        output.WriteLine(string.Create(inv, $"{width}x{height}: {game.Count / BlockFrames} pairs, {calls} raylib calls in the last replayed frame"));
        output.WriteLine(string.Create(inv, $"  game:     median {figures.GameMedian:F2} ms, 95th percentile {figures.GameP95:F2} ms"));
        output.WriteLine(string.Create(inv, $"  baseline: median {figures.BaselineMedian:F2} ms, 95th percentile {figures.BaselineP95:F2} ms"));
        output.WriteLine(figures.RatioLine(width, height));
        return true;
    }
}

/// <summary>
/// One size's figures: the medians and 95th percentiles of the game's frame times and of their
/// replays, in milliseconds, and the game's median over the baseline's, the cost the game adds.
/// </summary>
internal readonly record struct BaselineFigures(double GameMedian, double GameP95, double BaselineMedian, double BaselineP95)
{
    public double Ratio => GameMedian / BaselineMedian;

    public static BaselineFigures Of(IReadOnlyCollection<double> game, IReadOnlyCollection<double> baseline)
    {
        var (gameMedian, gameP95) = Summary(game);
        var (baseMedian, baseP95) = Summary(baseline);
        return new BaselineFigures(gameMedian, gameP95, baseMedian, baseP95);
    }

    /// <summary>The benchmark's closing line for a size: both medians and their ratio.</summary>
    public string RatioLine(int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"game/baseline {width}x{height}: {GameMedian:F2} ms / {BaselineMedian:F2} ms = {Ratio:F3}");

    private static (double Median, double P95) Summary(IReadOnlyCollection<double> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))]);
    }
}
