using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>What a match does at the frame a machine's seats pass to the computer, and how the computer plays them.</summary>
public sealed partial class OnlineParty
{
    /// <summary>Frames a dropped machine's seats keep counting in the match while the computer plays them: 30 s.</summary>
    public const int GraceFrames = 30 * 30;

    /// <summary>
    /// Every machine reaches a drop frame at the same point of the match, so what happens here happens
    /// alike everywhere. A pause the machine made is lifted: nobody is left there to resume it. The seats
    /// keep counting for <see cref="GraceFrames"/> while the computer plays them, so the friend can come
    /// back; once they stop, a match with at most one seat still played from a machine is over at once,
    /// that seat its winner, rather than played on by the computer to an ending that no longer decides
    /// anything. A machine that came back plays its seats again from the frame the host announced.
    /// </summary>
    private void TakeDepartures(PartyManager party)
    {
        if (_catchUp is not null)
        {
            ApplyCaughtUpEvents(_frame);
        }
        var left = 0;
        var stopped = 0;
        for (var m = 0; m < MaxMachines; m++)
        {
            // A machine that left between matches comes into the next one already gone, at frame 1.
            if (!_inMatch[m] && !_roster.Machines[m].Used)
            {
                continue;
            }
            if (_dropFrame[m] == _frame)
            {
                left |= _roster.SeatMask(m);
            }
            if (_countUntil[m] == _frame && !BackInTime(m))
            {
                stopped |= _roster.SeatMask(m);
            }
            if (_backFrame[m] == _frame)
            {
                TakeBackSeats(m);
            }
        }
        if (left != 0)
        {
            Handed.Stage.Replays.MachineLeft();
            var ui = Handed.Ui;
            if (PausedBySeat >= 0 && (left & (1 << PausedBySeat)) != 0 && ui.uiPause is { } pause && pause.SceneObject.ActiveInHierarchy)
            {
                Notice(OnlineNoticeKind.Resumed, PartyManager.SeatLabels[PausedBySeat] + " left: play goes on");
                PausedBySeat = -1;
                pause.ResumeNow();
            }
        }
        if (stopped == 0 || party.HeldSeatsLeft(0) > 1 || Handed.Stage is not { ResultPending: false } stage)
        {
            return;
        }
        PausedBySeat = -1;
        Handed.Ui.UIPause?.SetActive(false);
        Scene.Clock.TimeScale = 1;
        stage.EndMatchNow(stopped);
    }

    /// <summary>
    /// While a dropped machine's seats count, the host plays no faster than 30 frames a second, so
    /// that the 30 s of grace are 30 s for the friend on its way back, also on a host that steps as
    /// fast as it can (a bot); a window plays at that pace anyway.
    /// </summary>
    private void KeepPace()
    {
        if (!IsHost)
        {
            return;
        }
        var inGrace = false;
        for (var m = 0; m < MaxMachines; m++)
        {
            inGrace |= _inMatch[m] && !Plays(m, _frame) && Counts(m, _frame);
        }
        if (!inGrace)
        {
            _paceFrom = -1;
        }
        else if (_paceFrom < 0)
        {
            (_paceFrom, _paceAt) = (_frame, _now);
        }
    }

    private int _paceFrom = -1;
    private double _paceAt;

    /// <summary>On the host: a machine gone from the party may still come back within its 30 s.</summary>
    public bool AwaitsReturn
    {
        get
        {
            for (var m = 1; m < MaxMachines; m++)
            {
                ref var machine = ref _roster.Machines[m];
                if (IsHost && machine.Used && machine.Gone && !machine.LeftForGood && _now - machine.GoneAt < GraceFrames / 30.0)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>True while the machine's seats are its own at the frame (it never dropped, or it is back).</summary>
    private bool Plays(int m, int frame) => frame < _dropFrame[m] || frame >= _backFrame[m];

    /// <summary>The machine comes back (or came) before its seats stop counting.</summary>
    private bool BackInTime(int m) => _backFrame[m] <= _countUntil[m];

    /// <summary>The seats still count in the match at the frame: never dropped, within the grace, or back in time.</summary>
    private bool Counts(int m, int frame) => frame < _countUntil[m] || BackInTime(m);

    /// <summary>The announced frame is here: the machine's seats are its own again, on every machine at once.</summary>
    private void TakeBackSeats(int m)
    {
        _countUntil[m] = BackInTime(m) ? NotDropped : _countUntil[m];
        _dropFrame[m] = NotDropped;
        _backFrame[m] = NotDropped;
        var label = SeatsOf(m);
        if (label.Length > 0)
        {
            Notice(OnlineNoticeKind.Joined, label + " is back");
        }
        Trace("back", m);
    }

    /// <summary>The computer plays a seat whose machine left: it throws after a delay drawn from the match's own randomness, the same on every machine.</summary>
    private byte StandInPresses(PartyManager party)
    {
        byte pressed = 0;
        if (Handed.Game is not { isGameplay: true } || Handed.Stage is not { } stage)
        {
            return 0;
        }
        for (var seat = 0; seat < party.seats.Count; seat++)
        {
            if (!SeatTakenOver(seat) || seat >= stage.player.Count)
            {
                continue;
            }
            var player = stage.player[seat].GetComponentInChildren<Player>();
            var ready = player is { partySeat: >= 0, c: { isCarrying: true, isDone: true }, b.isDone: true } && player.SceneObject.ActiveInHierarchy;
            if (!ready)
            {
                _standIn[seat] = -1;
                continue;
            }
            if (_standIn[seat] < 0)
            {
                _standIn[seat] = Scene.Random.Range(6, 40);
            }
            else if (--_standIn[seat] <= 0)
            {
                pressed |= (byte)(1 << seat);
                _standIn[seat] = -1;
            }
        }
        return pressed;
    }

    private void TakeDrop(ReadOnlySpan<byte> data)
    {
        int m = data[1];
        if (m is 0 or >= MaxMachines || m == _myId)
        {
            Malformed("drop");
            return;
        }
        var frame = OnlineWire.ReadInt(data, 6);
        var until = OnlineWire.ReadInt(data, 10);
        if (_catchUpEvents is not null && OnlineWire.ReadInt(data, 2) == _matchNo)
        {
            if (frame < 1 || until < 1)
            {
                Malformed("drop frame");
                return;
            }
            CatchUpDrop(m, frame, until);
            MarkGone(m);
            return;
        }
        var cancelsBack = _backFrame[m] != NotDropped && frame == _dropFrame[m];
        if (_roster.Machines[m].Gone && !cancelsBack)
        {
            return;
        }
        if (OnlineWire.ReadInt(data, 2) == _matchNo && _matchActive)
        {
            // The host drops a machine right after the last presses it passed on, so the frame is one this
            // machine can reach; any other would hold the match up for good, or rewrite frames already played.
            // A machine dropping again before its announced frame stays with the computer from where it was.
            // A watcher hears no presses: it reaches the drop in the order the host sent it, before its frame.
            if (!cancelsBack && (frame <= _frame || (!IsWatching && frame > _inputs.LastFrame(m) + 1)))
            {
                Malformed("drop frame");
                return;
            }
            if (until < 1)
            {
                Malformed("drop grace");
                return;
            }
            SetDrop(m, frame, until);
        }
        MarkGone(m);
    }

    /// <summary>From the frame the computer plays the machine's seats, counting until the other frame; a coming return is called off.</summary>
    private void SetDrop(int m, int frame, int until)
    {
        if (_backFrame[m] != NotDropped)
        {
            ForgetBack(m);
        }
        _dropFrame[m] = frame;
        _countUntil[m] = until;
        _backFrame[m] = NotDropped;
        AddEvent(new MatchEvent(MatchEventKind.Drop, m, frame, until));
    }

    private void MarkGone(int m)
    {
        _roster.Machines[m].Gone = true;
        _roster.Machines[m].Done = true;
        var label = SeatsOf(m);
        Notice(OnlineNoticeKind.TakenOver, label.Length > 0
            ? label + " left the party: the computer plays for them"
            : (_roster.Machines[m].Name ?? "A machine") + " left the party");
        Scene.Log.Info($"{_roster.Machines[m].Name} left the party.");
        Trace("left", m);
    }

    /// <summary>A machine quit, crashed or went silent: in a match its seats pass to the computer from a frame every machine is told.</summary>
    private void MachineLeft(int m, NetLoss why)
    {
        var party = Handed.Party;
        var partyUnderWay = _matchActive || _pendingStart || (party is { match: > 0, partyOver: false } && _startedParty);
        if (!partyUnderWay)
        {
            var name = _roster.Machines[m].Name;
            _roster.Machines[m] = default;
            _rosterDirty = true;
            RebuildSeats();
            Notice(OnlineNoticeKind.Left, name + " left the party");
            Trace("left", m);
            return;
        }
        // Between matches the drop names no match: the machine is simply gone before the next starts.
        var (match, from, until) = (-1, 1, 1);
        if (_matchActive)
        {
            match = _matchNo;
            if (_backFrame[m] != NotDropped)
            {
                // Gone again before its seats came back: the computer keeps them from where it took them.
                (from, until) = (_dropFrame[m], _countUntil[m]);
            }
            else
            {
                from = Math.Max(_inputs.LastFrame(m) + 1, InputDelayFrames + 1);
                until = _countUntil[m] != NotDropped ? _countUntil[m] : _roster.Machines[m].LeftForGood ? from : from + GraceFrames;
            }
            SetDrop(m, from, until);
        }
        var s = _send.AsSpan(0, OnlineWire.DropLength);
        s[0] = OnlineWire.Drop;
        s[1] = (byte)m;
        OnlineWire.WriteInt(s, 2, match);
        OnlineWire.WriteInt(s, 6, from);
        OnlineWire.WriteInt(s, 10, until);
        _roster.Machines[m].Gone = true;
        _roster.Machines[m].GoneAt = _now;
        Relay(s, except: m);
        FeedWatchers(s, waitingToo: true);
        Scene.Log.Info($"{_roster.Machines[m].Name} left the party ({why}).");
        MarkGone(m);
    }

    private bool _startedParty => Handed.Party is { party: > 0 };

    private string SeatsOf(int m)
    {
        _waitText.Clear();
        var n = 0;
        for (var s = 0; s < PartyManager.MAX_SEATS; s++)
        {
            if (_roster.OfSeat(s) == m)
            {
                _waitText.Append(n++ > 0 ? " and " : "").Append(PartyManager.SeatLabels[s]);
            }
        }
        return _waitText.ToString();
    }
}
