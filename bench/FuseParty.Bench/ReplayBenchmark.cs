/*
 * Measures replays by making them first: Run pins the thread, has the bot play single stages and
 * then a party into two subfolders of one temporary folder, and calls Report on each. Report works
 * only from the replay files it finds on disk, so both Play calls must finish before it. Standard
 * output is swapped for a null writer while the game runs and put back before any figures are
 * printed. The temporary folder goes at the end, even when a run throws.
 */
using System.Diagnostics;
using System.Globalization;
using FuseParty.Game.Replays;

namespace FuseParty.Bench;

/// <summary>
/// Replays: the bot plays single stages and then a local party headless, keeping every replay; then
/// their size per minute of play, the time to write one (encoding and the file, as the shelf writes
/// it), and each one checked headless as <c>--replay FILE --headless</c> checks it: frames per second
/// of the stage played from its presses (the start-up to the main menu before it not counted).
/// </summary>
public static class ReplayBenchmark
{
    public const string Usage = "usage: FuseParty.Bench replay [STAGES]  (STAGES at least 1, 20 by default; a party of as many matches follows)";

    public static int Run(string[] args)
    {
        var stages = 20;
        // Without an argument TryParse is not reached and 20 stands. NumberStyles.None accepts
        // digits alone, so "-5", "+5" and " 5" fail to parse, while "0" parses and is then refused
        // by the lower bound.
        if (args.Length > 1 || (args.Length == 1 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out stages) || stages < 1)))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var core = OneCore.Pin();
        var folder = Directory.CreateTempSubdirectory("fuseparty-bench-replay-").FullName;
        try
        {
            var console = Console.Out;
            Console.SetOut(TextWriter.Null);
            try
            {
                Play(folder, "single", ["--autoplay", "--stages", stages.ToString(CultureInfo.InvariantCulture), "--seed", "3"]);
                Play(folder, "party", ["--autoplay", "--party", "4", "--stages", stages.ToString(CultureInfo.InvariantCulture), "--seed", "3"]);
            }
            finally
            {
                // Restored in a finally so that a failed run does not leave the process silent.
                Console.SetOut(console);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: {stages} stages and a party of {stages} matches, headless, one thread{(core >= 0 ? $" on core {core}" : "")}"));
            Report(Path.Combine(folder, "single"), "single play");
            Report(Path.Combine(folder, "party"), "party matches (4 players, 3 computer contestants)");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Play(string folder, string name, string[] bot)
    {
        var parsed = CommandLine.Parse(["--headless", "--data-dir", Path.Combine(folder, name), .. bot]);
        var code = HeadlessRun.Run(parsed.Options!);
        // A failed run stops the benchmark here, so no figures come from an incomplete set of
        // replays.
        if (code != 0)
        {
            throw new InvalidOperationException($"the {name} run ended with exit code {code}");
        }
    }

    private static void Report(string data, string what)
    {
        var inv = CultureInfo.InvariantCulture;
        var files = Directory.GetFiles(Path.Combine(data, ReplayShelf.FolderName), "*" + ReplayFile.Extension);
        // Keeps the order of files, so one index names the same replay in both; the longest
        // replay's file size below relies on it.
        var replays = files.Select(f => ReplayFile.Open(f).Replay!).ToList();
        var bytes = files.Sum(f => new FileInfo(f).Length);
        var frames = replays.Sum(r => r.Frames);
        // At 30 frames a second, 5400 frames make 3 minutes.
        var minutes = frames / 30.0 / 60.0;
        var longest = 0;
        for (var i = 1; i < replays.Count; i++)
        {
            // The strict comparison keeps the earliest replay when several share the greatest
            // length.
            longest = replays[i].Frames > replays[longest].Frames ? i : longest;
        }

        // Writing one as the shelf does: encode, a temporary file, moved into place.
        var writes = new List<double>();
        var scratch = Path.Combine(data, "write-bench");
        Directory.CreateDirectory(scratch);
        // Five rounds give more samples for the percentiles: 20 replays make 100 timings, and once
        // sorted the median is index 50 and the 95th percentile index 95.
        for (var round = 0; round < 5; round++)
        {
            foreach (var r in replays)
            {
                var watch = Stopwatch.StartNew();
                var encoded = ReplayFile.Encode(r);
                var path = Path.Combine(scratch, "r" + ReplayFile.Extension);
                File.WriteAllBytes(path + ".part", encoded);
                // Each write reuses one target name, so from the second on the move has a file to
                // replace.
                File.Move(path + ".part", path, overwrite: true);
                writes.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        writes.Sort();

        var checkFrames = 0L;
        var checkTime = TimeSpan.Zero;
        // Parsed once and shared by all the checks, since each file is passed to ReplayRun.Run
        // separately; the first file only completes the command line, so there must be at least
        // one.
        var options = CommandLine.Parse(["--headless", "--replay", files[0]]).Options!;
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            foreach (var file in files)
            {
                ReplayRun.Run(options, file, out var played);
                // Frames and time are summed over all files before dividing, so longer replays
                // weigh more in the printed rate.
                checkFrames += played.Frames;
                checkTime += played.Time;
            }
        }
        finally
        {
            Console.SetOut(console);
        }
        Console.WriteLine();
        Console.WriteLine($"{what}: {files.Length} replays, {frames} frames ({minutes:F1} minutes of play at 30 frames/s)".ToString(inv));
        Console.WriteLine(string.Create(inv, $"bytes per minute of play: {bytes / minutes:F0} (all replays: {bytes} bytes, of which presses {replays.Sum(r => r.Presses.Length)}); the longest: {replays[longest].Frames} frames in {new FileInfo(files[longest]).Length} bytes"));
        Console.WriteLine(string.Create(inv, $"time to write one: median {writes[writes.Count / 2]:F3} ms, 95th percentile {writes[writes.Count * 95 / 100]:F3} ms"));
        Console.WriteLine(string.Create(inv, $"headless checking: {checkFrames / checkTime.TotalSeconds:F0} frames/s ({checkFrames} frames in {checkTime.TotalSeconds:F2} s)"));
    }
}
