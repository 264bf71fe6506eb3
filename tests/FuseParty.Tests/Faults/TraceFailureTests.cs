/*
 * Points a trace at paths that cannot be written and checks that this yields one warning while the
 * caller goes on. Two tests open a TraceLog directly, push lines through WriteLines and read the
 * warning back from the memory sink on the shared log. The third runs a whole stage in a
 * GameFixture whose trace path is just as broken.
 */
using FuseParty.Game.UI;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Logging;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Faults;

/// <summary>A trace that cannot be written costs the trace, never the game.</summary>
public sealed class TraceFailureTests : IDisposable
{
    private readonly string _dir = TestHost.NewTempFolder();
    private readonly HostLog _log = new();
    private readonly MemoryLogSink _lines = new();
    private long _frame;

    public TraceFailureTests()
    {
        // The folder has to exist before a test writes into it, and Dispose would throw on
        // deleting a missing one.
        Directory.CreateDirectory(_dir);
        _log.AddSink(_lines);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ATraceWhoseFolderIsAFileIsReportedOnceAndTracesNothing()
    {
        // An ordinary file stands where the trace needs a folder, so making that folder fails
        // whatever rights the user has.
        File.WriteAllText(Path.Combine(_dir, "afile"), "notes");

        using var trace = new TraceLog(Path.Combine(_dir, "afile", "trace.jsonl"), () => _frame, _log);
        WriteLines(trace, 5);

        Assert.False(trace.IsWriting);
        var warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("cannot be made", warning.Message, StringComparison.Ordinal);
        Assert.Equal("notes", File.ReadAllText(Path.Combine(_dir, "afile")));
    }

    [HostileFact(Hostile.DevFull)]
    public void ATraceOnAFullDiskIsReportedAtTheFirstLineAndThenGoesQuiet()
    {
        using var trace = new TraceLog("/dev/full", () => _frame, _log);
        // Opening /dev/full succeeds and only writing to it fails, so the warning must come from
        // the lines written next.
        Assert.True(trace.IsWriting);

        WriteLines(trace, 5);

        Assert.False(trace.IsWriting);
        var warning = Assert.Single(_lines.Lines);
        Assert.Contains("can no longer be written", warning.Message, StringComparison.Ordinal);
    }

    [HostileFact(Hostile.DevFull)]
    public void StartUpAndAStageRunOnWhileTheTraceFails()
    {
        using var f = new GameFixture(seed: 91, tracePath: "/dev/full");

        f.RunStartup();
        f.UseRow(1, 1, 3, stars: new[] { 1, 2, 3 });
        f.StartStage(1);
        f.Host.RunUntil(() => UIManager.Instance?.UIResult is { ActiveInHierarchy: true }, 40_000, "the stage's result");

        var problems = f.Host.MemoryLog.Lines.Where(l => l.Level != LogLevel.Info).ToList();
        var warning = Assert.Single(problems);
        Assert.Contains("/dev/full", warning.Message, StringComparison.Ordinal);
    }

    private void WriteLines(TraceLog trace, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The trace reads the frame through its callback, so the count moves on before each
            // line.
            _frame++;
            trace.Begin("tick").Add("n", i).Add("on", true).End();
        }
    }
}
