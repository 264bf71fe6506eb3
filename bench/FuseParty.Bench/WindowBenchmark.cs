using System.Diagnostics;
using System.Globalization;

namespace FuseParty.Bench;

/// <summary>
/// The window's frame time, measured by the game itself (its development build's report in the log),
/// with the autoplay bot playing and no frame cap, at 540 x 960 and at 1080 x 1920. Needs an X display large
/// enough for the bigger window (xvfb-run -s "-screen 0 1200x2000x24") and xdotool, which resizes
/// the window; the report starts afresh at a new size, so it covers only frames drawn at that size.
/// </summary>
public static class WindowBenchmark
{
    /// <summary>Game frames (30 a second) per size: the window draws as many frames as it can meanwhile.</summary>
    private const int DefaultFrames = 450;
    private static readonly (int Width, int Height)[] Sizes = { (540, 960), (1080, 1920) };

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window: needs an X display; run under xvfb-run -a -s \"-screen 0 1200x2000x24\"");
            return 2;
        }
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultFrames;
        var program = Path.Combine(AppContext.BaseDirectory, "FuseParty.dll");
        Console.WriteLine();
        Console.WriteLine("window frame time, autoplay, uncapped");
        foreach (var (width, height) in Sizes)
        {
            var line = Measure(program, width, height, frames);
            Console.WriteLine(line ?? $"{width}x{height}: no frame-time report");
            if (line is null)
            {
                return 1;
            }
        }
        return 0;
    }

    private static string? Measure(string program, int width, int height, int frames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-bench-window-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { program, "--dev", "--uncapped", "--autoplay", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir })
        {
            info.ArgumentList.Add(arg);
        }
        using var game = Process.Start(info)!;
        // Read so the pipes never fill; the bot's result lines are not needed here.
        _ = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var window = Xdotool("search", "--sync", "--name", "^FuseParty$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (window is not null && (width, height) != (540, 960))
        {
            Xdotool("windowsize", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        }
        game.WaitForExit();
        // With --autoplay the console carries only the bot's results; the report is in the log.
        var log = Path.Combine(dataDir, "fuseparty.log");
        var report = File.Exists(log)
            ? File.ReadLines(log).FirstOrDefault(l => l.Contains("frame time over", StringComparison.Ordinal))
            : null;
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
        if (report is null)
        {
            Console.Error.WriteLine(errors.Result);
        }
        return report?.Trim();
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        using var run = Process.Start(info)!;
        var text = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        return text;
    }
}
