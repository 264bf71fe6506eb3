using System.Text;
using FuseParty.Game.Core;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>
/// The host's watchers: machines that seat nobody and are sent every frame of the matches as the
/// machines played it. The lockstep never waits for one; the host only sees how far behind each
/// one is, and lets go of one that falls too far behind to catch up.
/// </summary>
public sealed partial class OnlineParty
{
    public const int MaxWatchers = 8;

    public const string WatchersFullText = "This party has all the watchers it can take";

    /// <summary>
    /// Frames a watcher may fall behind the host before it is let go: ten seconds of play. A watcher
    /// that briefly stalls runs its frames faster until it has caught up; one this far behind is
    /// stuck, or on a link too slow for the match.
    /// </summary>
    public const int WatchLagFrames = 300;

    public const string TooFarBehindText = "Fell too far behind the match";

    private readonly PartyWatcher[] _watchers = new PartyWatcher[MaxWatchers];

    /// <summary>Machines watching the party (on the host its own count, elsewhere the host's word).</summary>
    public int WatcherCount { get; private set; }

    private void AcceptWatcher(NetRequest request, string name)
    {
        var w = 0;
        while (_watchers[w].Used)
        {
            w++;
        }
        var peer = request.Accept();
        _watchers[w] = new PartyWatcher { Used = true, Peer = peer, Name = name, Waiting = _matchActive || _pendingStart };
        Scene.Log.Info($"{name} is watching the party, from {request.Address}.");
        Notice(OnlineNoticeKind.Joined, name + " is watching");
        SendRosterTo(peer, OnlineWire.WatcherId);
        // In a match it catches up as a machine coming back does, and is sent every frame from the next on.
        if (_matchActive && SendMatchSoFar(peer, 0, []))
        {
            _watchers[w].Waiting = false;
        }
        CountWatchers();
    }

    private int WatcherOfPeer(int peer)
    {
        for (var w = 0; w < MaxWatchers; w++)
        {
            if (_watchers[w].Used && _watchers[w].Peer == peer)
            {
                return w;
            }
        }
        return NoMachine;
    }

    /// <summary>A message from a watcher: its progress, or presses it has no seat for.</summary>
    private bool TakeWatcherMessage(int peer, NetChannel channel, ReadOnlySpan<byte> data)
    {
        var w = WatcherOfPeer(peer);
        if (w == NoMachine)
        {
            return false;
        }
        if (channel == NetChannel.Match && data.Length == OnlineWire.WatchAckLength && data[0] == OnlineWire.WatchAck)
        {
            var played = OnlineWire.ReadInt(data, 1);
            if (played >= _watchers[w].Played && played <= _watchers[w].Fed)
            {
                _watchers[w].Played = played;
                return true;
            }
        }
        else if (data.Length > 0 && data[0] == OnlineWire.Input)
        {
            RefusedPresses++;
            if (_logLimit.Take(OnlineLogKind.RefusedPress))
            {
                Scene.Log.Warning($"Refused presses from {_watchers[w].Name}, which is watching; {RefusedPresses} so far.");
            }
            return true;
        }
        MalformedCount++;
        if (_logLimit.Take(OnlineLogKind.Malformed))
        {
            Scene.Log.Warning($"Dropped a malformed network message of a watcher; {MalformedCount} so far.");
        }
        if (++_watchers[w].Malformed >= MaxMalformed)
        {
            LetWatcherGo(w, TooManyMalformed);
        }
        return true;
    }

    private void WatcherLeft(int peer)
    {
        var w = WatcherOfPeer(peer);
        if (w == NoMachine)
        {
            return;
        }
        Scene.Log.Info($"{_watchers[w].Name} stopped watching.");
        Notice(OnlineNoticeKind.Left, _watchers[w].Name + " stopped watching");
        _watchers[w] = default;
        CountWatchers();
    }

    private void LetWatcherGo(int w, string reason)
    {
        Scene.Log.Warning($"Let go of {_watchers[w].Name}, which was watching: {reason}.");
        Notice(OnlineNoticeKind.Left, _watchers[w].Name + " stopped watching: " + reason);
        _net?.Disconnect(_watchers[w].Peer, Encoding.UTF8.GetBytes(reason));
        _watchers[w] = default;
        CountWatchers();
    }

    /// <summary>Once a turn on the host: a watcher too far behind is let go.</summary>
    private void WatchWatchers()
    {
        for (var w = 0; w < MaxWatchers; w++)
        {
            if (_watchers[w].Used && _watchers[w].Fed - _watchers[w].Played > WatchLagFrames)
            {
                LetWatcherGo(w, TooFarBehindText);
            }
        }
    }

    /// <summary>On the host: the watchers have played every frame they were sent.</summary>
    private bool WatchersDone()
    {
        for (var w = 0; w < MaxWatchers; w++)
        {
            if (_watchers[w].Used && _watchers[w].Played < _watchers[w].Fed)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Sends the message on to the watchers; those waiting for the next match only when it concerns them too.</summary>
    private void FeedWatchers(ReadOnlySpan<byte> data, bool waitingToo)
    {
        for (var w = 0; w < MaxWatchers; w++)
        {
            if (_watchers[w].Used && (waitingToo || !_watchers[w].Waiting))
            {
                _net?.Send(_watchers[w].Peer, NetChannel.Match, data);
            }
        }
    }

    /// <summary>A match starts: every watcher, those that waited for it as well, watches it from its first frame.</summary>
    private void FeedStart(ReadOnlySpan<byte> start)
    {
        for (var w = 0; w < MaxWatchers; w++)
        {
            _watchers[w].Waiting = false;
        }
        FeedWatchers(start, waitingToo: true);
    }

    /// <summary>A frame of the match is played: the host sends it to its watchers, a watcher is done with it.</summary>
    private void AfterFrame(bool hashed, uint hash)
    {
        if (IsWatching)
        {
            if (!FromCatchUpLog)
            {
                AfterWatchedFrame(hashHere: false);
            }
        }
        else if (IsHost)
        {
            FeedFrame(hashed, hash);
        }
    }

    /// <summary>The frame just played, as the machines played it (the computer's stand-ins the watcher draws itself), with the host's hash at a hash frame.</summary>
    private void FeedFrame(bool hashed, uint hash)
    {
        if (WatcherCount == 0)
        {
            return;
        }
        var s = _send.AsSpan(0, OnlineWire.WatchFrameLength);
        s[0] = OnlineWire.WatchFrame;
        OnlineWire.WriteInt(s, 1, _matchNo);
        OnlineWire.WriteInt(s, 5, _frame);
        s[9] = _machinesPlayed;
        s[10] = hashed ? (byte)1 : (byte)0;
        OnlineWire.WriteInt(s, 11, (int)hash);
        for (var w = 0; w < MaxWatchers; w++)
        {
            if (_watchers[w].Used && !_watchers[w].Waiting)
            {
                _net?.Send(_watchers[w].Peer, NetChannel.Match, s);
                _watchers[w].Fed++;
            }
        }
    }

    private void CountWatchers()
    {
        var n = 0;
        for (var w = 0; w < MaxWatchers; w++)
        {
            n += _watchers[w].Used ? 1 : 0;
        }
        WatcherCount = n;
        SendWatcherCount();
    }

    /// <summary>Every machine and watcher hears how many watch; a watcher that waits learns why nothing plays yet.</summary>
    private void SendWatcherCount()
    {
        var s = _send.AsSpan(0, OnlineWire.WatchersLength);
        s[0] = OnlineWire.Watchers;
        s[1] = (byte)WatcherCount;
        s[2] = 0;
        for (var m = 1; m < MaxMachines; m++)
        {
            if (_roster.Machines[m].Used && !_roster.Machines[m].Gone)
            {
                _net?.Send(_roster.Machines[m].Peer, NetChannel.Lobby, s);
            }
        }
        for (var w = 0; w < MaxWatchers; w++)
        {
            if (_watchers[w].Used)
            {
                s[2] = _watchers[w].Waiting ? (byte)1 : (byte)0;
                _net?.Send(_watchers[w].Peer, NetChannel.Lobby, s);
            }
        }
    }

    private void ForgetWatchers()
    {
        Array.Clear(_watchers);
        WatcherCount = 0;
    }
}
