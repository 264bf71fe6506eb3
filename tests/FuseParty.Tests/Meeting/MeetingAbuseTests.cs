/*
 * Sends malformed, guessed and excessive messages to a real meeting server over sockets and checks
 * its answers and its counters. MeetingRig owns the server and hands out peers, where the number
 * given to Peer stands for a home address. A test sends through a peer, then waits with rig.Until
 * for something that can be observed. Where the server stays silent by design, the wait is on a
 * server counter instead of on the peer, since silence alone cannot show that the message arrived.
 */
using System.Net;
using FuseParty.Host.Network;
using FuseParty.Meeting;

namespace FuseParty.Tests.Meeting;

/// <summary>What strangers can send the meeting server, and what it keeps serving meanwhile.</summary>
public sealed class MeetingAbuseTests
{
    /// <summary>
    /// Each row damages one valid registration in a single respect, so a refusal can be put down to
    /// that respect. The name in front only serves the failure message.
    /// </summary>
    public static TheoryData<string, byte[]> BadHellos()
    {
        var good = new byte[MeetingWire.MaxMessage];
        var n = MeetingWire.WriteRegister(good, "KQWTRE", new IPEndPoint(IPAddress.Loopback, 27015));
        // Slicing an array with a range makes a new array, so With can overwrite a byte without
        // spoiling the message for the other rows.
        byte[] Good() => good[..n];
        byte[] With(int at, byte value)
        {
            var bytes = Good();
            bytes[at] = value;
            return bytes;
        }
        // The offsets follow the message's layout: version at 3, kind at 4, code length at 5, the
        // six letters from 6, address family at 12, the IPv4 address from 13 and the port in the
        // last two bytes. That makes 19 bytes, so the last row sends 59.
        return new TheoryData<string, byte[]>
        {
            { "nothing", [] },
            { "the head alone", Good()[..5] },
            { "another version", With(3, 2) },
            { "another kind", With(4, (byte)'C') },
            { "a code of five letters", With(5, 5) },
            { "a digit in the code", With(6, (byte)'1') },
            { "a small letter in the code", With(6, (byte)'k') },
            { "an address family of 5", With(12, 5) },
            { "the port cut off", Good()[..^1] },
            { "port 0", [.. Good()[..^2], 0, 0] },
            { "a byte too many", [.. Good(), 0] },
            { "inside address 0.0.0.0", [.. Good()[..13], 0, 0, 0, 0, .. Good()[^2..]] },
            { "longer than any message", [.. Good(), .. new byte[40]] },
        };
    }

    [Theory]
    [MemberData(nameof(BadHellos))]
    public void AMalformedRegistrationIsRefusedAsSuchAndRegistersNothing(string what, byte[] hello)
    {
        using var rig = new MeetingRig();
        var stranger = rig.Peer(2);
        stranger.SendHello(rig.Port, hello);
        // Malformed registrations do get an answer, unlike malformed joins, so the wait can be on
        // the peer itself.
        rig.Until(() => stranger.Refusals.Count > 0, $"the refusal of {what}");
        Assert.Equal([MeetingRefusal.Malformed], stranger.Refusals);
        Assert.Equal(0, rig.Server.Parties);
        Assert.Equal(1, rig.Server.Malformed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("FPM1J")]
    [InlineData("FPM1JKQWTR")]
    [InlineData("FPM1JKQWTREE")]
    [InlineData("FPM1Jkqwtre")]
    [InlineData("FPM1JKQWTR1")]
    [InlineData("FPM2JKQWTRE")]
    [InlineData("FPM1JKQWTRE\0")]
    public void AMalformedJoinIsDroppedUnansweredAndIntroducesNobody(string token)
    {
        using var rig = new MeetingRig();
        var host = rig.Peer(1);
        host.Register(rig.Port, "KQWTRE");
        rig.Until(() => host.Code is not null, "the host's code");
        var stranger = rig.Peer(2);
        stranger.AskIntroduction(rig.Port, token);
        // Nothing comes back for a bad join, so the server's own count is the sign that it was
        // read. Only after that do the empty lists below prove anything.
        rig.Until(() => rig.Server.Malformed == 1, "the join to be dropped");
        Assert.Empty(stranger.Refusals);
        Assert.Equal(0, rig.Server.Introductions);
        Assert.Empty(host.Introduced);
    }

    [Fact]
    public void AnAddressOutOfMissesIsRefusedEvenARealCodeUntilAMissComesBack()
    {
        // The clock moves only when the test sets it, so no try comes back while the guesses are
        // under way.
        var clock = 0.0;
        using var rig = new MeetingRig(new MeetingLimits { MissBurst = 2, MissSecondsPerTry = 60 }, () => clock);
        var host = rig.Peer(1);
        host.Register(rig.Port, "KQWTRE");
        rig.Until(() => host.Code is not null, "the host's code");
        var guesser = rig.Peer(2);
        // With a burst of 2, the first two misses are answered as unknown codes and the third as
        // too often.
        foreach (var code in new[] { "AAAAAA", "AAAAAB", "AAAAAC" })
        {
            // The count is taken before sending, so each wait ends on the answer to this very
            // guess and the refusals stay in order.
            var answers = guesser.Refusals.Count;
            guesser.Join(rig.Port, code);
            rig.Until(() => guesser.Refusals.Count > answers, $"the answer to {code}");
        }
        Assert.Equal([MeetingRefusal.UnknownCode, MeetingRefusal.UnknownCode, MeetingRefusal.TooOften], guesser.Refusals);

        // A hit now would tell the guesser the code is real: it is refused, unanswered after the first refusal.
        guesser.Join(rig.Port, "KQWTRE");
        // Three guesses above and this one make four joins heard. The refusal is silent, so there
        // is no answer to wait for.
        rig.Until(() => rig.Server.JoinsHeard == 4, "the guessed join");
        Assert.Equal(0, rig.Server.Introductions);

        // At 60 seconds per try, exactly one try has come back, which is enough for the real code
        // to go through.
        clock = 60;
        guesser.Join(rig.Port, "KQWTRE");
        rig.Until(() => guesser.Introduced.Count > 0, "the introduction once a miss came back");
    }

    [Fact]
    public void AFloodFromOneAddressLeavesOtherHomesServedAndTheEntriesAndLogBounded()
    {
        var limits = new MeetingLimits();
        using var rig = new MeetingRig(limits);
        var host = rig.Peer(1);
        host.Register(rig.Port);
        rig.Until(() => host.Code is not null, "the host's code");

        // The flood: many sockets of one home registering, and one of them asking for codes nobody hosts.
        var flooders = Enumerable.Range(0, 20).Select(_ => rig.Peer(2)).ToArray();
        foreach (var flooder in flooders)
        {
            flooder.Register(rig.Port);
        }
        const int Guesses = 400;
        for (var i = 0; i < Guesses; i++)
        {
            flooders[0].AskIntroduction(rig.Port, MeetingWire.JoinToken(Code(i)));
            flooders[1].SendHello(rig.Port, "junk"u8);
            // The server reads only when polled, so a turn after every 50 rounds empties the
            // sockets. Left to pile up, UDP datagrams could be dropped, and the wait for all 400
            // guesses would never end.
            if (i % 50 == 49)
            {
                rig.PollAll();
            }
        }
        rig.Until(() => rig.Server.JoinsHeard == Guesses, "every guess to be heard");

        var friend = rig.Peer(3);
        friend.Join(rig.Port, host.Code!);
        var otherHost = rig.Peer(4);
        otherHost.Register(rig.Port);
        rig.Until(() => friend.Introduced.Count > 0 && otherHost.Code is not null, "the other homes to be served");

        // The two honest hosts account for 2; the flooding address can add no more than its burst
        // of registrations, however many sockets it uses.
        Assert.True(rig.Server.Parties <= 2 + limits.RegisterBurst, $"{rig.Server.Parties} parties open");
        Assert.Equal(limits.MissBurst, flooders[0].Refusals.Count(r => r == MeetingRefusal.UnknownCode));
        // One answer says the address tries too often; the rest of the flood gets nothing back.
        Assert.Equal(1, flooders[0].Refusals.Count(r => r == MeetingRefusal.TooOften));
        // Each kind of message may write its few lines, and one line more is allowed beyond those.
        Assert.True(rig.Log.Lines.Count <= 1 + (Enum.GetValues<MeetingLogKind>().Length * limits.LogLinesPerKind), $"{rig.Log.Lines.Count} log lines");
    }

    [Fact]
    public void HostsAndJoinersFromManyHomesAreHeldWithinTheCaps()
    {
        using var rig = new MeetingRig(new MeetingLimits { MaxParties = 20, MaxPending = 12 });
        // Every host, and every joiner below, gets a number of its own and so a separate address.
        // The limits per address stay out of play and only the caps on the totals decide.
        var hosts = Enumerable.Range(10, 30).Select(rig.Peer).ToArray();
        foreach (var host in hosts)
        {
            host.Register(rig.Port);
        }
        rig.Until(() => hosts.All(h => h.Code is not null || h.Refusals.Count > 0), "every host's answer");
        // Of 30 hosts 20 fit, and the other 10 must hear that the server is full.
        Assert.Equal(20, hosts.Count(h => h.Code is not null));
        Assert.All(hosts.Where(h => h.Code is null), h => Assert.Equal([MeetingRefusal.ServerFull], h.Refusals));

        var open = hosts.Where(h => h.Code is not null).ToArray();
        var joiners = Enumerable.Range(40, 30).Select(rig.Peer).ToArray();
        for (var i = 0; i < joiners.Length; i++)
        {
            // The 30 joiners are dealt round the 20 open parties, so the first ten parties are
            // asked for twice.
            joiners[i].Join(rig.Port, open[i % open.Length].Code!);
        }
        rig.Until(() => rig.Server.JoinsHeard == joiners.Length, "every join to be heard");
        // Having heard a join does not mean that its refusal has reached the joiner, so the 30 -
        // 12 = 18 refusals are waited for separately.
        rig.Until(() => joiners.Count(j => j.Refusals.Count > 0) == joiners.Length - 12, "the refusals past the cap");
        Assert.Equal(12, rig.Server.Introductions);
        Assert.Equal(12, rig.Server.Pending);
        Assert.Equal(20, rig.Server.Parties);
        Assert.All(joiners.Where(j => j.Refusals.Count > 0), j => Assert.Equal([MeetingRefusal.ServerFull], j.Refusals));
    }

    /// <summary>
    /// Writes i as a number in base CodeLetters.Length with the last letter as the lowest digit. 0
    /// gives the alphabet's first letter in every place, 1 changes only the last letter, and so
    /// each guess of the flood asks for a different code.
    /// </summary>
    private static string Code(int i)
    {
        Span<char> code = stackalloc char[MeetingWire.CodeLength];
        for (var k = code.Length - 1; k >= 0; k--)
        {
            code[k] = MeetingWire.CodeLetters[i % MeetingWire.CodeLetters.Length];
            i /= MeetingWire.CodeLetters.Length;
        }
        return new string(code);
    }
}
