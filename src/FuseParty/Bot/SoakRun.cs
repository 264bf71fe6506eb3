using System.Diagnostics;
using System.Globalization;
using FuseParty.Game.UI;
using FuseParty.Host.Hosting;

namespace FuseParty.Bot;

/// <summary>
/// A long chaos run on the headless host: the chaos player disturbs the autoplay bot before every
/// frame, and after every frame (so after every round and every screen change) the invariants are
/// checked. The first breach, or an exception out of a frame, ends the run with a message. At 10, 100
/// and every thousandth result it prints one JSON line with the process's peak memory and the live
/// managed heap, so a leak shows as growth between the lines.
/// </summary>
internal sealed class SoakRun
{
    public const int ExitBreach = 1;

    private readonly HeadlessHost _host;
    private readonly AutoPlayer _bot;
    private readonly ChaosPlayer _chaos;
    private readonly InvariantChecker _checker;
    private readonly TextWriter _report;
    private readonly int _seed;
    private int _lastReported;

    public SoakRun(HeadlessHost host, AutoPlayer bot, int seed, TextWriter report)
    {
        _host = host;
        _bot = bot;
        _seed = seed;
        _report = report;
        _chaos = new ChaosPlayer(new ChaosInput(host.Scene), seed);
        _checker = new InvariantChecker(host.Scene);
    }

    /// <summary>Runs one frame with its disturbances and checks; the breach in words, or null.</summary>
    public string? RunFrame()
    {
        _chaos.BeforeFrame();
        try
        {
            _host.StepFrame();
        }
        catch (Exception ex)
        {
            return Breach($"a frame threw {ex}");
        }
        if (_checker.Check() is { } breach)
        {
            return Breach(breach);
        }
        var results = _bot.ResultCount;
        if (results != _lastReported && (results == 10 || results == 100 || results % 1000 == 0))
        {
            _lastReported = results;
            ReportMemory(results);
        }
        return null;
    }

    /// <summary>
    /// The closing memory line, unless the last result was just reported; a breach when the game
    /// quit before the bot had its results (nothing the chaos does should quit the game), not when
    /// the run reached its frame limit.
    /// </summary>
    public string? Finish(bool quitRequested)
    {
        if (_bot.ResultCount != _lastReported)
        {
            ReportMemory(_bot.ResultCount);
        }
        return quitRequested && !_bot.Finished ? Breach("the game quit before the soak was over") : null;
    }

    private string Breach(string what) => string.Create(
        CultureInfo.InvariantCulture,
        $"soak stopped after {_bot.ResultCount} results, at frame {_host.Clock.FrameCount} (seed {_seed}, {_chaos.Moves} chaos moves, screens up: {ScreenCombinations.Describe(_checker.Screens)}): {what}. Latest chaos moves: {_chaos.DescribeRecent()}.");

    private void ReportMemory(int results)
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        _report.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"soak\":{results},\"frames\":{_host.Clock.FrameCount},\"chaosMoves\":{_chaos.Moves},\"peakWorkingSetMB\":{self.PeakWorkingSet64 / 1048576.0:F1},\"heapMB\":{heap / 1048576.0:F2},\"allocatedMB\":{GC.GetTotalAllocatedBytes() / 1048576.0:F1},\"gen0Collections\":{GC.CollectionCount(0)}}}"));
        _report.Flush();
    }
}
