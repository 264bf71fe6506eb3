/*
 * Starts the built program as separate host and join processes and judges them by what they leave
 * behind: exit code, standard output, standard error, log and trace. Each test takes a free port,
 * hands it to both sides through Args, and waits with a time limit. Every process gets its own
 * data directory and trace file under one temporary directory, which the constructor makes and
 * Dispose deletes. PlayLines cuts a trace down to the lines that must be alike on both machines.
 */
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Online;

/// <summary>The program itself, in separate processes, playing one party over real UDP on 127.0.0.1.</summary>
public sealed class UdpPartyRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fuseparty-udp-" + Guid.NewGuid().ToString("N"));

    public UdpPartyRunTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public void AHostAndAJoiningMachinePrintTheSameResultsAndTheSamePlayLines()
    {
        var port = LocalUdp.FreePort();
        // The host is started without waiting, since it has to be up while the blocking Run below
        // plays the joining side to its end.
        using var host = ProgramRunner.Start(Args("host", 5, "--party", "1", "--host-party", Port(port), "--party-code", "BOMBAY"));
        // The code is typed in lower case here and in upper case on the host, so joining also
        // shows that case does not matter.
        var join = ProgramRunner.Run(Args("join", 9, "--party", "1", "--join-party", "127.0.0.1:" + Port(port), "--party-code", "bombay"), timeoutSeconds: 120);
        var hosted = host.WaitForExit(60);

        Assert.True(hosted.ExitCode == 0, hosted.StdErr);
        Assert.True(join.ExitCode == 0, join.StdErr);
        var lines = hosted.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines are expected from a party of one match, and the first of them is that match's
        // result.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("{\"party\":1,\"match\":1,\"winner\":", lines[0], StringComparison.Ordinal);
        Assert.Equal(hosted.StdOut, join.StdOut);
        var play = PlayLines("host");
        // Two empty traces would also be equal, so a throw must be found before the comparison
        // means anything.
        Assert.Contains(play, l => l.Contains("\"ev\":\"throw\"", StringComparison.Ordinal));
        Assert.Equal(play, PlayLines("join"));
        // The host said goodbye as it closed the party: the friend is told it left, not that it went silent.
        Assert.Contains("The host left the party.", File.ReadAllText(Path.Combine(_dir, "join", "fuseparty.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void AMachineThatCannotReachItsHostSaysSoAndExitsWithCode8()
    {
        var port = LocalUdp.FreePort();
        var run = ProgramRunner.Run(Args("lonely", 1, "--party", "1", "--join-party", "127.0.0.1:" + Port(port), "--party-code", "ABCDEF"), timeoutSeconds: 60);

        Assert.Equal(8, run.ExitCode);
        Assert.Contains("The host cannot be reached (127.0.0.1:" + Port(port) + ")", run.StdErr, StringComparison.Ordinal);
        Assert.Equal("", run.StdOut);
    }

    [Fact]
    public void AWrongPartyCodeIsRefusedWithTheReasonOnBothMachines()
    {
        var port = LocalUdp.FreePort();
        using var host = ProgramRunner.Start(Args("host", 5, "--party", "2", "--host-party", Port(port), "--party-code", "BOMBAY"));
        var join = ProgramRunner.Run(Args("join", 9, "--party", "1", "--join-party", "127.0.0.1:" + Port(port), "--party-code", "MADRAS"), timeoutSeconds: 60);

        // The joining process ends with the same code 8 as for an unreachable host; the text on
        // standard error tells the two apart.
        Assert.Equal(8, join.ExitCode);
        Assert.Contains("the host refused this machine: Wrong party code", join.StdErr, StringComparison.Ordinal);
        var hostLog = Path.Combine(_dir, "host", "fuseparty.log");
        Assert.Contains("Wrong party code", File.ReadAllText(hostLog), StringComparison.Ordinal);
    }

    /// <summary>
    /// The name keeps the processes apart: "host" writes to host/ and host.trace, "join" to join/
    /// and join.trace.
    /// </summary>
    private string[] Args(string name, int seed, params string[] more) =>
        ["--headless", "--autoplay", "--stages", "2", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_dir, name), "--trace", Path.Combine(_dir, name + ".trace"), .. more];

    private string[] PlayLines(string name) =>
        File.ReadAllLines(Path.Combine(_dir, name + ".trace")).Where(OnlineMachines.IsPlayLine).ToArray();

    private static string Port(int port) => port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try
        {
            // A directory that cannot be deleted because a file is still in use is left behind and
            // does not fail the test.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
