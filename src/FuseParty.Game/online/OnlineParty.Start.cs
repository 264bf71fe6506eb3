using System.Globalization;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>A match's start, sent by the host and begun on every machine at the same point, and its end.</summary>
public sealed partial class OnlineParty
{
    /// <summary>The host asks for the next match (or the party's first); it starts once every machine has finished the last one.</summary>
    public void RequestStart(bool newParty)
    {
        if (!IsHost)
        {
            return;
        }
        _startWanted = true;
        _startNewParty |= newParty;
        if (newParty)
        {
            ForgetGoneMachines();
        }
    }

    private void ForgetGoneMachines()
    {
        var changed = false;
        for (var m = 1; m < MaxMachines; m++)
        {
            if (_roster.Machines[m].Used && _roster.Machines[m].Gone)
            {
                _roster.Machines[m] = default;
                changed = true;
            }
        }
        if (changed)
        {
            RebuildSeats();
            SendRoster();
        }
    }

    private void TrySendStart()
    {
        if (!_startWanted || _matchActive || _pendingStart || Handed.Party is not { inMatch: false } party)
        {
            return;
        }
        var rtt = 0.0;
        for (var m = 1; m < MaxMachines; m++)
        {
            if (_roster.Machines[m].Used && !_roster.Machines[m].Gone)
            {
                var measured = _net?.RoundTripMs(_roster.Machines[m].Peer) ?? 0;
                // A machine that joined a moment ago has no round trip yet: the start waits for it, so the delay fits.
                if (!_roster.Machines[m].Done || measured < 0)
                {
                    return;
                }
                rtt = Math.Max(rtt, measured);
            }
        }
        if (_rosterDirty)
        {
            SendRoster();
        }
        _startWanted = false;
        var s = _send.AsSpan(0, OnlineWire.StartLength);
        s.Clear();
        s[0] = OnlineWire.Start;
        var partyNo = _startNewParty ? party.party + 1 : party.party;
        var matchNo = _startNewParty ? 1 : party.match + 1;
        _startNewParty = false;
        OnlineWire.WriteInt(s, 1, partyNo);
        OnlineWire.WriteInt(s, 5, matchNo);
        OnlineWire.WriteInt(s, 9, Scene.Random.Range(1, int.MaxValue));
        s[13] = (byte)DelayFor(rtt);
        s[14] = (byte)party.aiCount;
        s[15] = (byte)party.winsToTake;
        var n = 0;
        foreach (var m in _roster.JoinOrder())
        {
            s[17 + (n * 2)] = (byte)m;
            s[18 + (n * 2)] = (byte)_roster.Machines[m].Seats;
            n++;
        }
        s[16] = (byte)n;
        for (var m = 0; m < MaxMachines; m++)
        {
            OnlineWire.WriteUShort(s, OnlineWire.StartGraceAt + (m * 2), GraceLeft(m));
        }
        // The host's own assists, for every machine: a joiner's options never change the match's rules.
        s[OnlineWire.StartAssistsAt] = (byte)Handed.Options.assists;
        for (var m = 1; m < MaxMachines; m++)
        {
            if (_roster.Machines[m].Used && !_roster.Machines[m].Gone)
            {
                _roster.Machines[m].Done = false;
                _net?.Send(_roster.Machines[m].Peer, NetChannel.Match, s);
            }
        }
        FeedStart(s);
        RoundTripMs = rtt;
        TakeStart(s);
    }

    /// <summary>
    /// The frames a machine's seats still count for from the match's first frame: a machine that went
    /// between matches keeps what is left of its 30 s, one that said it was leaving none at all.
    /// </summary>
    private ushort GraceLeft(int m)
    {
        ref var machine = ref _roster.Machines[m];
        if (!machine.Used || !machine.Gone)
        {
            return OnlineWire.Playing;
        }
        if (machine.LeftForGood)
        {
            return 0;
        }
        var gone = (int)Math.Ceiling((_now - machine.GoneAt) * 30);
        return (ushort)Math.Clamp(GraceFrames - gone, 0, GraceFrames);
    }

    /// <summary>The assists of the match the last start began, as the host sent them.</summary>
    public Assists MatchAssists { get; private set; }

    /// <summary>
    /// The input delay for a round trip: a press must reach every machine before the frame it is played
    /// at. The frame more covers machines whose frames fall at different moments; on a local network,
    /// where a press is there and back within a frame, the next frame is soon enough.
    /// </summary>
    public static int DelayFor(double roundTripMs) =>
        roundTripMs < FrameMs ? MinDelay : Math.Min((int)Math.Ceiling(roundTripMs / FrameMs) + 1, MaxDelay);

    private void TakeStart(ReadOnlySpan<byte> s)
    {
        // Every start that comes here is sound: the host's own, or one a joining machine has checked
        // whole (StartIsSound) before taking it.
        int n = s[16];
        var delay = s[13];
        // The start's seat layout is the one the match is played with, whatever lobby message is still on its way.
        Array.Clear(_inMatch);
        for (var i = 0; i < n; i++)
        {
            int id = s[17 + (i * 2)];
            _roster.Machines[id].Used = true;
            _roster.Machines[id].Seats = s[18 + (i * 2)];
            _roster.Machines[id].Joined = i;
            _roster.Machines[id].Name ??= "machine " + (id + 1).ToString(CultureInfo.InvariantCulture);
            // The host's word on who is there: a machine that came back between matches plays.
            var grace = OnlineWire.ReadUShort(s, OnlineWire.StartGraceAt + (id * 2));
            _roster.Machines[id].Gone = id != _myId && grace != OnlineWire.Playing;
            _inMatch[id] = true;
        }
        while (_myId >= 0 && _localButtons.Count > _roster.Machines[_myId].Seats)
        {
            _localButtons.RemoveAt(_localButtons.Count - 1);
        }
        _partyNo = OnlineWire.ReadInt(s, 1);
        _matchNo = OnlineWire.ReadInt(s, 5);
        _seed = OnlineWire.ReadInt(s, 9);
        MatchAssists = (Assists)s[OnlineWire.StartAssistsAt];
        InputDelayFrames = delay;
        if (!IsHost)
        {
            RoundTripMs = Math.Max(0, _net?.RoundTripMs(_hostPeer) ?? 0);
        }
        Handed.Party.TakeHostSetup(s[14], s[15]);
        _inputs.Clear(delay);
        ForgetLastMatch();
        _paceFrom = -1;
        for (var m = 0; m < MaxMachines; m++)
        {
            if (_roster.Machines[m].Gone && _inMatch[m])
            {
                SetDrop(m, 1, 1 + OnlineWire.ReadUShort(s, OnlineWire.StartGraceAt + (m * 2)));
            }
        }
        Array.Fill(_standIn, -1);
        _hashes.Clear();
        _snapshots[0].Clear();
        _snapshots[1].Clear();
        Array.Fill(_recentFrame, -1);
        _pendingStart = true;
        OutOfSync = false;
    }

    /// <summary>The match is built at the first tick of a frame, the same point on every machine, from the host's seed.</summary>
    private void BeginMatch()
    {
        _pendingStart = false;
        if (_replay is null)
        {
            RebuildSeats();
        }
        Scene.Random.Reseed(_seed);
        // Whatever this machine played before (single stages, a party here, earlier matches), the
        // match must play as on a machine just started, or the machines would deal differently.
        Handed.Stage.ForgetEarlierStages();
        Scene.Clock.AlignPhysicsTicks();
        if (Handed.Game.Trace is { } trace)
        {
            trace.FrameBase = Scene.Clock.FrameCount - 1;
        }
        _frame = 0;
        _matchActive = true;
        _matchStartedAt = _now;
        _waitsAtStart = WaitCount;
        _heldAtStart = HeldFrames;
        _pressedNow = 0;
        _pauseRequested = false;
        _toldWatcherPause = false;
        PausedBySeat = -1;
        Waiting = false;
        WaitingFor = "";
        _waitSince = -1;
        LeaveMatchScreens();
        if (_replay is null && Handed.Stage is { } stage && Handed.Party is { } party)
        {
            stage.Replays.BeginOnline(_partyNo, _matchNo, InputDelayFrames, party.MatchState(), stage.CarriedState());
        }
        Notice(OnlineNoticeKind.Started, "Match " + _matchNo.ToString(CultureInfo.InvariantCulture));
        Handed.Party.BeginOnlineMatch(_partyNo, _matchNo);
    }

    private void LeaveMatchScreens()
    {
        var ui = Handed.Ui;
        ui.UILobby?.SetActive(false);
        ui.UIPartyResult?.SetActive(false);
        ui.UIPause?.SetActive(false);
        ui.UIOptions?.SetActive(false);
        ui.UIControls?.SetActive(false);
        ui.UIAssists?.SetActive(false);
        ui.UIMainmenu?.SetActive(false);
    }

    /// <summary>The match ended on this machine (its last round is over): the host hears of it, and the lockstep stands aside.</summary>
    private void FinishMatch()
    {
        ReportMatch();
        StopMatch();
        if (IsWatching)
        {
            // Nobody waits for a watcher to finish; the host hears how far it has come.
            SendWatchAck();
            return;
        }
        if (IsHost)
        {
            return;
        }
        var s = _send.AsSpan(0, OnlineWire.MatchDoneLength);
        s[0] = OnlineWire.MatchDone;
        s[1] = (byte)_myId;
        OnlineWire.WriteInt(s, 2, _matchNo);
        _net?.Send(_hostPeer, NetChannel.Match, s);
    }

    /// <summary>One log line per match with what the network did to it, for tuning and for the README's figures.</summary>
    private void ReportMatch()
    {
        var rtt = 0.0;
        for (var m = 0; m < MaxMachines; m++)
        {
            if (m != _myId && _roster.Machines[m].Used && !_roster.Machines[m].Gone && _inMatch[m])
            {
                rtt = Math.Max(rtt, _net?.RoundTripMs(IsHost ? _roster.Machines[m].Peer : _hostPeer) ?? 0);
            }
        }
        var seconds = Math.Max(_now - _matchStartedAt, 1e-3);
        var waits = WaitCount - _waitsAtStart;
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Online match {_matchNo}: {_frame} frames in {seconds:0.0} s, input delay {InputDelayFrames} frames, round trip {RoundTripMs:0} ms at the start and {rtt:0} ms at the end, held back {HeldFrames - _heldAtStart} times, {waits} waits over 0.5 s ({waits / (seconds / 60):0.0} a minute)."));
    }

    private void StopMatch()
    {
        _replay = null;
        _matchActive = false;
        _pendingStart = false;
        _pressedNow = 0;
        PausedBySeat = -1;
        Waiting = false;
        WaitingFor = "";
        _waitSince = -1;
        if (Handed.Game.Trace is { } trace)
        {
            trace.FrameBase = 0;
        }
    }

    /// <summary>A match begins with no drop, return or catch-up of the one before it left standing.</summary>
    private void ForgetLastMatch()
    {
        Array.Fill(_dropFrame, NotDropped);
        Array.Fill(_countUntil, NotDropped);
        Array.Fill(_backFrame, NotDropped);
        _events.Clear();
        _catchUp = null;
        _catchUpEvents = null;
        _heardFloor = 0;
    }
}
