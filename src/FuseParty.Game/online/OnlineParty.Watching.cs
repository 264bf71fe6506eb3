using FuseParty.Game.Core;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>
/// This machine watching another's party: it seats nobody and plays each match from the frames the
/// host sends, the computer's stand-ins drawn from the match's own randomness as on every machine.
/// It may run behind the players; it runs its frames faster to catch up, and lets itself go when
/// its match no longer agrees with the host's.
/// </summary>
public sealed partial class OnlineParty
{
    public const string WatchOutOfSyncText = "This machine's match no longer agrees with the host's: it stopped watching";
    public const string WatchFromNextText = "The party is playing a match: watching from the next one";
    public const string WatcherPauseText = "Watching: only the players can pause";

    /// <summary>Frames a watcher plays per turn at most beyond those due, when it has fallen behind.</summary>
    public const int MostCatchUpFrames = 8;

    /// <summary>Every this many frames played a watcher tells the host how far it has come.</summary>
    private const int AckEvery = 15;

    private readonly WatchFeed _feed = new();
    private readonly byte[] _heldRoster = new byte[OnlineWire.RosterLength];
    private bool _rosterHeld;
    private int _played;
    private bool _toldWaiting;

    /// <summary>The machine's presses of the frame just played, the computer's stand-ins apart (the host sends them to its watchers).</summary>
    private byte _machinesPlayed;

    /// <summary>This machine joined the party to watch: it seats nobody.</summary>
    public bool IsWatching { get; private set; }

    /// <summary>Starts joining the party at "address:port" as a watcher; the answer comes as the state Joined or Refused.</summary>
    public bool Watch(string addressAndPort, string code)
    {
        LastError = null;
        if (!PartyAddress.TryParse(addressAndPort, out var host, out var port))
        {
            LastError = "Type the host's address and port, such as 192.168.1.5:" + DefaultPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return false;
        }
        if (!StartJoining(PartyCode.Normal(code), host, port, meetingServer: null, watch: true))
        {
            return false;
        }
        Scene.Log.Info($"Watching the party at {host}:{port}.");
        return true;
    }

    /// <summary>Frames a watcher that has fallen behind may run this turn beyond those due.</summary>
    private int WatchFramesBehind => IsWatching && _matchActive ? Math.Clamp(_feed.Frames - 2, 0, MostCatchUpFrames) : 0;

    /// <summary>The frame just played (or the next) is one of the host's log this machine came in with.</summary>
    private bool FromCatchUpLog => _catchUp is not null && _frame <= _catchUpTo;

    /// <summary>A watcher's message from the host; true when it was one (taken, kept for later, or malformed).</summary>
    private bool TakeWatched(NetChannel channel, ReadOnlySpan<byte> data)
    {
        if (channel == NetChannel.Lobby)
        {
            if (data[0] != OnlineWire.Roster || !RosterIsSound(data))
            {
                return false;
            }
            if (_matchActive || _pendingStart)
            {
                // Sent when the players' match was over; this machine's may still be under way.
                data.CopyTo(_heldRoster);
                _rosterHeld = true;
            }
            else
            {
                ReadRoster(data);
            }
            return true;
        }
        if (data[0] == OnlineWire.CatchUp && data.Length > OnlineWire.CatchUpHeadLength)
        {
            // The match under way as this watcher came: played from its start before the frames that follow.
            TakeCatchUpChunk(data);
            return true;
        }
        var length = data[0] switch
        {
            OnlineWire.Start => OnlineWire.StartLength,
            OnlineWire.WatchFrame => OnlineWire.WatchFrameLength,
            OnlineWire.Drop => OnlineWire.DropLength,
            OnlineWire.Back => OnlineWire.BackLength,
            OnlineWire.OutOfSync => OnlineWire.OutOfSyncLength,
            _ => -1,
        };
        if (data.Length != length)
        {
            Malformed("message for a watcher");
            return true;
        }
        if (!_feed.TryAdd(data))
        {
            LoseHost(TooFarBehindText);
            return true;
        }
        SettleFeed();
        return true;
    }

    private void TakeWatcherCount(ReadOnlySpan<byte> data)
    {
        WatcherCount = data[1];
        if (IsWatching && data[2] == 1 && !_toldWaiting)
        {
            _toldWaiting = true;
            Notice(OnlineNoticeKind.Joined, WatchFromNextText);
        }
    }

    /// <summary>
    /// Takes what the feed holds until its next frame, which the lockstep plays: a held roster once
    /// no match is under way here, machines leaving, the players' match ending out of sync, the next
    /// match's start once this machine's last one is over.
    /// </summary>
    private void SettleFeed()
    {
        // A start taken waits for its match to begin here before anything after it is.
        while (IsWatching && _net is not null && !_pendingStart)
        {
            if (_rosterHeld && !_matchActive)
            {
                _rosterHeld = false;
                ReadRoster(_heldRoster);
                continue;
            }
            var m = _feed.Peek();
            if (m.IsEmpty)
            {
                return;
            }
            var thisMatch = _matchActive && OnlineWire.ReadInt(m, m[0] is OnlineWire.Drop or OnlineWire.Back ? 2 : 1) == _matchNo;
            switch (m[0])
            {
                case OnlineWire.WatchFrame when thisMatch && (_catchUp is not null || OnlineWire.ReadInt(m, 5) == _frame + 1):
                    // The lockstep plays it (once the host's log is played, for a watcher that came mid-match).
                    return;
                case OnlineWire.WatchFrame when thisMatch:
                    LoseHost(WatchOutOfSyncText);
                    return;
                case OnlineWire.WatchFrame:
                    // A frame of a match this machine does not play: it came while that one was under way.
                    _played++;
                    break;
                case OnlineWire.Drop:
                    TakeDrop(m);
                    break;
                case OnlineWire.Back:
                    TakeBack(m);
                    break;
                case OnlineWire.OutOfSync:
                    if (thisMatch)
                    {
                        TakeOutOfSync(m);
                    }
                    break;
                case OnlineWire.Start when _matchActive || _pendingStart:
                    // This machine's match ends in the frame it is playing, or at its next tick: the start waits for that.
                    // (One that went on past the players' would hold here until the host lets it go.)
                    return;
                case OnlineWire.Start:
                    if (StartIsSound(m))
                    {
                        TakeStart(m);
                    }
                    else
                    {
                        Malformed("start");
                    }
                    break;
            }
            _feed.Pop();
        }
    }

    /// <summary>A watcher's presses of the next frame, as the host sent them: true when they are here.</summary>
    private bool WatchedFrameHere(int frame)
    {
        var m = _feed.Peek();
        return m.Length == OnlineWire.WatchFrameLength && m[0] == OnlineWire.WatchFrame && OnlineWire.ReadInt(m, 1) == _matchNo && OnlineWire.ReadInt(m, 5) == frame;
    }

    private (byte Pressed, int PauseBy) WatchedPresses()
    {
        var played = _feed.Peek()[9];
        return ((byte)(played & OnlineWire.SeatBits), (played & OnlineWire.PauseBit) != 0 ? (played >> 4) & 3 : -1);
    }

    /// <summary>The watched frame is played: checked against the host's hash at a hash frame, done with, and the host told now and then.</summary>
    private void AfterWatchedFrame(bool hashHere)
    {
        var m = _feed.Peek();
        if (hashHere && m[10] == 1 && (uint)OnlineWire.ReadInt(m, 11) != MatchHash())
        {
            Scene.Log.Warning($"{OutOfSyncText} with the host at frame {_frame} of match {_matchNo}: stopped watching.");
            LoseHost(WatchOutOfSyncText);
            return;
        }
        _feed.Pop();
        _played++;
        if (_played % AckEvery == 0)
        {
            SendWatchAck();
        }
        SettleFeed();
    }

    private void SendWatchAck()
    {
        var s = _send.AsSpan(0, OnlineWire.WatchAckLength);
        s[0] = OnlineWire.WatchAck;
        OnlineWire.WriteInt(s, 1, _played);
        _net?.Send(_hostPeer, NetChannel.Match, s);
    }

    private void ForgetWatching()
    {
        _feed.Clear();
        _rosterHeld = false;
        _played = 0;
        _toldWaiting = false;
    }
}
