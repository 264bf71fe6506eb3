/*
 * Drives one hosting game and one scripted HostilePeer in the same loop, and checks what the host
 * does with wrong, early or missing messages. Each test calls JoinAndStart, which leaves both
 * sides inside a running match, then sends or withholds messages and waits in RunUntil for the
 * outcome. RunUntil is what moves both sides: it polls the peer and then steps the game, so a
 * packet is acted on only while some wait is running. The constructor puts the network and the
 * clock in place first, because JoinAndStart hosts on them.
 */
using System.Diagnostics;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Logging;
using FuseParty.Tests.Support;
using LiteNetLib;

namespace FuseParty.Tests.Online;

/// <summary>
/// The real host (the whole game, hosting over real UDP) against a joined machine written to
/// misbehave, on 127.0.0.1. The host seats one player of its own and one computer contestant; the
/// hostile machine holds P2 and never throws, so a match is over in a few rounds. Each test waits on
/// real time, bounded, as the packets take it.
/// </summary>
public sealed class HostileJoinerTests : IDisposable
{
    /// <summary>
    /// Limits a single RunUntil call, which starts its own stopwatch, and not a whole test: a test
    /// with several waits may run for several times as long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Holds the host alone, as machine 0. The joined machine is number 1 in the party but has no
    /// entry in Machines.
    /// </summary>
    private readonly OnlineMachines _m = new(1);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Null until JoinAndStart has hosted, so a test that fails at hosting is still disposed and
    /// described without it.
    /// </summary>
    private HostilePeer? _peer;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every row of the theory gets its own host,
    /// clock and counters, and a count of 1 can only come from that row.
    /// </summary>
    public HostileJoinerTests()
    {
        _m.Use(0);
        _m.Machines[0].Screens.Scene.Network = new UdpWithoutBroadcast();
        // Gives the machines real elapsed seconds, since the packets cross a real socket and take
        // real time.
        _m.Clock = () => _clock.Elapsed.TotalSeconds;
    }

    public void Dispose()
    {
        _peer?.Dispose();
        _m.Dispose();
    }

    private OnlineParty Host => _m.Online(0);

    /// <summary>
    /// Each value names one message that Build makes. A new value needs an arm in Build, which
    /// otherwise throws, and an InlineData row, without which it is not run. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Bad
    {
        SeatsCutShort,
        SeatsMadeLonger,
        SeatsForMoreThanAParty,
        SeatsOnTheMatchChannel,
        InputCutShort,
        InputMadeLonger,
        InputForANegativeFrame,
        InputForTheLastFrameThereIs,
        InputForMatchZero,
        InputInTheHostsName,
        InputForMachine200,
        InputOnTheLobbyChannel,
        HashCutShort,
        HashMadeLonger,
        HashForANegativeFrame,
        HashForTheFirstFrameThereIs,
        HashForTheLastFrameThereIs,
        HashBetweenTwoHashFrames,
        HashInTheHostsName,
        OutOfSyncCutShort,
        OutOfSyncMadeLonger,
        OutOfSyncForMachinesNotThere,
        OutOfSyncNamingOnlyTheHostsHash,
        OutOfSyncWithTwoEqualHashes,
        MatchDoneCutShort,
        MatchDoneMadeLonger,
        MatchDoneInTheHostsName,
        RosterFromAJoinedMachine,
        StartFromAJoinedMachine,
        DropFromAJoinedMachine,
        AnUnknownKind,
        SentUnreliably,
    }

    /// <summary>
    /// The peer keeps playing along after the bad message, so the match can reach its result only
    /// if the host still takes its ordinary presses. The count of exactly 1 shows both that the bad
    /// message was counted and that none of those presses were.
    /// </summary>
    [Theory]
    [InlineData(Bad.SeatsCutShort)]
    [InlineData(Bad.SeatsMadeLonger)]
    [InlineData(Bad.SeatsForMoreThanAParty)]
    [InlineData(Bad.SeatsOnTheMatchChannel)]
    [InlineData(Bad.InputCutShort)]
    [InlineData(Bad.InputMadeLonger)]
    [InlineData(Bad.InputForANegativeFrame)]
    [InlineData(Bad.InputForTheLastFrameThereIs)]
    [InlineData(Bad.InputForMatchZero)]
    [InlineData(Bad.InputInTheHostsName)]
    [InlineData(Bad.InputForMachine200)]
    [InlineData(Bad.InputOnTheLobbyChannel)]
    [InlineData(Bad.HashCutShort)]
    [InlineData(Bad.HashMadeLonger)]
    [InlineData(Bad.HashForANegativeFrame)]
    [InlineData(Bad.HashForTheFirstFrameThereIs)]
    [InlineData(Bad.HashForTheLastFrameThereIs)]
    [InlineData(Bad.HashBetweenTwoHashFrames)]
    [InlineData(Bad.HashInTheHostsName)]
    [InlineData(Bad.OutOfSyncCutShort)]
    [InlineData(Bad.OutOfSyncMadeLonger)]
    [InlineData(Bad.OutOfSyncForMachinesNotThere)]
    [InlineData(Bad.OutOfSyncNamingOnlyTheHostsHash)]
    [InlineData(Bad.OutOfSyncWithTwoEqualHashes)]
    [InlineData(Bad.MatchDoneCutShort)]
    [InlineData(Bad.MatchDoneMadeLonger)]
    [InlineData(Bad.MatchDoneInTheHostsName)]
    [InlineData(Bad.RosterFromAJoinedMachine)]
    [InlineData(Bad.StartFromAJoinedMachine)]
    [InlineData(Bad.DropFromAJoinedMachine)]
    [InlineData(Bad.AnUnknownKind)]
    [InlineData(Bad.SentUnreliably)]
    public void AMalformedMessageIsDroppedAndCountedAndTheMatchPlaysToItsEnd(Bad bad)
    {
        var peer = JoinAndStart();
        var (data, channel, how) = Build(bad, peer);
        peer.Send(data, channel, how);

        RunUntil(() => _m.ShowsResult(0), "the match's result");
        Assert.Equal(1, Host.MalformedCount);
        Assert.Equal(0, Host.HandlerFaults);
        Assert.False(Host.OutOfSync, "one bad message puts no match out of sync");
        Assert.True(_m.Machines[0].Screens.Host.MemoryLog.Contains(LogLevel.Warning, "Dropped a malformed network message"));
        // Tested with an if so that PeerState is put together only on failure.
        if (!peer.Connected)
        {
            Assert.Fail($"one bad message does not cost a machine its place ({PeerState()})");
        }
    }

    [Fact]
    public void PressesFarAheadOfTheMatchAreRefusedAndTheMachineThatKeepsSendingThemIsCutOffWhileTheMatchPlaysOn()
    {
        // Starts at frame 1 instead of the default, so that most of the match is still to be
        // played when the presses go out.
        var peer = JoinAndStart(untilFrame: 1);
        // Stops the automatic answers, so the burst below is all the peer sends from here and
        // NextFrame stays where it is.
        peer.PlayAlong = false;
        var delay = Host.InputDelayFrames;
        var from = peer.NextFrame;
        // The burst begins at the very next frame due, so its first presses are in order and only
        // the later ones lie too far ahead. Send does not move NextFrame.
        for (var f = from; f < from + 200; f++)
        {
            peer.Send(peer.Press(f));
        }

        RunUntil(() => _m.ShowsResult(0), "the match's result");
        // The host's goodbye crosses a real socket: on a busy machine it may land after the result.
        RunUntil(() => peer.Gone, "the machine's connection ending");
        // The peer reads this text from the disconnect packet. A connection that merely timed out
        // would show LiteNetLib's own reason instead.
        Assert.Equal(OnlineParty.TooManyMalformed, peer.GoneReason);
        // The host kept nothing more than twice the input delay and a few frames ahead, so the frame
        // the computer takes the seat over from came in reach at once.
        Assert.InRange(Host.DropFrameOf(1), from, from + (3 * delay) + 5);
        // With a delay of 2 and a first press for frame 10, the range checked above runs from 10
        // to 10 + 6 + 5 = 21.
        Assert.True(Host.SeatTakenOver(1));
        Assert.Equal(0, Host.HandlerFaults);
    }

    [Fact]
    public void AMachineThatStaysConnectedButSendsNoPressesIsDroppedAfterFiveSecondsAndTheMatchPlaysOn()
    {
        var peer = JoinAndStart();
        // Only the presses stop. RunUntil goes on polling and LiteNetLib keeps the connection up,
        // so the drop comes from the missing presses and not from a lost connection.
        peer.PlayAlong = false;
        var quiet = Stopwatch.StartNew();

        // DropFrameOf gives int.MaxValue as long as no drop frame is set for the machine.
        RunUntil(() => Host.DropFrameOf(1) != int.MaxValue, "the silent machine's drop");
        // Read before the match is played on, which would add its own time to the measure.
        var after = quiet.Elapsed;
        Assert.True(after >= TimeSpan.FromSeconds(5), $"dropped after {after.TotalSeconds:0.00} s; the README promises 5 s");
        RunUntil(() => _m.ShowsResult(0), "the match's result");
        Assert.True(Host.SeatTakenOver(1));
        RunUntil(() => peer.Gone, "the silent machine's connection ending");
        Assert.Equal(OnlineParty.NoPressesText, peer.GoneReason);
    }

    /// <summary>
    /// Gives the bytes together with the channel and delivery method, because some cases are wrong
    /// only in how they are sent. The peer must already have its number and match, which the
    /// messages carry.
    /// </summary>
    private (byte[] Data, byte Channel, DeliveryMethod How) Build(Bad bad, HostilePeer p)
    {
        const byte lobby = 0;
        const byte match = 1;
        // Lies well past the presses the peer is about to send by itself, so the built one does
        // not stand in for any of them.
        var next = p.NextFrame + 1000;
        // The cut and lengthened cases miss the right size by one byte: a press is 11 bytes and
        // goes out as 10 or 12, a hash 14 as 13 or 15, a claim 19 as 18 or 20, a match-done 6 as 5
        // or 7. Claim takes the frame, then a hash and its machine, twice: (30, 1, 0, 2, 2) pairs
        // hash 1 with the host and hash 2 with machine 2, which a party of two does not have.
        return bad switch
        {
            Bad.SeatsCutShort => ([HostilePeer.Seats], lobby, DeliveryMethod.ReliableOrdered),
            Bad.SeatsMadeLonger => ([HostilePeer.Seats, 1, 0], lobby, DeliveryMethod.ReliableOrdered),
            Bad.SeatsForMoreThanAParty => ([HostilePeer.Seats, 200], lobby, DeliveryMethod.ReliableOrdered),
            Bad.SeatsOnTheMatchChannel => ([HostilePeer.Seats, 1], match, DeliveryMethod.ReliableOrdered),
            Bad.InputCutShort => (p.Press(next)[..10], match, DeliveryMethod.ReliableOrdered),
            Bad.InputMadeLonger => ([.. p.Press(next), 0], match, DeliveryMethod.ReliableOrdered),
            Bad.InputForANegativeFrame => (p.Press(-5), match, DeliveryMethod.ReliableOrdered),
            Bad.InputForTheLastFrameThereIs => (p.Press(int.MaxValue), match, DeliveryMethod.ReliableOrdered),
            Bad.InputForMatchZero => (p.Press(next, match: 0), match, DeliveryMethod.ReliableOrdered),
            Bad.InputInTheHostsName => (p.Press(next, machine: 0), match, DeliveryMethod.ReliableOrdered),
            Bad.InputForMachine200 => (p.Press(next, machine: 200), match, DeliveryMethod.ReliableOrdered),
            Bad.InputOnTheLobbyChannel => (p.Press(next), lobby, DeliveryMethod.ReliableOrdered),
            Bad.HashCutShort => (p.HashOf(30, 1)[..13], match, DeliveryMethod.ReliableOrdered),
            Bad.HashMadeLonger => ([.. p.HashOf(30, 1), 0], match, DeliveryMethod.ReliableOrdered),
            Bad.HashForANegativeFrame => (p.HashOf(-30, 1), match, DeliveryMethod.ReliableOrdered),
            Bad.HashForTheFirstFrameThereIs => (p.HashOf(int.MinValue, 1), match, DeliveryMethod.ReliableOrdered),
            Bad.HashForTheLastFrameThereIs => (p.HashOf(int.MaxValue, 1), match, DeliveryMethod.ReliableOrdered),
            Bad.HashBetweenTwoHashFrames => (p.HashOf(31, 1), match, DeliveryMethod.ReliableOrdered),
            Bad.HashInTheHostsName => (p.HashOf(30, 1, machine: 0), match, DeliveryMethod.ReliableOrdered),
            Bad.OutOfSyncCutShort => (p.Claim(30, 1, 1, 2, 0)[..18], match, DeliveryMethod.ReliableOrdered),
            Bad.OutOfSyncMadeLonger => ([.. p.Claim(30, 1, 1, 2, 0), 0], match, DeliveryMethod.ReliableOrdered),
            Bad.OutOfSyncForMachinesNotThere => (p.Claim(30, 1, 200, 2, 201), match, DeliveryMethod.ReliableOrdered),
            Bad.OutOfSyncNamingOnlyTheHostsHash => (p.Claim(30, 1, 0, 2, 2), match, DeliveryMethod.ReliableOrdered),
            Bad.OutOfSyncWithTwoEqualHashes => (p.Claim(30, 7, 1, 7, 0), match, DeliveryMethod.ReliableOrdered),
            Bad.MatchDoneCutShort => (MatchDone(p)[..5], match, DeliveryMethod.ReliableOrdered),
            Bad.MatchDoneMadeLonger => ([.. MatchDone(p), 0], match, DeliveryMethod.ReliableOrdered),
            Bad.MatchDoneInTheHostsName => ([HostilePeer.MatchDone, 0, .. MatchDone(p)[2..]], match, DeliveryMethod.ReliableOrdered),
            Bad.RosterFromAJoinedMachine => (HostilePeer.RosterForOne(), lobby, DeliveryMethod.ReliableOrdered),
            Bad.StartFromAJoinedMachine => (HostilePeer.StartForOne(delay: 2), match, DeliveryMethod.ReliableOrdered),
            Bad.DropFromAJoinedMachine => ([HostilePeer.Drop, 1, 1, 0, 0, 0, 1, 0, 0, 0], match, DeliveryMethod.ReliableOrdered),
            Bad.AnUnknownKind => ([99, 1, 2, 3], match, DeliveryMethod.ReliableOrdered),
            Bad.SentUnreliably => (p.Press(next), match, DeliveryMethod.Unreliable),
            _ => throw new ArgumentOutOfRangeException(nameof(bad)),
        };
    }

    /// <summary>
    /// A well-formed message of 6 bytes: the kind, the sender and the match as a little-endian int,
    /// so match 1 ends in 1, 0, 0, 0.
    /// </summary>
    private static byte[] MatchDone(HostilePeer p)
    {
        var d = new byte[6];
        d[0] = HostilePeer.MatchDone;
        d[1] = (byte)p.Me;
        HostilePeer.Int(d, 2, p.Match);
        return d;
    }

    /// <summary>Hosts a party, lets the hostile machine join with one seat, starts and plays until the match is well under way.</summary>
    private HostilePeer JoinAndStart(int untilFrame = 2 * OnlineParty.HashEvery)
    {
        var port = LocalUdp.FreePort();
        var f = _m.Machines[0];
        _m.Use(0);
        f.OpenLobby();
        f.PressKeys(0);
        f.Party.aiCount = 1;
        // One win ends the match, which keeps the wait for its result short.
        f.Party.winsToTake = 1;
        Assert.True(Host.Host(port, OnlineMachines.Code), Host.LastError);
        // Version and platform are copied from the host so that the hello agrees with it. Join
        // only begins connecting; the wait below sees it through.
        _peer = HostilePeer.Join(port, OnlineMachines.Code, Host.Version, Host.Platform);
        // Both sides are checked: the host counts the machine, and the peer has read its number
        // from the roster. Until then Me is -1, which would go out as sender 255.
        RunUntil(() => Host.MachineCount == 2 && _peer.Me == 1, "the hostile machine joining");
        _m.Start();
        // Match stays 0 until the start message reaches the peer, and messages built before that
        // would name match 0.
        RunUntil(() => Host.MatchFrame >= untilFrame && _peer.Match > 0, "the match under way");
        return _peer;
    }

    /// <summary>Where the joined machine was when a test failed, and what the host logged as a warning.</summary>
    private string PeerState() =>
        $"the joined machine: match {_peer?.Match}, next frame {_peer?.NextFrame}, the host's last {_peer?.TheirFrame}, gone '{_peer?.GoneReason}'; the host's warnings: "
        + string.Join(" | ", _m.Machines[0].Screens.Host.MemoryLog.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));

    /// <summary>
    /// Returns at once if the outcome is already there. The condition is looked at again after
    /// every turn, and the time limit only while it is still unmet.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed >= Patience)
            {
                Assert.Fail($"{what} did not happen in {Patience.TotalSeconds} s ({_m.Describe()}; {PeerState()})");
            }
            // Polled before the game steps, so the peer's answers to the last turn's presses are
            // on their way before the host looks for them.
            _peer?.Poll();
            var before = Host.MatchFrame;
            _m.StepAll();
            // Sleeps only when the host played no frame, as when it waits for packets or no match
            // is running. While frames advance, the loop runs at full speed.
            if (Host.MatchFrame == before)
            {
                Thread.Sleep(1);
            }
        }
    }
}
