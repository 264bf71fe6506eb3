/*
 * Runs the headless program as separate processes and compares what a watcher prints and traces
 * with what the host prints and traces. Args gives each process its own data folder and trace file
 * under one temporary directory, and PlayLines finds the trace again by the same name. The host's
 * log orders the start: the joining machine is run only once that log reports the watcher.
 */
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Online;

/// <summary>The program watching a party over real UDP on 127.0.0.1, beside a host and a joining machine of its own.</summary>
public sealed class WatcherRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fuseparty-watch-" + Guid.NewGuid().ToString("N"));

    public WatcherRunTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public void AWatcherBotPrintsTheSameMatchLinesAsThePlayers()
    {
        var port = LocalUdp.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var host = ProgramRunner.Start(Args("host", 5, "--party", "1", "--host-party", port, "--party-code", "BOMBAY"));
        // The code is in lower case here and in upper case for the host, so the run also needs the
        // two to match regardless of case.
        using var watcher = ProgramRunner.Start(Args("watch", 7, "--watch-party", "127.0.0.1:" + port, "--party-code", "bombay"));
        // The party starts once the joining machine is in: the watcher comes first, so it sees the first match too.
        var hostLog = Path.Combine(_dir, "host", "fuseparty.log");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Running out of time or the watcher exiting also ends this wait, without failing here;
        // the exit codes and the log are asserted further down.
        while (!(File.Exists(hostLog) && ReadShared(hostLog).Contains("is watching the party", StringComparison.Ordinal)) && waited.Elapsed.TotalSeconds < 60 && !watcher.HasExited)
        {
            Thread.Sleep(50);
        }
        var join = ProgramRunner.Run(Args("join", 9, "--party", "1", "--join-party", "127.0.0.1:" + port, "--party-code", "BOMBAY"), timeoutSeconds: 120);
        var hosted = host.WaitForExit(60);
        var watched = watcher.WaitForExit(60);

        Assert.True(hosted.ExitCode == 0, hosted.StdErr);
        Assert.True(join.ExitCode == 0, join.StdErr);
        Assert.True(watched.ExitCode == 0, watched.StdErr);
        Assert.Contains("is watching the party", ReadShared(hostLog), StringComparison.Ordinal);
        // Args asks for two stages, and two lines are expected, so the equality below cannot pass
        // on two empty outputs.
        Assert.Equal(2, hosted.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(hosted.StdOut, watched.StdOut);
        Assert.Equal(PlayLines("host"), PlayLines("watch"));
    }

    [Fact]
    public void AWatcherThatCannotReachTheHostSaysSoWithCode8()
    {
        var run = ProgramRunner.Run(Args("nobody", 1, "--watch-party", "127.0.0.1:" + LocalUdp.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture), "--party-code", "ABCDEF"), timeoutSeconds: 60);

        Assert.Equal(8, run.ExitCode);
        Assert.Contains("The host cannot be reached", run.StdErr, StringComparison.Ordinal);
        Assert.Equal("", run.StdOut);
    }

    private static string ReadShared(string path)
    {
        // The host still has its log open for writing while this is polled, so the reader must
        // share write access or the open could fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private string[] Args(string name, int seed, params string[] more) =>
        ["--headless", "--autoplay", "--stages", "2", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_dir, name), "--trace", Path.Combine(_dir, name + ".trace"), .. more];

    private string[] PlayLines(string name) =>
        File.ReadAllLines(Path.Combine(_dir, name + ".trace")).Where(OnlineMachines.IsPlayLine).ToArray();

    public void Dispose()
    {
        // A folder that cannot be deleted for an IOException is left behind rather than failing
        // the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
