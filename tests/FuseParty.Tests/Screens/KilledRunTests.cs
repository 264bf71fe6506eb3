using System.Diagnostics;
using System.Globalization;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Screens;

/// <summary>
/// The built program in a long autoplay run, killed again and again at random moments: whatever it
/// was doing, the saved progress it leaves always reads, with no warning, and never goes back.
/// </summary>
public sealed class KilledRunTests : IDisposable
{
    private const int Kills = 200;

    // Every kill is a fresh start of the program, so the test is bound by the processor: as many
    // lanes as there are cores, each with its share of the kills.
    private static readonly int Lanes = Math.Clamp(Environment.ProcessorCount, 2, 16);
    private static readonly int KillsPerLane = (Kills + Lanes - 1) / Lanes;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-killed-" + Guid.NewGuid().ToString("N"));

    public KilledRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task TwoHundredKillsDuringALongRunNeverLoseOrLowerTheSavedProgress()
    {
        // Lanes of their own data folder run side by side; within a lane each run goes on from the
        // progress the killed one before it left.
        var lanes = Enumerable.Range(0, Lanes)
            .Select(lane => Task.Factory.StartNew(() => RunLane(lane), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
        var reached = await Task.WhenAll(lanes);

        var furthest = reached.Max();
        Assert.True(furthest > 1, "no lane got past stage 1, so the kills never met a save of progress");
        for (var lane = 0; lane < Lanes; lane++)
        {
            // The next ordinary start finds nothing to complain about either.
            var run = ProgramRunner.Run(["--headless", "--frames", "5", "--data-dir", LaneFolder(lane)], display: "", timeoutSeconds: 60);
            Assert.True(run.ExitCode == 0, $"lane {lane}: exit {run.ExitCode}\n{run.StdErr}");
            Assert.DoesNotContain("[Warning]", run.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("[Error]", run.StdErr, StringComparison.Ordinal);
        }
    }

    /// <summary>Kills one soak after another in one folder; returns the latest stage it reached.</summary>
    private int RunLane(int lane)
    {
        var folder = LaneFolder(lane);
        var delays = new System.Random(lane);
        var latest = 1;
        var stars = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            // Two kills in five fall in the start-up, the rest just after the run's first result,
            // while its stars and the next stage are being stored.
            var results = delays.Next(0, 5) < 2 ? 0 : 1;
            KillDuringSoak(lane, kill, folder, results, delayMs: results == 0 ? delays.Next(0, 150) : delays.Next(0, 30));
            var log = new MemoryLogSink();
            var host = new HostLog();
            host.AddSink(log);
            var saved = new PreferenceFile(Path.Combine(folder, "preferences.json"), host);
            Assert.True(log.Lines.Count == 0, $"lane {lane}, after kill {kill}: {string.Join("; ", log.Lines.Select(l => l.Message))}");
            Assert.Null(saved.SetAsidePath);

            var nowLatest = saved.GetInt("Latest", 1);
            Assert.True(nowLatest >= latest, $"lane {lane}, after kill {kill}: the latest stage went back from {latest} to {nowLatest}");
            latest = nowLatest;
            for (var stage = 1; stage <= latest + 1; stage++)
            {
                var key = "_level" + stage.ToString(CultureInfo.InvariantCulture);
                var before = stars.GetValueOrDefault(key);
                var now = saved.GetInt(key, 0);
                Assert.True(now >= before, $"lane {lane}, after kill {kill}: the stars of stage {stage} went back from {before} to {now}");
                stars[key] = now;
            }
        }
        return latest;
    }

    /// <summary>
    /// Starts a long autoplay run and kills it outright once it has printed <paramref name="results"/>
    /// results and a further <paramref name="delayMs"/> have passed: so the kills fall in start-up,
    /// between results and in the middle of the saves that follow a result, however fast the machine.
    /// </summary>
    private static void KillDuringSoak(int lane, int kill, string folder, int results, int delayMs)
    {
        var seed = ((lane * KillsPerLane) + kill).ToString(CultureInfo.InvariantCulture);
        // The lane's own thread reads the output as it comes, so nothing waits on pooled readers.
        using var process = Process.Start(ProgramRunner.StartInfo(
            ["--headless", "--autoplay", "--stages", "1000000", "--seed", seed, "--data-dir", folder], display: ""))!;
        process.StandardInput.Close();
        for (var i = 0; i < results; i++)
        {
            if (process.StandardOutput.ReadLine() is null)
            {
                process.WaitForExit();
                Assert.Fail($"lane {lane}, run {kill}: the run ended by itself with exit {process.ExitCode}\n{process.StandardError.ReadToEnd()}");
            }
        }
        Thread.Sleep(delayMs);
        process.Kill();
        process.WaitForExit();
    }

    private string LaneFolder(int lane) => Path.Combine(_folder, "lane" + lane.ToString(CultureInfo.InvariantCulture));
}
