using System.Security.Cryptography;
using FuseParty.Game.Replays;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>
/// A machine that dropped comes back. At its first join the host gives it a token, kept in this
/// machine's memory only; a name alone proves nothing, since anyone can claim one. A hello that
/// brings the token back takes the machine's old number and seats: between matches it simply sits
/// again, and in a match the host sends it the match so far to catch up on and announces to every
/// machine the frame at which its seats go back to it.
/// </summary>
public sealed partial class OnlineParty
{
    /// <summary>
    /// Frames beyond the input delay's own between the host's frame at a rejoin and the announced frame:
    /// the time the catch-up has to travel and be played before the others reach that frame and wait.
    /// </summary>
    public const int CatchUpLeadFrames = 15;

    public const string JoinedElsewhereText = "This machine joined again from elsewhere";

    private readonly List<MatchEvent> _events = new(MatchCatchUp.MaxEvents);
    private readonly byte[] _chunk = new byte[OnlineWire.CatchUpHeadLength + MatchCatchUp.ChunkBytes];
    private byte[]? _rejoinToken;
    private int _rejoinMachine = NoMachine;
    private string? _rejoinWhere;

    /// <summary>True while this machine holds a token to come back to the party it was in.</summary>
    public bool CanRejoin => _rejoinToken is not null;

    /// <summary>The changes of who played which seats in the current match, in the order they were announced.</summary>
    internal IReadOnlyList<MatchEvent> MatchEvents => _events;

    /// <summary>The frame at which a machine's seats go back to it; int.MaxValue when none is announced.</summary>
    internal int BackFrameOf(int machine) => _backFrame[machine];

    /// <summary>The token this machine would bring back (for tests that forge one).</summary>
    internal byte[]? RejoinToken
    {
        get => _rejoinToken;
        set => _rejoinToken = value;
    }

    private static string Where(string code, string host, int port, string? meetingServer) =>
        (meetingServer ?? host + ":" + port.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "/" + code;

    /// <summary>The hello's rejoin part, only for the very party that gave the token: no other host ever sees it.</summary>
    private JoinHello WithToken(JoinHello hello, string where) =>
        _rejoinToken is { } token && _rejoinWhere == where ? hello with { RejoinMachine = _rejoinMachine, RejoinToken = token } : hello;

    private void KeepToken(ReadOnlySpan<byte> data)
    {
        if (data[1] is 0 or >= MaxMachines)
        {
            Malformed("token");
            return;
        }
        _rejoinMachine = data[1];
        _rejoinToken = data[2..].ToArray();
        _rejoinWhere = Where(Code, _joinedHost, Port, MeetingServer);
    }

    private string _joinedHost = "";


    /// <summary>On the host: the machine the hello's token belongs to, or -1. The token is compared in fixed time.</summary>
    private int RejoiningMachine(in JoinHello hello)
    {
        var m = hello.RejoinMachine;
        if (hello.RejoinToken is not { } token || m is <= 0 or >= MaxMachines || !_roster.Machines[m].Used
            || _roster.Machines[m].Token is not { } kept || !CryptographicOperations.FixedTimeEquals(kept, token))
        {
            return NoMachine;
        }
        return m;
    }

    private void SendToken(int m)
    {
        var token = new byte[OnlineWire.RejoinTokenLength];
        RandomNumberGenerator.Fill(token);
        _roster.Machines[m].Token = token;
        var s = _send.AsSpan(0, OnlineWire.TokenLength);
        s[0] = OnlineWire.Token;
        s[1] = (byte)m;
        token.CopyTo(s[2..]);
        _net?.Send(_roster.Machines[m].Peer, NetChannel.Lobby, s);
    }

    /// <summary>The host lets a machine back in under its old number: in a match it catches up, between matches it sits again.</summary>
    private void TakeRejoin(NetRequest request, int m)
    {
        if (!_roster.Machines[m].Gone)
        {
            // Its old connection has not timed out yet; the token says it is the same machine, so that one ends.
            _net?.Disconnect(_roster.Machines[m].Peer, System.Text.Encoding.UTF8.GetBytes(JoinedElsewhereText));
            MachineLeft(m, NetLoss.Closed);
        }
        var peer = request.Accept();
        ForgetMalformed(m);
        _silentFor[m] = 0;
        _roster.Machines[m].Peer = peer;
        _roster.Machines[m].Gone = false;
        _roster.Machines[m].LeftForGood = false;
        _roster.Machines[m].Done = !_matchActive;
        SendToken(m);
        var s = _send.AsSpan(0, OnlineWire.BackLength);
        s[0] = OnlineWire.Back;
        s[1] = (byte)m;
        if (_matchActive)
        {
            var back = _frame + (2 * InputDelayFrames) + CatchUpLeadFrames;
            SetBack(m, back);
            OnlineWire.WriteInt(s, 2, _matchNo);
            OnlineWire.WriteInt(s, 6, back);
            Relay(s, except: m);
            FeedWatchers(s, waitingToo: true);
            SendCatchUp(m);
        }
        else
        {
            OnlineWire.WriteInt(s, 2, -1);
            OnlineWire.WriteInt(s, 6, 0);
            Relay(s, except: m);
            FeedWatchers(s, waitingToo: true);
            _rosterDirty = true;
        }
        Scene.Log.Info($"{_roster.Machines[m].Name} came back to the party.");
        Notice(OnlineNoticeKind.Joined, _roster.Machines[m].Name + " came back");
        Trace("rejoined", m);
    }

    /// <summary>The machine's seats go back to it at the frame; its presses are due from there.</summary>
    private void SetBack(int m, int frame)
    {
        _backFrame[m] = frame;
        _inputs.Skip(m, frame - 1);
        AddEvent(new MatchEvent(MatchEventKind.Back, m, frame, frame));
    }

    /// <summary>A return called off by a second drop before its frame: a machine catching up later must not play it.</summary>
    private void ForgetBack(int m)
    {
        for (var i = _events.Count - 1; i >= 0; i--)
        {
            if (_events[i].Kind == MatchEventKind.Back && _events[i].Machine == m && _events[i].Frame == _backFrame[m])
            {
                _events.RemoveAt(i);
            }
        }
    }

    private void AddEvent(MatchEvent e)
    {
        if (_events.Count < MatchCatchUp.MaxEvents && !_events.Contains(e))
        {
            _events.Add(e);
        }
    }

    /// <summary>
    /// The match so far, to the machine coming back: the replay of every frame the host has played, in
    /// chunks, then the presses the host holds for the frames after its own, so the machine can play on
    /// in step from there as the others' presses keep coming.
    /// </summary>
    private void SendCatchUp(int m)
    {
        if (!SendMatchSoFar(_roster.Machines[m].Peer, m, _roster.Machines[m].Token!))
        {
            return;
        }
        var peer = _roster.Machines[m].Peer;
        var s = _send.AsSpan(0, OnlineWire.InputLength);
        for (var x = 0; x < MaxMachines; x++)
        {
            if (x == m || !_inMatch[x])
            {
                continue;
            }
            for (var f = _frame + 1; f <= _inputs.LastFrame(x); f++)
            {
                if (_inputs.Has(x, f))
                {
                    s[0] = OnlineWire.Input;
                    s[1] = (byte)x;
                    OnlineWire.WriteInt(s, 2, _matchNo);
                    OnlineWire.WriteInt(s, 6, f);
                    s[10] = _inputs.Bits(x, f);
                    _net?.Send(peer, NetChannel.Match, s);
                }
            }
        }
    }

    /// <summary>
    /// The replay of every frame the host has played, in chunks, to the peer: a machine coming back
    /// (<paramref name="m"/> its number) or a watcher (<paramref name="m"/> 0, the host's own, which no
    /// other machine has). False when no match is being recorded.
    /// </summary>
    private bool SendMatchSoFar(int peer, int m, byte[] token)
    {
        if (Handed.Stage.Replays.SoFar() is not { } match)
        {
            return false;
        }
        var order = _roster.JoinOrder();
        var machines = new MatchCatchUp.Seated[order.Length];
        for (var i = 0; i < order.Length; i++)
        {
            var id = order[i];
            machines[i] = new MatchCatchUp.Seated(id, _roster.Machines[id].Seats, _roster.Machines[id].Name ?? "");
        }
        // The replay alone cannot play the computer's stand-ins; with the changes of seats beside it, it can.
        var bytes = new MatchCatchUp(m, token, match with { Departure = false }, machines, _events.ToArray()).Encode();
        for (var at = 0; at < bytes.Length; at += MatchCatchUp.ChunkBytes)
        {
            var n = Math.Min(MatchCatchUp.ChunkBytes, bytes.Length - at);
            _chunk[0] = OnlineWire.CatchUp;
            OnlineWire.WriteInt(_chunk, 1, bytes.Length);
            OnlineWire.WriteInt(_chunk, 5, at);
            bytes.AsSpan(at, n).CopyTo(_chunk.AsSpan(OnlineWire.CatchUpHeadLength));
            _net?.Send(peer, NetChannel.Match, _chunk.AsSpan(0, OnlineWire.CatchUpHeadLength + n));
        }
        Scene.Log.Info($"Sent {(m == 0 ? "a watcher" : _roster.Machines[m].Name)} the match's first {match.Frames} frames ({bytes.Length} bytes) to catch up on.");
        return true;
    }

    /// <summary>A joined machine hears that another came back: between matches it is simply there again, in a match from the announced frame.</summary>
    private void TakeBack(ReadOnlySpan<byte> data)
    {
        int m = data[1];
        if (m is 0 or >= MaxMachines || m == _myId || !_roster.Machines[m].Used)
        {
            Malformed("back");
            return;
        }
        var match = OnlineWire.ReadInt(data, 2);
        var frame = OnlineWire.ReadInt(data, 6);
        if (match == -1)
        {
            _roster.Machines[m].Gone = false;
            Notice(OnlineNoticeKind.Joined, (_roster.Machines[m].Name ?? "A machine") + " came back");
            return;
        }
        if (match != _matchNo || !(_matchActive || _catchUpEvents is not null))
        {
            return;
        }
        var catching = _catchUpEvents is not null;
        if (frame <= _frame || (!catching && (_dropFrame[m] == NotDropped || frame <= _dropFrame[m])) || frame > PlayedFrame + (4 * MaxDelay) + CatchUpLeadFrames)
        {
            Malformed("back frame");
            return;
        }
        _roster.Machines[m].Gone = false;
        if (catching)
        {
            _catchUpEvents!.Add(new MatchEvent(MatchEventKind.Back, m, frame, frame));
            if (_dropFrame[m] != NotDropped && frame > _dropFrame[m])
            {
                _backFrame[m] = frame;
            }
            _inputs.Skip(m, frame - 1);
            return;
        }
        SetBack(m, frame);
    }
}
