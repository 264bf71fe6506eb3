/*
 * Drives a meeting server, hosts and joiners in one process and checks when a relay opens, whom it
 * serves, what it drops and when it closes. A test builds a MeetingRig, registers a host through
 * Registered, adds joiners with the host's code, and lets Until or Settle poll them all; without
 * that polling nothing moves. Results are read from the machines' journals, the server's counters
 * and its log. Tests about timeouts hand Now to the server and raise _skipped to jump its clock
 * forward.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using FuseParty.Host.Network;
using FuseParty.Meeting;

namespace FuseParty.Tests.Meeting;

/// <summary>
/// The meeting server's relay on 127.0.0.1, with the machines' real endpoints: joiners whose punch
/// never connects (as behind a router that changes its port for every address) turn to the relay by
/// themselves, and the host sees each as a peer of its own.
/// </summary>
public sealed class MeetingRelayTests
{
    /// <summary>
    /// Seconds added to the server's clock by Now. It only grows, so the clock never runs
    /// backwards, and a long timeout passes without a real wait.
    /// </summary>
    private double _skipped;

    /// <summary>
    /// The reason a relay is refused. It selects the limits of the test below and who holds the one
    /// relay allowed: nobody, a joiner of the same party, or a joiner of another party.
    /// </summary>
    public enum Full
    {
        RelayingOff,
        PartyHasItsRelayedMachines,
        ServerHasItsRelayedParties,
    }

    [Fact]
    public void TwoRelayedJoinersReachTheHostAsPeersOfTheirOwnUntilTheHostLeaves()
    {
        // Relays that fell silent would close by themselves: here only the host's leaving can close them in time.
        using var rig = new MeetingRig(new MeetingLimits { RelaySilenceSeconds = 600 });
        var host = Registered(rig);
        var a = rig.Machine(RelayMachine.Joiner(rig.Port, host.Code!));
        var b = rig.Machine(RelayMachine.Joiner(rig.Port, host.Code!));
        rig.Until(() => a.Connected.Count == 1 && b.Connected.Count == 1 && host.Connected.Count == 2, "both joiners connected through the relay");

        Assert.All(host.Requests, r => Assert.Equal(NetRoute.Relayed, r.Route));
        Assert.NotEqual(host.Requests[0].Peer, host.Requests[1].Peer);
        Assert.NotEqual(host.Requests[0].Address, host.Requests[1].Address);
        // Both come from the server's address: the host counts each one's tries to join on its own.
        Assert.NotEqual(host.Requests[0].Origin, host.Requests[1].Origin);
        a.Send(a.Connected[0], "from a"u8);
        b.Send(b.Connected[0], "from b"u8);
        rig.Until(() => host.Heard.Count == 2, "both joiners' words at the host");
        // The two messages may arrive in either order, so the host's peers are told apart by what
        // they said and not by their position in the lists.
        var peerOf = host.Heard.ToDictionary(h => Encoding.UTF8.GetString(h.Data), h => h.Peer);
        Assert.NotEqual(peerOf["from a"], peerOf["from b"]);
        host.Send(peerOf["from b"], "to b"u8);
        rig.Until(() => b.Heard.Count == 1, "the host's answer at its joiner");
        // The answer has reached b; the extra time lets a copy wrongly sent to a arrive before its
        // absence is checked.
        rig.Settle(200);
        Assert.Equal("to b", Encoding.UTF8.GetString(b.Heard[0].Data));
        Assert.DoesNotContain(a.Heard, h => Encoding.UTF8.GetString(h.Data) == "to b");
        // Relayed parties and relayed machines are counted apart: one party is relayed now, one
        // has been in total, and it has two machines. After the host leaves, the total stays at 1
        // while the current count returns to 0.
        Assert.Equal((1, 1L, 2), (rig.Server.RelayedNow, rig.Server.RelayedTotal, rig.Server.RelayedMachines));
        Assert.True(rig.Server.RelayedDatagrams > 0 && rig.Server.RelayedBytes > rig.Server.RelayedDatagrams, "the counters count what was relayed");
        Assert.Equal(0, rig.Server.RelayDroppedOverCap);

        // The rig still lists this host and disposes it again at the end, so a RelayMachine has to
        // bear a second Dispose.
        host.Dispose();
        rig.Until(() => rig.Server.RelayedMachines == 0, "the relays closing with their host");
        Assert.Equal((0, 1L), (rig.Server.RelayedNow, rig.Server.RelayedTotal));
        rig.Until(() => a.Lost.Count == 1 && b.Lost.Count == 1, "the joiners finding the host gone");
    }

    [Fact]
    public void AStrangerWhoFindsARelaysPortsGetsNothingThroughEitherWay()
    {
        using var rig = new MeetingRig();
        var host = Registered(rig);
        var joiner = rig.Machine(RelayMachine.Joiner(rig.Port, host.Code!));
        rig.Until(() => joiner.Connected.Count == 1 && host.Requests.Count == 1, "the relayed connection");
        // Assert.Single also proves that the one joiner has just one relay, with a port for each
        // side.
        var (joinerPort, hostPort) = Assert.Single(rig.Server.RelayPorts());

        // A stranger connects to both ports as a joiner would, and sends binds with tickets of its own making.
        var stranger = rig.Peer(home: 9);
        stranger.Manager.Connect(new IPEndPoint(IPAddress.Loopback, joinerPort), "hello"u8);
        stranger.Manager.Connect(new IPEndPoint(IPAddress.Loopback, hostPort), "hello"u8);
        // LiteNetLib puts one header byte before an unconnected message, so a body one byte short
        // of BindOnWire has the full size on the wire.
        var forged = new byte[MeetingWire.BindOnWire - 1];
        for (ulong ticket = 0; ticket < 50; ticket++)
        {
            MeetingWire.WriteRelayBind(forged, ticket);
            stranger.Manager.SendUnconnectedMessage(forged, new IPEndPoint(IPAddress.Loopback, joinerPort));
            stranger.Manager.SendUnconnectedMessage(forged, new IPEndPoint(IPAddress.Loopback, hostPort));
        }
        rig.Settle(1500);

        Assert.Empty(stranger.Connected);
        // The one request is the joiner's own; a second would mean that the stranger's connect had
        // come through to the host.
        Assert.Single(host.Requests);
        Assert.Single(joiner.Connected);
        Assert.Empty(joiner.Lost);
        // The pair it tried to get between still talks through the relay.
        joiner.Send(joiner.Connected[0], "still here"u8);
        rig.Until(() => host.Heard.Exists(h => Encoding.UTF8.GetString(h.Data) == "still here"), "the joiner's words after the stranger's tries");
    }

    [Fact]
    public void AJoinerThatPunchesThroughIsNeverRelayed()
    {
        using var rig = new MeetingRig();
        var host = Registered(rig);
        var joiner = rig.Machine(RelayMachine.Joiner(rig.Port, host.Code!, punches: true));
        rig.Until(() => joiner.Connected.Count == 1 && host.Requests.Count == 1, "the punched connection");
        // Past the time a joiner waits before it asks for the relay: connected, it never asks.
        rig.Settle(UdpNetwork.RelayAfterMs + 500);

        Assert.Equal(NetRoute.Punched, host.Requests[0].Route);
        Assert.Equal((0L, 0L), (rig.Server.RelayedTotal, rig.Server.RelayedDatagrams));
        Assert.Single(host.Connected);
    }

    [Theory]
    [InlineData(Full.RelayingOff, MeetingRefusal.NoRelay)]
    [InlineData(Full.PartyHasItsRelayedMachines, MeetingRefusal.RelayFull)]
    [InlineData(Full.ServerHasItsRelayedParties, MeetingRefusal.RelayFull)]
    public void AJoinerThatCannotBeRelayedIsToldWhyAndTheHostHearsNothingOfIt(Full full, MeetingRefusal told)
    {
        var limits = full switch
        {
            Full.RelayingOff => new MeetingLimits { Relay = false },
            Full.PartyHasItsRelayedMachines => new MeetingLimits { RelayedPerParty = 1 },
            _ => new MeetingLimits { MaxRelayed = 1 },
        };
        using var rig = new MeetingRig(limits);
        var host = Registered(rig);
        if (full != Full.RelayingOff)
        {
            // The one relay allowed goes to a joiner of this party, or of another party.
            var first = full == Full.PartyHasItsRelayedMachines ? host : Registered(rig);
            var relayed = rig.Machine(RelayMachine.Joiner(rig.Port, first.Code!));
            rig.Until(() => relayed.Connected.Count == 1, "the first relayed joiner");
        }
        // Taken after the first joiner is in: 1 when that joiner belongs to this party, otherwise
        // 0. The later comparison then shows that the refused joiner added nothing.
        var asked = host.Requests.Count;
        var joiner = rig.Machine(RelayMachine.Joiner(rig.Port, host.Code!));
        rig.Until(() => joiner.Lost.Count == 1, "the joiner's refusal");

        Assert.Equal(NetLoss.Refused, joiner.Lost[0].Why);
        // The loss carries the server's message as raw bytes, so it must decode as a refusal
        // before its reason can be compared.
        Assert.True(MeetingWire.TryReadRefusal(joiner.Lost[0].Reason, out var why), "the server's refusal");
        Assert.Equal(told, why);
        Assert.Equal(asked, host.Requests.Count);
        Assert.Equal(full == Full.RelayingOff ? 0 : 1, rig.Server.RelayedMachines);
        Assert.Contains(rig.Log.Lines, l => l.Message.Contains(full == Full.RelayingOff ? "; relaying off." : "; relaying on: up to ", StringComparison.Ordinal));
    }

    [Fact]
    public void APartyOverItsBytesASecondHasTheRestDroppedAndCounted()
    {
        const int Cap = 4096;
        using var rig = new MeetingRig(new MeetingLimits { RelayBytesPerSecond = Cap });
        var host = Registered(rig);
        var joiner = rig.Machine(RelayMachine.Joiner(rig.Port, host.Code!));
        // Started before the joiner exists, so the measured time covers the relay's whole life and
        // the upper bound below cannot come out too small.
        var opened = Stopwatch.StartNew();
        rig.Until(() => joiner.Connected.Count == 1 && host.Requests.Count == 1, "the relayed connection");
        var big = new byte[1000];
        // 40 messages of 1000 bytes make 40,000 bytes, nearly ten times what the cap of 4096
        // passes in a second, so the burst must run into it.
        for (var i = 0; i < 40; i++)
        {
            host.Send(host.Requests[0].Peer, big);
        }
        rig.Until(() => rig.Server.RelayDroppedOverCap > 0, "datagrams dropped over the cap");
        rig.Settle(500);

        // A second's worth may come at once; beyond it no more than the cap a second passes.
        Assert.InRange(rig.Server.RelayedBytes, Cap, Cap * (opened.Elapsed.TotalSeconds + 1));
        Assert.True(joiner.Heard.Count < 40, "not everything got through at once");
    }

    [Fact]
    public void AJoinersRelayClosesOnceItHasLeftAndGoneSilent()
    {
        var limits = new MeetingLimits();
        using var rig = new MeetingRig(limits, Now);
        var host = Registered(rig);
        var joiner = rig.Machine(RelayMachine.Joiner(rig.Port, host.Code!));
        rig.Until(() => joiner.Connected.Count == 1 && host.Requests.Count == 1, "the relayed connection");

        joiner.Dispose();
        rig.Until(() => host.Lost.Count == 1, "the host letting its joiner go");
        // The jump comes after the host has lost its joiner, so that loss is not caused by the
        // relay closing. Only the server was given Now; the wait before this runs in real time.
        _skipped += limits.RelaySilenceSeconds;
        rig.Until(() => rig.Server.RelayedMachines == 0, "the silent relay closing");

        Assert.Equal(0, rig.Server.RelayedNow);
        // The party outlives its relay: only the joiner has gone, and the host stays registered.
        Assert.Equal(1, rig.Server.Parties);
        Assert.Contains(rig.Log.Lines, l => l.Message.Contains("closed (silent)", StringComparison.Ordinal));
    }

    [Fact]
    public void ARelayIsOpenedOnlyForAnIntroductionOnceAndClosedWhenNobodyTakesItUp()
    {
        var limits = new MeetingLimits();
        using var rig = new MeetingRig(limits, Now);
        // Plain peers are used because a MeetingPeer only notes the port of an offer and sends no
        // bind, which leaves the relay untaken. Separate homes give the three different addresses.
        var host = rig.Peer(home: 1);
        host.Register(rig.Port);
        rig.Until(() => host.Code is not null, "the party's registration");
        var joiner = rig.Peer(home: 2);
        var stranger = rig.Peer(home: 3);
        joiner.Join(rig.Port, host.Code!);
        rig.Until(() => rig.Server.Pending == 1, "the introduction");

        // Only the machine introduced gets a relay; asking again gets the same one.
        stranger.AskRelay(rig.Port, host.Code!);
        for (var i = 0; i < 5; i++)
        {
            joiner.AskRelay(rig.Port, host.Code!);
        }
        rig.Until(() => joiner.Offers.Count == 5, "the answers to each ask");
        rig.Settle(200);
        // Five offers with a single distinct port: repeated asks are answered with the relay
        // already open.
        Assert.Single(joiner.Offers.Distinct());
        Assert.Empty(stranger.Offers);
        Assert.Equal(1, rig.Server.RelayedMachines);

        // Neither side ever says where it is: the relay is given up after its time.
        _skipped += limits.RelayBindSeconds;
        rig.Until(() => rig.Server.RelayedMachines == 0, "the relay nobody took up closing");
        Assert.Equal(0, rig.Server.RelayedNow);
        Assert.Contains(rig.Log.Lines, l => l.Message.Contains("closed (not taken up)", StringComparison.Ordinal));
    }

    private static RelayMachine Registered(MeetingRig rig)
    {
        // The wait matters to callers, which use host.Code! at once; before the server's answer
        // has been polled in, the code is still null.
        var host = rig.Machine(RelayMachine.Host(rig.Port));
        rig.Until(() => host.Code is not null, "the party's registration");
        return host;
    }

    /// <summary>
    /// Passed as a delegate, so a later change of _skipped shows at the server's next reading. With
    /// the stopwatch at 100 s and 30 s skipped, it returns 130.
    /// </summary>
    private double Now() => (Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency) + _skipped;
}
