using System.Diagnostics;
using System.Globalization;
using FuseParty.Game;
using FuseParty.Game.Actors;
using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Hosting;
using FuseParty.Host.Stores;

namespace FuseParty.Bench;

/// <summary>
/// Twelve-contestant stages, one after another, on the headless host: frames per second of game logic
/// and physics on one core, and bytes allocated per frame once play has warmed up. A bot taps for the
/// humans through the input state whenever one of them holds a bomb that has arrived.
/// </summary>
public static class StageBenchmark
{
    private const int WarmUpFrames = 20_000;
    private const int DefaultFrames = 300_000;

    public const string Usage = "usage: FuseParty.Bench stage [FRAMES [HUMANS]]  (FRAMES at least 1, 300000 by default; HUMANS 1 or 2, 2 by default)";

    /// <summary>The ring has twelve places and the stage puts ten computer contestants on it.</summary>
    private const int MaxHumans = 2;

    public static int Run(string[] args)
    {
        if (args.Length > 2
            || !TryNumber(args, 0, "FRAMES", DefaultFrames, 1, int.MaxValue, out var frames)
            || !TryNumber(args, 1, "HUMANS", 2, 1, MaxHumans, out var players))
        {
            if (args.Length > 2)
            {
                Console.Error.WriteLine($"stage: too many arguments ({args.Length})");
            }
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var core = OneCore.Pin();
        var dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            // As the game starts today, with its logger on; then as a non-development build runs once the
            // services start-up has switched the logger to the host's development flag.
            foreach (var logging in new[] { true, false })
            {
                // One run at a time holds the data folder: the next waits for the lock to go.
                using var bench = new Runner(dataDir, players, 10);
                // Set after start-up, which has switched the logger to the host's development flag.
                Tamsa.isDebugBuild = logging;
                bench.Run(WarmUpFrames);
                Report(bench.Measure(frames), players, logging, bench.LogLines, core);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static bool TryNumber(string[] args, int index, string name, int fallback, int min, int max, out int value)
    {
        value = fallback;
        if (index >= args.Length)
        {
            return true;
        }
        if (int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
        {
            return true;
        }
        Console.Error.WriteLine(max == int.MaxValue
            ? $"stage: {name} must be a whole number of at least {min}, not '{args[index]}'"
            : $"stage: {name} must be a whole number from {min} to {max}, not '{args[index]}'");
        return false;
    }

    private static void Report(Result r, int players, bool logging, int logLines, int core)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine($"stage: {players} human + 10 computer contestants, headless host, one thread{(core >= 0 ? string.Create(inv, $" on core {core}") : "")}, game logger {(logging ? "on" : "off")}");
        Console.WriteLine(string.Create(inv, $"frames: {r.Frames} ({r.PlayFrames} in play), stages finished: {r.Stages}, taps: {r.Taps}"));
        Console.WriteLine(string.Create(inv, $"frames per second: {r.Frames / r.Seconds:F0}"));
        Console.WriteLine(string.Create(inv, $"bytes allocated per frame, all frames: {(double)r.AllBytes / r.Frames:F3}"));
        Console.WriteLine(string.Create(inv, $"bytes allocated per frame, in play: {(double)r.PlayBytes / Math.Max(1, r.PlayFrames):F3}"));
        Console.WriteLine(string.Create(inv, $"gen0 collections: {r.Gen0}; lines in the host's in-memory log: {logLines}"));
    }

    private sealed record Result(long Frames, long PlayFrames, double Seconds, long AllBytes, long PlayBytes, int Stages, int Taps, int Gen0);

    private sealed class Runner : IDisposable
    {
        private readonly HeadlessHost _host;
        private readonly List<Character> _humans = new();
        private int _stages;
        private int _taps;

        public Runner(string dataDir, int players, int ai)
        {
            var assets = new AssetStore();
            GameComposition.RegisterAssets(assets);
            _host = new HeadlessHost(new HostOptions { Seed = 20_240, DataDirectory = dataDir, QuietConsole = true, WriteLogFile = false, KeepPreviousPlacements = false }, assets);
            GameComposition.Build(_host.Scene);
            _host.RunUntil(() => ResourcesManager.Instance is { StartupDone: true }, 5000, "start-up");
            JsonLoader.Instance!.stageJson[0] = new StageJson
            {
                stage = 1,
                typeBomb = 1,
                totalPlayer = players,
                totalAI = ai,
                typeArena = 1,
                star = new[] { 4, 9, 10 },
            };
            StartStage();
        }

        public void Dispose()
        {
            _host.Scene.DestroyAll();
            _host.Dispose();
        }

        /// <summary>The headless host keeps every log line in memory; its list's growth is the host's, not the game's.</summary>
        public int LogLines => _host.MemoryLog.Lines.Count;

        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Frame();
            }
        }

        public Result Measure(int frames)
        {
            var stages = _stages;
            var taps = _taps;
            var gen0 = GC.CollectionCount(0);
            long playFrames = 0;
            long playBytes = 0;
            var allBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                var inPlay = GameManager.Instance!.isGameplay;
                var before = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                if (inPlay && GameManager.Instance.isGameplay)
                {
                    playFrames++;
                    playBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
            watch.Stop();
            var allBytes = GC.GetAllocatedBytesForCurrentThread() - allBefore;
            return new Result(frames, playFrames, watch.Elapsed.TotalSeconds, allBytes, playBytes,
                _stages - stages, _taps - taps, GC.CollectionCount(0) - gen0);
        }

        private void Frame()
        {
            var stage = StageLoader.Instance!;
            if (stage.usedPlayer.Count == 0)
            {
                // The result screen took the last stage off: the next one starts, as the continue button would.
                _stages++;
                StartStage();
            }
            var game = GameManager.Instance!;
            var tap = UIManager.Instance?.UITutorial is { ActiveInHierarchy: true };
            for (var i = 0; i < _humans.Count && !tap; i++)
            {
                var h = _humans[i];
                tap = game.isGameplay && h.isCarrying && h.isDone && h.SceneObject.ActiveInHierarchy;
            }
            if (_host.Scene.Ads.Showing is not null)
            {
                // Every third result brings an interstitial over the game; a player closes it.
                _host.Scene.Input.InjectPointerPress(_host.Scene.Ads.CloseButton.Center);
            }
            else if (tap)
            {
                _host.Scene.Input.InjectPointerPress(default);
                _taps++;
            }
            _host.StepFrame();
        }

        private void StartStage()
        {
            var stage = StageLoader.Instance!;
            stage.LoadStage(1);
            _humans.Clear();
            foreach (var c in stage.holdusedPlayer)
            {
                if (c.isPlayer)
                {
                    _humans.Add(c);
                }
            }
        }
    }
}
