using System.Globalization;
using System.Text.RegularExpressions;
using FuseParty.Tests.Meeting;
using FuseParty.Tests.Window;
using Xunit.Abstractions;

namespace FuseParty.Tests.Online;

/// <summary>
/// Friends in different homes, each home behind a router that does NAT, meeting through a meeting
/// server on the public network: the built game's bots as processes on the machines, the server in
/// this process with its socket opened in its own namespace so its figures can be read. The
/// internet is made anew for every case and has no delay of its own, so the matches run as fast as
/// the bots play; each case keeps to a few short matches.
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
        Start(p => net.StartInfo(0, 0, p), 0, "--party", "1", "--host-party", Port, "--party-code", "HAMLET", "--party-machines", "3", "--stages", "3", "--meeting-server", Meeting);
        server.WaitForParties(1);
        // A friend across town, and one in the host's own home who must meet it by its inside address:
        // a home router does not loop a packet for its own outside address back inside.
        Start(p => net.StartInfo(1, 0, p), 1, "--party", "1", "--join-party", "HAMLET", "--meeting-server", Meeting, "--stages", "3");
        Start(p => net.StartInfo(0, 1, p), 2, "--party", "1", "--join-party", "HAMLET", "--meeting-server", Meeting, "--stages", "3");

        var runs = Machines.Select(m => m.WaitForExit(150)).ToArray();

        for (var i = 0; i < runs.Length; i++)
        {
            Assert.True(runs[i].ExitCode == 0, $"machine {i} exited with {runs[i].ExitCode}: {runs[i].StdErr}");
        }
        Assert.Equal(3, runs[0].StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(runs[0].StdOut, runs[1].StdOut);
        Assert.Equal(runs[0].StdOut, runs[2].StdOut);
        var play = PlayLines(0);
        Assert.Equal(play, PlayLines(1));
        Assert.Equal(play, PlayLines(2));
        Report();

        // The host heard each friend straight from where it stands: the other home's router, and the
        // inside address of the machine beside it. The server only introduced them (a friend whose
        // first punches crossed before either router knew the other asks again a second later).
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
        Start(p => net.StartInfo(0, 0, p), 0, "--party", "1", "--host-party", Port, "--party-code", "RELAYS", "--party-machines", "3", "--stages", "2", "--meeting-server", Meeting);
        server.WaitForParties(1);
        Start(p => net.StartInfo(1, 0, p), 1, "--party", "1", "--join-party", "RELAYS", "--meeting-server", Meeting, "--stages", "2");
        Start(p => net.StartInfo(0, 1, p), 2, "--party", "1", "--join-party", "RELAYS", "--meeting-server", Meeting, "--stages", "2");

        var runs = Machines.Select(m => m.WaitForExit(150)).ToArray();

        for (var i = 0; i < runs.Length; i++)
        {
            Assert.True(runs[i].ExitCode == 0, $"machine {i} exited with {runs[i].ExitCode}: {runs[i].StdErr}");
        }
        Assert.Equal(2, runs[0].StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(runs[0].StdOut, runs[1].StdOut);
        Assert.Equal(runs[0].StdOut, runs[2].StdOut);
        var play = PlayLines(0);
        Assert.Equal(play, PlayLines(1));
        Assert.Equal(play, PlayLines(2));
        Report();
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
    private static MeetingServerThread ServerOn(NatInternet net) => new(MeetingPort, net.EnterServer);
}
