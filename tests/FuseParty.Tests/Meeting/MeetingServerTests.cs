/*
 * Checks how a meeting server answers hosts and joiners: it hands out and frees party codes,
 * refuses requests, introduces peers and lets introductions lapse. Each test builds its own
 * MeetingRig, takes numbered peers from it and sends a request with Register, Join or Leave. It
 * then waits in rig.Until for the answer to show on a peer or in the server's counters, so a
 * peer's Code is read only after the wait for it.
 */
using System.Net;
using FuseParty.Game.Online;
using FuseParty.Host.Network;
using FuseParty.Meeting;

namespace FuseParty.Tests.Meeting;

/// <summary>Registering, refusing, expiring and introducing, each with real sockets on loopback.</summary>
public sealed class MeetingServerTests
{
    [Fact]
    public void AHostGetsAPartyCodeAndATakenOneIsRefusedUntilItsHostLeaves()
    {
        using var rig = new MeetingRig();
        var first = rig.Peer(1);
        first.Register(rig.Port);
        rig.Until(() => first.Code is not null, "the first host's code");
        // The server's codes are codes the game's join screen takes.
        Assert.True(PartyCode.IsCode(first.Code!));

        var second = rig.Peer(2);
        second.Register(rig.Port, first.Code);
        rig.Until(() => second.Refusals.Count > 0, "the second host's refusal");
        Assert.Equal([MeetingRefusal.CodeTaken], second.Refusals);

        first.Leave();
        // The code is free only once the server has closed the party. Without this wait the third
        // host's request could be handled first and end in CodeTaken, like the second's.
        rig.Until(() => rig.Server.Parties == 0, "the first party to close");
        var third = rig.Peer(3);
        third.Register(rig.Port, first.Code);
        rig.Until(() => third.Code is not null, "the third host's code");
        Assert.Equal(first.Code, third.Code);
    }

    [Fact]
    public void AHostThatAsksForAFreeCodeGetsIt()
    {
        using var rig = new MeetingRig();
        var host = rig.Peer(1);
        host.Register(rig.Port, "KQWTRE");
        rig.Until(() => host.Code is not null, "the host's code");
        Assert.Equal("KQWTRE", host.Code);
    }

    [Fact]
    public void AJoinerThatNamesTheCodeIsIntroducedAndConnectsToTheHostDirectly()
    {
        using var rig = new MeetingRig();
        var host = rig.Peer(1);
        host.Register(rig.Port);
        rig.Until(() => host.Code is not null, "the host's code");

        var joiner = rig.Peer(2);
        joiner.Join(rig.Port, host.Code!);
        rig.Until(() => joiner.Introduced.Count > 0 && host.Introduced.Count > 0, "both sides to be introduced");
        // The joiner knocks where the punch reached the host: the host's own socket, not the server's.
        Assert.Contains(joiner.Introduced, at => at.Port == host.Inside.Port);
        Assert.Contains(host.Introduced, at => at.Port == joiner.Inside.Port);
        // The joiner dials the host's own port here, not rig.Port, so the connection does not run
        // through the server's socket.
        joiner.Manager.Connect(new IPEndPoint(IPAddress.Loopback, host.Inside.Port), "hello"u8);
        rig.Until(() => joiner.Connected.Exists(p => p.Port == host.Inside.Port), "the joiner's direct connection");
        Assert.Contains(host.Knocks, at => at.Port == joiner.Inside.Port);
        Assert.Equal(1, rig.Server.Introductions);
    }

    [Fact]
    public void ACodeNobodyHostsIsAnsweredAsUnknown()
    {
        using var rig = new MeetingRig();
        var joiner = rig.Peer(2);
        joiner.Join(rig.Port, "ZZZZZZ");
        rig.Until(() => joiner.Refusals.Count > 0, "the joiner's refusal");
        Assert.Equal([MeetingRefusal.UnknownCode], joiner.Refusals);
        Assert.Empty(joiner.Introduced);
    }

    [Fact]
    public void AFullServerRefusesTheNextHostAndTakesOneAgainWhenAPartyCloses()
    {
        using var rig = new MeetingRig(new MeetingLimits { MaxParties = 2 });
        var hosts = new[] { rig.Peer(1), rig.Peer(2), rig.Peer(3) };
        hosts[0].Register(rig.Port);
        hosts[1].Register(rig.Port);
        // Both places must be taken before the third host asks, or its request could arrive ahead
        // of one of theirs and be let in.
        rig.Until(() => rig.Server.Parties == 2, "two parties");
        hosts[2].Register(rig.Port);
        rig.Until(() => hosts[2].Refusals.Count > 0, "the third host's refusal");
        Assert.Equal([MeetingRefusal.ServerFull], hosts[2].Refusals);

        hosts[0].Leave();
        rig.Until(() => rig.Server.Parties == 1, "the first party to close");
        // The same peer asks again. The wait looks at Code, since Refusals already got an entry
        // from the first attempt.
        hosts[2].Register(rig.Port);
        rig.Until(() => hosts[2].Code is not null, "the third host's code");
    }

    [Fact]
    public void OnePartyHasOnlySoManyIntroductionsUnderWayAndTheyLapse()
    {
        var clock = 0.0;
        // The lambda reads the local variable at each call, so assigning clock later moves the
        // rig's time without sleeping.
        using var rig = new MeetingRig(new MeetingLimits { PendingPerParty = 2, PendingSeconds = 10 }, () => clock);
        var host = rig.Peer(1);
        host.Register(rig.Port);
        rig.Until(() => host.Code is not null, "the host's code");
        var joiners = new[] { rig.Peer(2), rig.Peer(3), rig.Peer(4) };
        joiners[0].Join(rig.Port, host.Code!);
        joiners[1].Join(rig.Port, host.Code!);
        rig.Until(() => rig.Server.Introductions == 2, "two introductions");
        joiners[2].Join(rig.Port, host.Code!);
        rig.Until(() => joiners[2].Refusals.Count > 0, "the third joiner's refusal");
        Assert.Equal([MeetingRefusal.PartyBusy], joiners[2].Refusals);

        // Both introductions were made at clock 0, so at 10 their age is exactly PendingSeconds,
        // and that must already count as lapsed.
        clock = 10;
        rig.Until(() => rig.Server.Pending == 0, "the introductions to lapse");
        joiners[2].Join(rig.Port, host.Code!);
        // Introductions is a running total: it goes from 2 to 3 although Pending fell to 0 in
        // between, and the refused attempt did not add to it.
        rig.Until(() => rig.Server.Introductions == 3, "the third introduction");
    }
}
