using System.Diagnostics;
using System.Globalization;
using FuseParty.Game;
using FuseParty.Game.Assets;
using FuseParty.Host.Hosting;
using FuseParty.Host.Stores;

namespace FuseParty.Bench;

/// <summary>
/// Start-up to the main menu on the headless host: from making the host to the frame in which the
/// main menu is up and the music runs. The first run pays for loading and compiling the game's code
/// (a player's cold start); the runs after it show the game's own start-up work.
/// </summary>
public static class StartupBenchmark
{
    private const int DefaultRuns = 20;

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultRuns;
        var inv = CultureInfo.InvariantCulture;
        var times = new List<double>();
        long frames = 0;
        long ticks = 0;
        for (var i = 0; i < runs; i++)
        {
            var dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-bench-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                var watch = Stopwatch.StartNew();
                var assets = new AssetStore();
                GameComposition.RegisterAssets(assets);
                using var host = new HeadlessHost(new HostOptions { Seed = 1, DataDirectory = dataDir, QuietConsole = true, WriteLogFile = false }, assets);
                GameComposition.Build(host.Scene);
                frames = host.RunUntil(() => ResourcesManager.Instance is { StartupDone: true }, 10_000, "start-up");
                watch.Stop();
                ticks = host.Clock.PhysicsTickCount;
                times.Add(watch.Elapsed.TotalMilliseconds);
                host.Scene.DestroyAll();
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
        var warm = times.Skip(1).OrderBy(t => t).ToList();
        Console.WriteLine();
        Console.WriteLine("start-up to the main menu, headless host");
        Console.WriteLine(string.Create(inv, $"frames: {frames}, physics ticks: {ticks} ({frames / 30.0:F1} s of game time at 30 frames/s)"));
        Console.WriteLine(string.Create(inv, $"first run (cold, with JIT): {times[0]:F1} ms"));
        if (warm.Count > 0)
        {
            Console.WriteLine(string.Create(inv, $"later runs ({warm.Count}): median {warm[warm.Count / 2]:F2} ms, fastest {warm[0]:F2} ms"));
        }
        return 0;
    }
}
