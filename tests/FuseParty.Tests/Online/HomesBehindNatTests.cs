using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using FuseParty.Tests.Meeting;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;
using Xunit.Abstractions;

namespace FuseParty.Tests.Online;

/// <summary>
/// Friends in different homes, each home behind a router that does NAT, meeting through a meeting
/// server on the public network: the built game's bots as processes on the machines, the server in
/// this process with its socket opened in its own namespace so its figures can be read. The
/// internet is made anew for every case; where nothing needs a match to last, its wires add no
/// delay and the matches run as fast as the bots play. Each case keeps to a few short matches.
/// </summary>
[Collection("network namespaces, homes behind routers")]
public sealed class HomesBehindNatTests(ITestOutputHelper output) : NamespaceParty(output)
{
    private const int MeetingPort = 27016;

    private static readonly string Meeting = NatInternet.ServerAddress + ":" + MeetingPort.ToString(CultureInfo.InvariantCulture);

    [NamespaceFact]
    public void TwoHomesWhoseRoutersKeepPortsPlayThreeMatchesOverPunchedConnections()
    {
        using var net = new NatInternet([(HomeNat.KeepsPorts, 2), (HomeNat.KeepsPorts, 1)]);
        using var server = ServerOn(net);
        PlayFarAndNearFriends(net, server, "HAMLET", matches: 3);

        // The host heard each friend straight from where it stands: the other home's router, and the
        // inside address of the machine beside it. The server only introduced them (a friend asks
        // again every second until its punch connects, so one join may be introduced twice).
        var hostLog = Log(0);
        Assert.Matches(Joined(NatInternet.RouterAddress(1), Punched), hostLog);
        Assert.Matches(Joined(NatInternet.InsideAddress(1), Punched), hostLog);
        ServerReport(server);
        Assert.Equal(0, server.RelayedTotal);
        Assert.Equal(0, server.RelayedDatagrams);
    }

    /// <summary>
    /// The friend's router gives every new destination a port of its own, so the port the server saw
    /// is not the one the host's punch would have to reach: after punching has failed, the server
    /// relays that friend, while the friend in the host's home still meets it directly.
    /// </summary>
    [NamespaceFact]
    public void AFriendBehindARouterThatChangesPortsPlaysThroughTheRelayAndTheLinesAgree()
    {
        using var net = new NatInternet([(HomeNat.KeepsPorts, 2), (HomeNat.ChangesPorts, 1)]);
        using var server = ServerOn(net);
        PlayFarAndNearFriends(net, server, "RELAYS", matches: 2);
        ServerReport(server);

        // The host heard the far friend from one of the server's ports, and the near one from its own address.
        var hostLog = Log(0);
        Assert.Matches(Joined(NatInternet.ServerAddress, Relayed), hostLog);
        Assert.DoesNotMatch(Joined(NatInternet.RouterAddress(1), ""), hostLog);
        Assert.Matches(Joined(NatInternet.InsideAddress(1), Punched), hostLog);
        Assert.Equal(1, server.RelayedTotal);
        Assert.True(server.RelayedDatagrams > 0, "the relay passed the far friend's datagrams on");
    }

    /// <summary>
    /// All three at once in one internet, as they do not meet: the server is up for a party of four
    /// seats at one machine and for a code nobody hosts; "down" is the server's machine with nothing
    /// on the port asked (a stopped program), for a host and for a friend.
    /// </summary>
    [NamespaceFact]
    public void ACodeNobodyHostsAFullPartyAndAServerThatIsDownEachEndTheRunWithItsReason()
    {
        using var net = new NatInternet([(HomeNat.KeepsPorts, 2), (HomeNat.KeepsPorts, 3)]);
        using var server = ServerOn(net);
        var down = NatInternet.ServerAddress + ":27017";
        var host = Start(p => net.StartInfo(0, 0, p), 0, "--party", "4", "--host-party", Port, "--party-code", "FULLUP", "--party-machines", "2", "--stages", "1", "--meeting-server", Meeting);
        server.WaitForParties(1);
        var cases = new (ProgramRunner Machine, string Said)[]
        {
            (Start(p => net.StartInfo(1, 0, p), 1, "--party", "1", "--join-party", "FULLUP", "--meeting-server", Meeting, "--stages", "1"),
                "the host refused this machine: The party is full"),
            (Start(p => net.StartInfo(0, 1, p), 2, "--party", "1", "--join-party", "ZZZZZZ", "--meeting-server", Meeting, "--stages", "1"),
                "the meeting server refused this machine: No party has that code"),
            (Start(p => net.StartInfo(1, 1, p), 3, "--party", "1", "--join-party", "FULLUP", "--meeting-server", down, "--stages", "1"),
                $"The meeting server cannot be reached ({down})"),
            (Start(p => net.StartInfo(1, 2, p), 4, "--party", "1", "--host-party", Port, "--party-code", "LONELY", "--meeting-server", down, "--stages", "1"),
                $"The meeting server cannot be reached ({down})"),
        };

        foreach (var (machine, said) in cases)
        {
            var run = machine.WaitForExit(60);
            Assert.True(run.ExitCode == 8, $"'{said}' ended with {run.ExitCode}: {run.StdErr}");
            Assert.Contains(said, run.StdErr, StringComparison.Ordinal);
            Assert.Equal("", run.StdOut);
        }
        // The full party's host turned the friend away and waits on for its second machine.
        Assert.False(host.HasExited);
        Assert.Contains("Refused a machine at " + NatInternet.RouterAddress(1), Log(0), StringComparison.Ordinal);
        Assert.Equal(1, server.Parties);
    }

    /// <summary>
    /// A friend's router drops everything to and from it for 8 s in the middle of a match (more than
    /// the 5 s after which the host lets a silent machine go), then lets it through again: the friend
    /// joins again by itself with the code, catches up with the match and plays its seat on from the
    /// frame the host announces, and every machine ends with the same lines. A friend in a third home
    /// plays on meanwhile, and must agree as well.
    /// </summary>
    [NamespaceFact]
    public void AFriendCutOffForEightSecondsMidMatchComesBackAndEveryMachineAgrees()
    {
        using var net = new NatInternet([(HomeNat.KeepsPorts, 1), (HomeNat.KeepsPorts, 1), (HomeNat.KeepsPorts, 1)], oneWayMs: 25);
        using var server = ServerOn(net);
        Start(p => net.StartInfo(0, 0, p), 0, "--party", "2", "--host-party", Port, "--party-code", "COMEBK", "--party-machines", "3", "--stages", "1", "--meeting-server", Meeting);
        server.WaitForParties(1);
        Start(p => net.StartInfo(1, 0, p), 1, "--party", "1", "--join-party", "COMEBK", "--meeting-server", Meeting, "--stages", "1");
        Start(p => net.StartInfo(2, 0, p), 2, "--party", "1", "--join-party", "COMEBK", "--meeting-server", Meeting, "--stages", "1");
        WaitFor(() => Count(1, "\"ev\":\"throw\"") >= 1, "the match to be under way");
        net.Cut(1, 0);
        Thread.Sleep(8000);
        net.Restore(1);

        var runs = Machines.Select(m => m.WaitForExit(150)).ToArray();

        Report();
        ServerReport(server);
        for (var i = 0; i < runs.Length; i++)
        {
            Assert.True(runs[i].ExitCode == 0, $"machine {i} exited with {runs[i].ExitCode}: {runs[i].StdErr}");
        }
        Assert.Single(runs[0].StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(runs[0].StdOut, runs[1].StdOut);
        Assert.Equal(runs[0].StdOut, runs[2].StdOut);
        // The friend's trace holds what it played before the cut, and then the whole match again from
        // the catch-up's own start of the match: that part agrees with every other machine's match,
        // and what came before it with the match's first frames.
        var play = PlayLines(0);
        var (before, caughtUp) = SinceLastStart(1);
        Assert.Equal(play, caughtUp);
        Assert.Equal(play, SinceLastStart(2).Since);
        Assert.NotEmpty(before);
        Assert.Equal(play[..before.Length], before);
        // The host let the silent friend go and took it in again, both while the match was on.
        var hostLog = Log(0);
        var left = hostLog.IndexOf("left the party", StringComparison.Ordinal);
        var back = hostLog.IndexOf("came back to the party", StringComparison.Ordinal);
        Assert.True(left >= 0 && back > left, "the host let the friend go, then took it back:\n" + hostLog);
        Assert.True(back < hostLog.IndexOf("Online match 1:", StringComparison.Ordinal), "the friend came back before the match ended");
        // Its seat went back to it at one frame on every machine, the friend's own included.
        var seatBack = SeatBackLines(0);
        Assert.Single(seatBack);
        Assert.Equal(seatBack, SeatBackLines(1));
        Assert.Equal(seatBack, SeatBackLines(2));
    }

    /// <summary>Machine <paramref name="i"/>'s play lines before its last start of the match, and from it on.</summary>
    private (string[] Before, string[] Since) SinceLastStart(int i)
    {
        var lines = File.ReadAllLines(TracePath(i));
        var start = Array.FindLastIndex(lines, l => l.Contains("\"ev\":\"stage\"", StringComparison.Ordinal));
        return (lines[..start].Where(OnlineMachines.IsPlayLine).ToArray(), lines[start..].Where(OnlineMachines.IsPlayLine).ToArray());
    }

    /// <summary>The trace lines where a machine's seats went back to it, with their frames.</summary>
    private string[] SeatBackLines(int i) => File.ReadAllLines(TracePath(i)).Where(l => l.Contains("\"what\":\"back\"", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A friend in a third home starts to watch once the first match is well under way: it catches
    /// up with the match from its start and prints the same match lines as the players. The public
    /// wires take 20 ms each way, so a match lasts long enough for the watcher to arrive in its middle.
    /// </summary>
    [NamespaceFact]
    public void AWatcherJoiningMidMatchFromAnotherHomePrintsThePlayersLines()
    {
        using var net = new NatInternet([(HomeNat.KeepsPorts, 1), (HomeNat.KeepsPorts, 1), (HomeNat.KeepsPorts, 1)], oneWayMs: 20);
        using var server = ServerOn(net);
        // Two players at each machine: four seats make a match long enough to arrive in.
        Start(p => net.StartInfo(0, 0, p), 0, "--party", "2", "--host-party", Port, "--party-code", "WATCHM", "--party-machines", "2", "--stages", "2", "--meeting-server", Meeting);
        server.WaitForParties(1);
        Start(p => net.StartInfo(1, 0, p), 1, "--party", "2", "--join-party", "WATCHM", "--meeting-server", Meeting, "--stages", "2");
        WaitFor(() => Count(0, "\"ev\":\"throw\"") >= 3, "the first match to be under way");
        Start(p => net.StartInfo(2, 0, p), 2, "--watch-party", "WATCHM", "--meeting-server", Meeting, "--stages", "2");

        var runs = Machines.Select(m => m.WaitForExit(150)).ToArray();

        for (var i = 0; i < runs.Length; i++)
        {
            Assert.True(runs[i].ExitCode == 0, $"machine {i} exited with {runs[i].ExitCode}: {runs[i].StdErr}");
        }
        Report();
        ServerReport(server);
        // It came in the first match's middle: after its throws began, before the host logged the match's end.
        var hostLog = Log(0);
        var watching = hostLog.IndexOf("watching the party", StringComparison.Ordinal);
        Assert.True(watching >= 0, "the host took the watcher in");
        Assert.True(watching < hostLog.IndexOf("Online match 1:", StringComparison.Ordinal), "the watcher came before the first match ended");
        Assert.Equal(2, runs[0].StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(runs[0].StdOut, runs[2].StdOut);
        Assert.Equal(runs[0].StdOut, runs[1].StdOut);
        var play = PlayLines(0);
        Assert.Equal(play, PlayLines(1));
        Assert.Equal(play, PlayLines(2));
        Assert.Equal(0, server.RelayedTotal);
    }

    /// <summary>Waits for <paramref name="done"/>; a wait that runs out fails with what each machine logged.</summary>
    private void WaitFor(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
            {
                Assert.Fail($"waited 60 s for {what}:\n" + string.Join("\n", Enumerable.Range(0, Machines.Count).Select(i => $"machine {i}:\n{Log(i)}")));
            }
            Thread.Sleep(20);
        }
    }

    private const string Punched = " (punched through the meeting server)";
    private const string Relayed = " (through the meeting server's relay)";

    /// <summary>The host's line for a machine that joined from <paramref name="address"/> (any port), the way <paramref name="link"/> says.</summary>
    private static string Joined(string address, string link) => "joined the party from " + Regex.Escape(address) + ":\\d+" + Regex.Escape(link);

    private void ServerReport(MeetingServerThread server)
    {
        foreach (var line in server.Log())
        {
            Output.WriteLine("meeting server: " + line);
        }
    }

    /// <summary>The meeting server, its socket at the public address's <see cref="MeetingPort"/>.</summary>
    /// <summary>
    /// A host in the first home, a friend across town in the second, and one in the host's own home who
    /// must meet it by its inside address (a home router does not loop a packet for its own outside
    /// address back inside), all by the code alone: every machine ends well and prints the same lines.
    /// </summary>
    private void PlayFarAndNearFriends(NatInternet net, MeetingServerThread server, string code, int matches)
    {
        var stages = matches.ToString(CultureInfo.InvariantCulture);
        Start(p => net.StartInfo(0, 0, p), 0, "--party", "1", "--host-party", Port, "--party-code", code, "--party-machines", "3", "--stages", stages, "--meeting-server", Meeting);
        server.WaitForParties(1);
        Start(p => net.StartInfo(1, 0, p), 1, "--party", "1", "--join-party", code, "--meeting-server", Meeting, "--stages", stages);
        Start(p => net.StartInfo(0, 1, p), 2, "--party", "1", "--join-party", code, "--meeting-server", Meeting, "--stages", stages);

        var runs = Machines.Select(m => m.WaitForExit(150)).ToArray();

        for (var i = 0; i < runs.Length; i++)
        {
            Assert.True(runs[i].ExitCode == 0, $"machine {i} exited with {runs[i].ExitCode}: {runs[i].StdErr}");
        }
        Assert.Equal(matches, runs[0].StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(runs[0].StdOut, runs[1].StdOut);
        Assert.Equal(runs[0].StdOut, runs[2].StdOut);
        var play = PlayLines(0);
        Assert.Equal(play, PlayLines(1));
        Assert.Equal(play, PlayLines(2));
        Report();
    }

    private static MeetingServerThread ServerOn(NatInternet net) => new(MeetingPort, net.EnterServer);
}
