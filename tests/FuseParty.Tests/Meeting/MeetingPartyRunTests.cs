/*
 * Runs the game as separate headless processes against a meeting server that the test holds
 * itself, and judges them by exit code, standard output, log and trace. A typical test starts the
 * host, waits until the server lists its party, then starts a joiner or watcher with the code.
 * Args gives a machine a data directory and a trace under _dir, and PlayLines and WaitForLog find
 * them again by the same name. Equal output and equal play lines on two machines show that they
 * played the same match.
 */
using System.Globalization;
using FuseParty.Meeting;
using FuseParty.Tests.Online;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Meeting;

/// <summary>The program itself, host and joiner in separate processes, meeting through a real meeting server on 127.0.0.1.</summary>
public sealed class MeetingPartyRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives a case its own directory
    /// and no log or trace of another run can satisfy its checks.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fuseparty-meeting-" + Guid.NewGuid().ToString("N"));

    public MeetingPartyRunTests() => Directory.CreateDirectory(_dir);

    [Theory]
    [InlineData("BOMBAY")]
    [InlineData(null)]
    public void AJoinerThatGivesTheCodeAlonePlaysThePartyWithItsHostAndBothPrintTheSameLines(string? asked)
    {
        using var server = new MeetingServerThread();
        var port = LocalUdp.FreePort();
        var meeting = "127.0.0.1:" + Text(server.Port);
        // With null the option is left out altogether, since the empty array spreads to no
        // arguments, and the code comes from the server.
        string[] code = asked is null ? [] : ["--party-code", asked];
        using var host = ProgramRunner.Start(Args("host", 5, ["--party", "1", "--host-party", Text(port), .. code, "--meeting-server", meeting]));
        // A friend joins once the host is there to be found, as a player types the code the host tells them.
        server.WaitForParties(1);
        var given = server.CodeOf(port);
        // For BOMBAY this checks that the server kept the code asked for. For null it compares
        // given with itself, and only the joiner's success below proves the code.
        Assert.Equal(asked ?? given, given);
        // The server knows a code it gave before the host has read its answer; a player reads the code off the
        // host's screen, so only once the host has it, and a joiner quicker than that would be refused.
        WaitForLog("host", "The meeting server holds the party as " + given);
        // The code goes out in lower case, bombay for BOMBAY, and must still find the party.
        var join = ProgramRunner.Run(Args("join", 9, "--party", "1", "--join-party", given.ToLowerInvariant(), "--meeting-server", meeting), timeoutSeconds: 120);
        var hosted = host.WaitForExit(60);

        Assert.True(hosted.ExitCode == 0, hosted.StdErr);
        Assert.True(join.ExitCode == 0, join.StdErr);
        Assert.StartsWith("{\"party\":1,\"match\":1,\"winner\":", hosted.StdOut, StringComparison.Ordinal);
        // The machines have different seeds, 5 and 9, so equal lines cannot come from equal
        // arguments: the match has to be shared over the network.
        Assert.Equal(hosted.StdOut, join.StdOut);
        Assert.Equal(PlayLines("host"), PlayLines("join"));
        Assert.Equal(1, server.Introductions);
        // A code the server gave is told on standard error, as one the game made up would be; one asked for is known already.
        Assert.Equal(asked is null, hosted.StdErr.Contains("FuseParty: the party code is " + given, StringComparison.Ordinal));
        // The joiner knew the code alone: the host's address and port came from the introduction.
        Assert.Contains("joined the party from ", File.ReadAllText(Path.Combine(_dir, "host", "fuseparty.log")), StringComparison.Ordinal);
        Assert.Contains("This machine reaches the host (punched through the meeting server).", File.ReadAllText(Path.Combine(_dir, "join", "fuseparty.log")), StringComparison.Ordinal);
        Assert.Equal(0, server.RelayedTotal);
    }

    [Fact]
    public void AJoinerWhosePunchNeverConnectsPlaysThroughTheRelayAndBothPrintTheSameLines()
    {
        using var server = new MeetingServerThread();
        var port = LocalUdp.FreePort();
        var meeting = "127.0.0.1:" + Text(server.Port);
        using var host = ProgramRunner.Start(Args("host", 5, "--party", "1", "--host-party", Text(port), "--meeting-server", meeting));
        server.WaitForParties(1);
        var info = ProgramRunner.StartInfo(Args("join", 9, "--party", "1", "--join-party", server.CodeOf(port), "--meeting-server", meeting));
        // Set in the joiner's start info alone, so the host's process runs as usual.
        info.Environment["FUSEPARTY_TEST_NO_PUNCH"] = "1";
        using var joiner = ProgramRunner.Start(info);
        var join = joiner.WaitForExit(120);
        var hosted = host.WaitForExit(60);

        Assert.True(hosted.ExitCode == 0, hosted.StdErr);
        Assert.True(join.ExitCode == 0, join.StdErr);
        Assert.StartsWith("{\"party\":1,\"match\":1,\"winner\":", hosted.StdOut, StringComparison.Ordinal);
        Assert.Equal(hosted.StdOut, join.StdOut);
        Assert.Equal(PlayLines("host"), PlayLines("join"));
        Assert.Contains("(through the meeting server's relay)", File.ReadAllText(Path.Combine(_dir, "host", "fuseparty.log")), StringComparison.Ordinal);
        Assert.Contains("This machine reaches the host (through the meeting server's relay).", File.ReadAllText(Path.Combine(_dir, "join", "fuseparty.log")), StringComparison.Ordinal);
        // A match's presses and hashes went through the relay: hundreds of datagrams, each way.
        Assert.Equal(1, server.RelayedTotal);
        Assert.True(server.RelayedDatagrams > 200, $"{server.RelayedDatagrams} datagrams relayed");
        Assert.Equal(0, server.RelayDroppedOverCap);
    }

    [Fact]
    public void AJoinerThatCannotPunchThroughAServerThatRelaysNothingIsToldItCouldNotConnect()
    {
        // With relaying off and the punch disabled the joiner has no route left, so its run must
        // end in a refusal within the wait below.
        using var server = new MeetingServerThread(limits: new MeetingLimits { Relay = false });
        var port = LocalUdp.FreePort();
        var meeting = "127.0.0.1:" + Text(server.Port);
        using var host = ProgramRunner.Start(Args("host", 5, "--party", "1", "--host-party", Text(port), "--meeting-server", meeting));
        server.WaitForParties(1);
        var info = ProgramRunner.StartInfo(Args("join", 9, "--party", "1", "--join-party", server.CodeOf(port), "--meeting-server", meeting));
        info.Environment["FUSEPARTY_TEST_NO_PUNCH"] = "1";
        using var joiner = ProgramRunner.Start(info);
        var join = joiner.WaitForExit(60);

        Assert.Equal(8, join.ExitCode);
        Assert.Contains("the meeting server refused this machine: Could not connect: ", join.StdErr, StringComparison.Ordinal);
        Assert.Equal("", join.StdOut);
    }

    [Fact]
    public void AWatcherThatGivesTheCodeAloneWatchesThePartyAndPrintsThePlayersLines()
    {
        using var server = new MeetingServerThread();
        var port = LocalUdp.FreePort();
        var meeting = "127.0.0.1:" + Text(server.Port);
        using var host = ProgramRunner.Start(Args("host", 5, ["--party", "1", "--host-party", Text(port), "--party-code", "BOMBAY", "--meeting-server", meeting]));
        server.WaitForParties(1);
        using var watcher = ProgramRunner.Start(Args("watch", 7, ["--watch-party", "bombay", "--meeting-server", meeting]));
        // The party starts once its second player is in; by then the watcher has been introduced as well.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The loop only waits and does not fail by itself. If 60 seconds pass or the watcher exits
        // early, the test goes on, and the checks on the watcher's exit code and the introductions
        // report it. Starting the joiner without this wait could let the party begin before the
        // watcher is in.
        while (server.Introductions < 1 && waited.Elapsed.TotalSeconds < 60 && !watcher.HasExited)
        {
            Thread.Sleep(10);
        }
        var join = ProgramRunner.Run(Args("join", 9, "--party", "1", "--join-party", "BOMBAY", "--meeting-server", meeting), timeoutSeconds: 120);
        var hosted = host.WaitForExit(60);
        var watched = watcher.WaitForExit(60);

        Assert.True(hosted.ExitCode == 0, hosted.StdErr);
        Assert.True(join.ExitCode == 0, join.StdErr);
        Assert.True(watched.ExitCode == 0, watched.StdErr);
        // One introduction is the watcher's, the other the joiner's.
        Assert.Equal(2, server.Introductions);
        // It came in as a watcher, not as a machine with no players seated.
        Assert.Contains("is watching the party", File.ReadAllText(Path.Combine(_dir, "host", "fuseparty.log")), StringComparison.Ordinal);
        Assert.Equal(hosted.StdOut, watched.StdOut);
        Assert.Equal(PlayLines("host"), PlayLines("watch"));
    }

    [Fact]
    public void ACodeNobodyHostsEndsTheJoinersRunWithCode8AndTheServersReason()
    {
        using var server = new MeetingServerThread();
        var join = ProgramRunner.Run(Args("join", 9, "--party", "1", "--join-party", "QQQQQQ", "--meeting-server", "127.0.0.1:" + Text(server.Port)), timeoutSeconds: 60);

        Assert.Equal(8, join.ExitCode);
        Assert.Contains("the meeting server refused this machine: No party has that code", join.StdErr, StringComparison.Ordinal);
        Assert.Equal("", join.StdOut);
    }

    [Theory]
    [InlineData("--host-party")]
    [InlineData("--join-party")]
    public void AMeetingServerThatCannotBeReachedEndsTheRunWithCode8AndTheReason(string role)
    {
        // The port was free a moment ago and no server is started on it, so nothing should answer
        // there.
        var nobody = "127.0.0.1:" + Text(LocalUdp.FreePort());
        string[] online = role == "--host-party"
            ? ["--host-party", Text(LocalUdp.FreePort()), "--meeting-server", nobody]
            : ["--join-party", "BOMBAY", "--meeting-server", nobody];
        var run = ProgramRunner.Run(Args("lonely", 1, ["--party", "1", .. online]), timeoutSeconds: 60);

        Assert.Equal(8, run.ExitCode);
        Assert.Contains($"The meeting server cannot be reached ({nobody})", run.StdErr, StringComparison.Ordinal);
        Assert.Equal("", run.StdOut);
    }

    /// <summary>
    /// The name ties a machine's files together: "host" writes to _dir/host and _dir/host.trace, so
    /// two machines of one test need different names. The seed is passed explicitly to keep a run
    /// repeatable.
    /// </summary>
    private string[] Args(string name, int seed, params string[] more) =>
        ["--headless", "--autoplay", "--stages", "2", "--seed", Text(seed),
            "--data-dir", Path.Combine(_dir, name), "--trace", Path.Combine(_dir, name + ".trace"), .. more];

    /// <summary>
    /// Call this after the process has exited: a trace still being written could be refused or come
    /// out short. The order of the lines is kept, so the comparison covers the sequence of play as
    /// well as its content.
    /// </summary>
    private string[] PlayLines(string name) =>
        File.ReadAllLines(Path.Combine(_dir, name + ".trace")).Where(OnlineMachines.IsPlayLine).ToArray();

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        // A file still held open can make the delete throw IOException; the directory then stays
        // in the temp folder and the test's result stands.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Reads the machine's whole log every 50 ms until it contains the line, and fails after 30
    /// seconds with the line it missed. The existence check comes first because the process may not
    /// have created its log yet.
    /// </summary>
    private void WaitForLog(string machine, string line)
    {
        var path = Path.Combine(_dir, machine, "fuseparty.log");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!(File.Exists(path) && ReadShared(path).Contains(line, StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < until, $"{machine} never logged \"{line}\"");
            Thread.Sleep(50);
        }
    }

    private static string ReadShared(string path)
    {
        // The running game may still have its log open for writing. Sharing write and delete
        // access lets both hold the file, where File.ReadAllText would ask for a share that
        // Windows refuses beside a writer.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
