using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace FuseParty.Bench;

/// <summary>
/// The window's start-up to the main menu, as a player waits for it: the program is started afresh
/// each run (a development build, which logs the start-up line) and timed from its own process start.
/// The loading screen's physics ticks are the game's rule, a fixed stretch of game time; what is left
/// (the runtime, the window and its GL context, fonts, shaders, meshes, building the game, and frames
/// that came late) is the start-up's own cost.
/// </summary>
public static partial class WindowStartupBenchmark
{
    private const int DefaultRuns = 8;

    /// <summary>The game's physics step, in seconds, as its clock keeps it.</summary>
    private const double TickSeconds = 0.02;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup --window: needs an X display; run under xvfb-run -a");
            return 2;
        }
        var inv = CultureInfo.InvariantCulture;
        var runs = args.Length > 0 ? int.Parse(args[0], inv) : DefaultRuns;
        var program = Path.Combine(AppContext.BaseDirectory, "FuseParty.dll");
        var totals = new List<double>();
        var setups = new List<double>();
        var rests = new List<double>();
        long ticks = 0;
        for (var i = 0; i < runs; i++)
        {
            var line = StartOnce(program);
            var match = line is null ? null : StartupLine().Match(line);
            if (match is null || !match.Success)
            {
                Console.Error.WriteLine($"startup --window: run {i + 1} gave no start-up line");
                return 1;
            }
            ticks = long.Parse(match.Groups["ticks"].Value, inv);
            var total = double.Parse(match.Groups["total"].Value, inv);
            totals.Add(total);
            setups.Add(double.Parse(match.Groups["first"].Value, inv));
            rests.Add(total - (ticks * TickSeconds * 1000));
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(inv, $"window start-up to the main menu, {runs} runs, from the program's start"));
        Console.WriteLine(string.Create(inv, $"to the main menu:                       median {Median(totals):F0} ms"));
        Console.WriteLine(string.Create(inv, $"the loading screen's {ticks} physics ticks:  {ticks * TickSeconds * 1000:F0} ms of game time"));
        Console.WriteLine(string.Create(inv, $"before the first frame:                 median {Median(setups):F0} ms, fastest {setups.Min():F0} ms"));
        Console.WriteLine(string.Create(inv, $"start-up without the loading ticks:     median {Median(rests):F0} ms, fastest {rests.Min():F0} ms"));
        return 0;
    }

    /// <summary>Starts the program, waits for its start-up line, then ends it: the menu is all that is measured.</summary>
    private static string? StartOnce(string program)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-bench-wstart-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { program, "--dev", "--frames", "100000", "--data-dir", dataDir })
        {
            info.ArgumentList.Add(arg);
        }
        string? found = null;
        using (var game = Process.Start(info)!)
        {
            _ = game.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && game.StandardOutput.ReadLine() is { } line)
            {
                if (line.Contains("Start-up: main menu after", StringComparison.Ordinal))
                {
                    found = line;
                    break;
                }
            }
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
        return found;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    [GeneratedRegex(@"after (?<frames>\d+) frames, (?<ticks>\d+) physics ticks, \d+ ms since the host started, (?<total>\d+) ms since the program started \((?<first>\d+) ms of them before the first frame\)")]
    private static partial Regex StartupLine();
}
