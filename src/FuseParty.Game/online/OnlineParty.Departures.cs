using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>What a match does at the frame a machine's seats pass to the computer.</summary>
public sealed partial class OnlineParty
{
    /// <summary>
    /// Every machine reaches a drop frame at the same point of the match, so what happens here happens
    /// alike everywhere. A pause the machine made is lifted: nobody is left there to resume it. A match
    /// with at most one seat still played from a machine is over at once, that seat its winner, rather
    /// than played on by the computer to an ending that no longer decides anything.
    /// </summary>
    private void TakeDepartures(PartyManager party)
    {
        var left = 0;
        for (var m = 0; m < MaxMachines; m++)
        {
            // A machine that left between matches comes into the next one already gone, at frame 1.
            if ((_inMatch[m] || _roster.Machines[m].Used) && _dropFrame[m] == _frame)
            {
                left |= _roster.SeatMask(m);
            }
        }
        if (left == 0)
        {
            return;
        }
        Handed.Stage.Replays.MachineLeft();
        var ui = Handed.Ui;
        if (PausedBySeat >= 0 && (left & (1 << PausedBySeat)) != 0 && ui.uiPause is { } pause && pause.SceneObject.ActiveInHierarchy)
        {
            Notice(OnlineNoticeKind.Resumed, PartyManager.SeatLabels[PausedBySeat] + " left: play goes on");
            PausedBySeat = -1;
            pause.ResumeNow();
        }
        if (party.HeldSeatsLeft(0) > 1 || Handed.Stage is not { ResultPending: false } stage)
        {
            return;
        }
        PausedBySeat = -1;
        ui.UIPause?.SetActive(false);
        Scene.Clock.TimeScale = 1;
        stage.EndMatchNow(left);
    }

    private void TakeDrop(ReadOnlySpan<byte> data)
    {
        int m = data[1];
        if (m is 0 or >= MaxMachines || m == _myId)
        {
            Malformed("drop");
            return;
        }
        if (_roster.Machines[m].Gone)
        {
            return;
        }
        var frame = OnlineWire.ReadInt(data, 6);
        if (OnlineWire.ReadInt(data, 2) == _matchNo && _matchActive)
        {
            // The host drops a machine right after the last presses it passed on, so the frame is one this
            // machine can reach; any other would hold the match up for good, or rewrite frames already played.
            if (frame <= _frame || (!IsWatching && frame > _inputs.LastFrame(m) + 1))
            {
                Malformed("drop frame");
                return;
            }
            _dropFrame[m] = frame;
        }
        MarkGone(m);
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
        var (match, from) = _matchActive ? (_matchNo, Math.Max(_inputs.LastFrame(m) + 1, InputDelayFrames + 1)) : (-1, 1);
        if (_matchActive)
        {
            _dropFrame[m] = from;
        }
        var s = _send.AsSpan(0, OnlineWire.DropLength);
        s[0] = OnlineWire.Drop;
        s[1] = (byte)m;
        OnlineWire.WriteInt(s, 2, match);
        OnlineWire.WriteInt(s, 6, from);
        _roster.Machines[m].Gone = true;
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
