using System.Diagnostics;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Tests.Support;
using LiteNetLib;

namespace FuseParty.Tests.Online;

/// <summary>
/// A real joining machine (the whole game over real UDP) in the party of a host written to
/// misbehave, on 127.0.0.1. The host hands out a roster and a start of its own making and plays
/// along with empty presses for P1; the joining machine's player throws, so the match ends in a few
/// rounds, whatever else the host sends.
/// </summary>
public sealed class RogueHostTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly OnlineMachines _m = new(1);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly HostilePeer _host = HostilePeer.Listen();

    public RogueHostTests()
    {
        _m.Use(0);
        _m.Machines[0].Screens.Scene.Network = new UdpWithoutBroadcast();
        _m.Clock = () => _clock.Elapsed.TotalSeconds;
    }

    public void Dispose()
    {
        _host.Dispose();
        _m.Dispose();
    }

    private OnlineParty Joiner => _m.Online(0);

    public enum Bad
    {
        RosterCutShort,
        RosterWithoutThisMachine,
        RosterWithTooManySeats,
        StartCutShort,
        StartDuringTheMatch,
        InputForANegativeFrame,
        InputInThisMachinesName,
        InputForMachine200,
        HashForANegativeFrame,
        HashForTheFirstFrameThereIs,
        HashInThisMachinesName,
        DropOfTheHost,
        DropOfThisMachine,
        DropFarAhead,
        OutOfSyncBetweenTwoOtherMachines,
        OutOfSyncWithTwoEqualHashes,
        OutOfSyncCutShort,
        AnUnknownKind,
        SentUnreliably,
    }

    [Theory]
    [InlineData(Bad.RosterCutShort)]
    [InlineData(Bad.RosterWithoutThisMachine)]
    [InlineData(Bad.RosterWithTooManySeats)]
    [InlineData(Bad.StartCutShort)]
    [InlineData(Bad.StartDuringTheMatch)]
    [InlineData(Bad.InputForANegativeFrame)]
    [InlineData(Bad.InputInThisMachinesName)]
    [InlineData(Bad.InputForMachine200)]
    [InlineData(Bad.HashForANegativeFrame)]
    [InlineData(Bad.HashForTheFirstFrameThereIs)]
    [InlineData(Bad.HashInThisMachinesName)]
    [InlineData(Bad.DropOfTheHost)]
    [InlineData(Bad.DropOfThisMachine)]
    [InlineData(Bad.DropFarAhead)]
    [InlineData(Bad.OutOfSyncBetweenTwoOtherMachines)]
    [InlineData(Bad.OutOfSyncWithTwoEqualHashes)]
    [InlineData(Bad.OutOfSyncCutShort)]
    [InlineData(Bad.AnUnknownKind)]
    [InlineData(Bad.SentUnreliably)]
    public void AMalformedMessageFromTheHostIsDroppedAndCountedAndTheMatchPlaysToItsEnd(Bad bad)
    {
        JoinAndStart();
        var (data, channel, how) = Build(bad);
        _host.Send(data, channel, how);

        RunUntil(() => _m.ShowsResult(0), "the match's result");
        Assert.Equal(1, Joiner.MalformedCount);
        Assert.Equal(0, Joiner.HandlerFaults);
        Assert.False(Joiner.OutOfSync, "one bad message puts no match out of sync");
        Assert.Equal(OnlineState.Joined, Joiner.State);
    }

    [Theory]
    // One frame, a local network's delay, up to the ten of the slowest network are played as they come.
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(10, true)]
    // No delay at all, or more than ten frames: no host of the game sends it.
    [InlineData(0, false)]
    [InlineData(11, false)]
    [InlineData(255, false)]
    public void AStartIsPlayedAtItsInputDelayOfOneToTenFramesAndAnyOtherDelayIsDropped(int delay, bool played)
    {
        Join();
        var start = HostilePeer.StartForOne(delay);
        if (!played)
        {
            _host.Send(start);
            RunUntil(() => Joiner.MalformedCount > 0, "the start dropped");
            // The start that follows is the party's, and the match plays as any other.
            start = HostilePeer.StartForOne(delay: 2);
        }
        _host.TakeStart(start);
        _host.Send(start);
        RunUntil(() => _m.ShowsResult(0), "the match's result");

        Assert.Equal(played ? delay : 2, Joiner.InputDelayFrames);
        Assert.Equal(played ? 0 : 1, Joiner.MalformedCount);
        Assert.False(Joiner.OutOfSync);
    }

    [Theory]
    // No assist, all three: the joining machine plays the host's, whatever its own options say.
    [InlineData(0, true)]
    [InlineData(7, true)]
    // A bit no assist of the game stands for: no host of the game sends it.
    [InlineData(8, false)]
    [InlineData(255, false)]
    public void AStartCarriesTheHostsAssistsAndOneNamingAnUnknownAssistIsDropped(int assists, bool played)
    {
        _m.Use(0);
        // The joining machine's own choice, which the match must not follow.
        OptionsManager.Instance!.SetAssist(Assists.LongerFuses, true);
        Join();
        var start = HostilePeer.StartForOne(delay: 2, assists: assists);
        if (!played)
        {
            _host.Send(start);
            RunUntil(() => Joiner.MalformedCount > 0, "the start dropped");
            start = HostilePeer.StartForOne(delay: 2, assists: 0);
        }
        _host.TakeStart(start);
        _host.Send(start);
        RunUntil(() => Joiner.MatchFrame >= 2, "the match under way");

        var expected = played ? (Assists)assists : Assists.None;
        Assert.Equal(expected, Joiner.MatchAssists);
        Assert.Equal(expected, GameManager.Instance!.ActiveAssists);
        Assert.Equal(played ? 0 : 1, Joiner.MalformedCount);
    }

    private (byte[] Data, byte Channel, DeliveryMethod How) Build(Bad bad)
    {
        const byte lobby = 0;
        const byte match = 1;
        var roster = HostilePeer.RosterForOne();
        var drop = new byte[10];
        drop[0] = HostilePeer.Drop;
        HostilePeer.Int(drop, 2, _host.Match);
        HostilePeer.Int(drop, 6, Joiner.MatchFrame + 1);
        switch (bad)
        {
            case Bad.RosterWithoutThisMachine:
                roster[1] = 2;
                break;
            case Bad.RosterWithTooManySeats:
                roster[4] = 200;
                break;
            case Bad.DropOfThisMachine:
                drop[1] = 1;
                break;
            case Bad.DropFarAhead:
                drop[1] = 2;
                HostilePeer.Int(drop, 6, Joiner.MatchFrame + 1000);
                break;
        }
        return bad switch
        {
            Bad.RosterCutShort => (roster[..^1], lobby, DeliveryMethod.ReliableOrdered),
            Bad.RosterWithoutThisMachine or Bad.RosterWithTooManySeats => (roster, lobby, DeliveryMethod.ReliableOrdered),
            Bad.StartCutShort => (HostilePeer.StartForOne(delay: 2)[..^1], match, DeliveryMethod.ReliableOrdered),
            Bad.StartDuringTheMatch => (HostilePeer.StartForOne(delay: 2, seed: 999), match, DeliveryMethod.ReliableOrdered),
            Bad.InputForANegativeFrame => (_host.Press(-5), match, DeliveryMethod.ReliableOrdered),
            Bad.InputInThisMachinesName => (_host.Press(_host.NextFrame, machine: 1), match, DeliveryMethod.ReliableOrdered),
            Bad.InputForMachine200 => (_host.Press(_host.NextFrame, machine: 200), match, DeliveryMethod.ReliableOrdered),
            Bad.HashForANegativeFrame => (_host.HashOf(-30, 1), match, DeliveryMethod.ReliableOrdered),
            Bad.HashForTheFirstFrameThereIs => (_host.HashOf(int.MinValue, 1), match, DeliveryMethod.ReliableOrdered),
            Bad.HashInThisMachinesName => (_host.HashOf(30, 1, machine: 1), match, DeliveryMethod.ReliableOrdered),
            Bad.DropOfTheHost or Bad.DropOfThisMachine or Bad.DropFarAhead => (drop, match, DeliveryMethod.ReliableOrdered),
            Bad.OutOfSyncBetweenTwoOtherMachines => (_host.Claim(30, 1, 1, 2, 2), match, DeliveryMethod.ReliableOrdered),
            Bad.OutOfSyncWithTwoEqualHashes => (_host.Claim(30, 7, 0, 7, 1), match, DeliveryMethod.ReliableOrdered),
            Bad.OutOfSyncCutShort => (_host.Claim(30, 1, 0, 2, 1)[..^1], match, DeliveryMethod.ReliableOrdered),
            Bad.AnUnknownKind => ([99, 1, 2, 3], match, DeliveryMethod.ReliableOrdered),
            Bad.SentUnreliably => (_host.Press(_host.NextFrame), match, DeliveryMethod.Unreliable),
            _ => throw new ArgumentOutOfRangeException(nameof(bad)),
        };
    }

    [Theory]
    [InlineData(2, 5, 2, 5)]
    [InlineData(0, 1, 0, 1)]
    [InlineData(9, 4, 8, 3)]
    [InlineData(255, 0, 8, 3)]
    public void TheHostsSetUpIsTakenWithinTheLobbysChoices(int ai, int wins, int takenAi, int takenWins)
    {
        var f = _m.Machines[0];
        _m.Use(0);
        f.OpenLobby();
        f.PressKeys(0);
        f.Party.aiCount = 3;
        f.Party.winsToTake = 3;
        Assert.True(Joiner.Join("127.0.0.1:" + _host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), OnlineMachines.Code), Joiner.LastError);
        RunUntil(() => _host.Connected, "the connection to the host");
        var roster = HostilePeer.RosterForOne();
        (roster[^2], roster[^1]) = ((byte)ai, (byte)wins);
        _host.Send(roster, channel: 0);
        RunUntil(() => Joiner.State == OnlineState.Joined, "the joining machine taking the roster");

        // The lobby offers 0 to 8 computer players and 1, 3 or 5 wins; a host's other numbers change nothing beyond that.
        Assert.Equal((takenAi, takenWins), (f.Party.aiCount, f.Party.winsToTake));
        Assert.Equal(2, f.Party.seats.Count);
    }

    [Theory]
    // The host on its local network and this machine relayed, and both punched through: as the host says.
    [InlineData(0, 2, true)]
    [InlineData(1, 1, true)]
    // A way no host of the game names: the roster is dropped, and the next one taken.
    [InlineData(0, 3, false)]
    [InlineData(255, 0, false)]
    public void ARosterTellsHowEachMachineReachesTheHostAndOneNamingAnUnknownWayIsDropped(int hostLink, int ownLink, bool taken)
    {
        var f = _m.Machines[0];
        _m.Use(0);
        f.OpenLobby();
        f.PressKeys(0);
        Assert.True(Joiner.Join("127.0.0.1:" + _host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), OnlineMachines.Code), Joiner.LastError);
        RunUntil(() => _host.Connected, "the connection to the host");
        var roster = HostilePeer.RosterForOne();
        (roster[OnlineWire.RosterLinksAt], roster[OnlineWire.RosterLinksAt + 1]) = ((byte)hostLink, (byte)ownLink);
        _host.Send(roster, channel: 0);
        if (!taken)
        {
            RunUntil(() => Joiner.MalformedCount > 0, "the roster dropped");
            Assert.NotEqual(OnlineState.Joined, Joiner.State);
            _host.Send(HostilePeer.RosterForOne(), channel: 0);
        }
        RunUntil(() => Joiner.State == OnlineState.Joined, "the joining machine taking the roster");

        var expected = taken ? ((MachineLink)hostLink, (MachineLink)ownLink) : (MachineLink.LocalNetwork, MachineLink.LocalNetwork);
        Assert.Equal(expected, (Joiner.LinkOfMachine(0), Joiner.LinkOfMachine(1)));
        Assert.Equal(taken ? 0 : 1, Joiner.MalformedCount);
    }

    /// <summary>The joining machine seats its player and joins; the host gives it a roster and a start, and the match gets under way.</summary>
    private void JoinAndStart()
    {
        Join();
        var start = HostilePeer.StartForOne(delay: 2);
        _host.TakeStart(start);
        _host.Send(start);
        RunUntil(() => Joiner.MatchFrame >= 2 * OnlineParty.HashEvery, "the match under way");
    }

    /// <summary>The joining machine seats its player, joins and takes the host's roster.</summary>
    private void Join()
    {
        var f = _m.Machines[0];
        _m.Use(0);
        f.OpenLobby();
        f.PressKeys(0);
        Assert.True(Joiner.Join("127.0.0.1:" + _host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), OnlineMachines.Code), Joiner.LastError);
        RunUntil(() => _host.Connected, "the connection to the host");
        _host.Send(HostilePeer.RosterForOne(), channel: 0);
        RunUntil(() => Joiner.State == OnlineState.Joined, "the joining machine taking the roster");
    }

    private void RunUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Patience, $"{what} did not happen in {Patience.TotalSeconds} s ({_m.Describe()})");
            _host.Poll();
            var before = Joiner.MatchFrame;
            _m.StepAll();
            if (Joiner.MatchFrame == before)
            {
                Thread.Sleep(1);
            }
        }
    }
}
