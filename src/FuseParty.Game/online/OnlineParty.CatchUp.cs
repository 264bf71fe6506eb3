using System.Globalization;
using FuseParty.Game.Core;
using FuseParty.Game.Replays;

namespace FuseParty.Game.Online;

/// <summary>
/// A machine coming into a match under way plays it from its seed through the host's log of every
/// frame's presses, without waiting on anyone and as fast as the loop steps, until it reaches the
/// frame the host had played; from there it plays in step with the others. The changes of who played
/// which seats are applied at their frames, so the computer's stand-ins draw from the match's
/// randomness where they drew everywhere else, and every hash agrees.
/// </summary>
public sealed partial class OnlineParty
{
    public const string CatchUpDamagedText = "The host's catch-up could not be read";

    private readonly MatchCatchUp.Receiver _catchUpParts = new();
    private SeatPressLog.Player? _catchUp;
    private int _catchUpTo;
    private List<MatchEvent>? _catchUpEvents;
    private int _heardFloor;

    /// <summary>True while this machine plays a match's frames from the host's log to reach the others.</summary>
    public bool CatchingUp => _catchUp is not null;

    /// <summary>Frames of the host's log still to play (the loop steps them without drawing), or a watcher's frames to catch up on.</summary>
    public int FramesBehind => _catchUp is not null ? Math.Max(0, _catchUpTo - _frame) : WatchFramesBehind;

    /// <summary>How many frames the last catch-up played from the log (for the benchmark and the tests).</summary>
    public int CaughtUpFrames { get; private set; }

    private void TakeCatchUpChunk(ReadOnlySpan<byte> data)
    {
        // A watcher may have had its roster already: it comes to watch, not to sit.
        if ((State != OnlineState.Connecting && !IsWatching) || _matchActive || _pendingStart)
        {
            Malformed("catch-up");
            return;
        }
        var total = OnlineWire.ReadInt(data, 1);
        var at = OnlineWire.ReadInt(data, 5);
        if (!_catchUpParts.Take(total, at, data[OnlineWire.CatchUpHeadLength..]))
        {
            if (!_catchUpParts.Sound)
            {
                _catchUpParts.Clear();
                LoseHost(CatchUpDamagedText);
            }
            return;
        }
        var catchUp = MatchCatchUp.Decode(_catchUpParts.Whole, out var fault);
        _catchUpParts.Clear();
        if (catchUp is null || !BeginCatchUp(catchUp))
        {
            LoseHost(CatchUpDamagedText + (fault is null ? "" : ": " + fault));
        }
    }

    /// <summary>Sets the match up as the host began it, and this machine in it as the catch-up says; the match itself begins at the next tick.</summary>
    private bool BeginCatchUp(MatchCatchUp c)
    {
        var match = c.Match;
        // A watcher's catch-up names the host's own number, which no machine coming back can have.
        if ((c.Machine == 0) != IsWatching || Handed.Party is not { } party || !party.TakeMatchState(match.Party, allowRemote: true)
            || !Handed.Stage.TakeCarriedState(match.Carried))
        {
            return false;
        }
        _myId = IsWatching ? NoMachine : c.Machine;
        if (!IsWatching)
        {
            _rejoinMachine = c.Machine;
            _rejoinToken = c.Token;
            _rejoinWhere = Where(Code, _joinedHost, Port, MeetingServer);
        }
        _roster.Clear();
        Array.Clear(_inMatch);
        for (var i = 0; i < c.Machines.Count; i++)
        {
            var m = c.Machines[i];
            _roster.Machines[m.Id] = new PartyMachine
            {
                Used = true,
                Seats = m.Seats,
                Joined = i,
                Name = m.Id == _myId ? MachineName : m.Name.Length > 0 ? m.Name : "machine " + (m.Id + 1).ToString(CultureInfo.InvariantCulture),
                Peer = m.Id == 0 ? _hostPeer : NoMachine,
            };
            _inMatch[m.Id] = true;
        }
        while (_myId >= 0 && _localButtons.Count > _roster.Machines[_myId].Seats)
        {
            _localButtons.RemoveAt(_localButtons.Count - 1);
        }
        _sentSeats = _myId >= 0 ? _roster.Machines[_myId].Seats : 0;
        RebuildSeats();
        _partyNo = match.PartyNo;
        _matchNo = match.Level;
        _seed = match.Seed;
        MatchAssists = (Assists)match.Assists;
        InputDelayFrames = Math.Clamp(match.InputDelay, MinDelay, MaxDelay);
        RoundTripMs = Math.Max(0, _net?.RoundTripMs(_hostPeer) ?? 0);
        _inputs.Clear(InputDelayFrames);
        Array.Fill(_dropFrame, NotDropped);
        Array.Fill(_countUntil, NotDropped);
        Array.Fill(_backFrame, NotDropped);
        Array.Fill(_standIn, -1);
        _hashes.Clear();
        _snapshots[0].Clear();
        _snapshots[1].Clear();
        Array.Fill(_recentFrame, -1);
        _events.Clear();
        _catchUpTo = (int)match.Frames;
        _catchUp = new SeatPressLog.Player(match.Presses);
        _catchUpEvents = new List<MatchEvent>(c.Events);
        // The others' presses come from the frame after the host's, or from the frame a machine comes back at.
        for (var m = 0; m < MaxMachines; m++)
        {
            _inputs.Skip(m, Math.Max(_catchUpTo, InputDelayFrames));
        }
        _heardFloor = _catchUpTo;
        foreach (var e in c.Events)
        {
            if (e.Kind == MatchEventKind.Back && e.Frame > _catchUpTo)
            {
                _inputs.Skip(e.Machine, e.Frame - 1);
                _heardFloor = Math.Max(_heardFloor, e.Frame);
            }
        }
        CaughtUpFrames = 0;
        _pendingStart = true;
        OutOfSync = false;
        State = OnlineState.Joined;
        Notice(OnlineNoticeKind.Joined, IsWatching ? "Watching the party: catching up with the match" : "Back in the party: catching up with the match");
        Scene.Log.Info($"Catching up with match {_matchNo} from its first {_catchUpTo} frames.");
        Trace("catchup", _catchUpTo);
        return true;
    }

    /// <summary>The changes of seats the catch-up brought (and any announced since) take effect at their frames.</summary>
    private void ApplyCaughtUpEvents(int frame)
    {
        var events = _catchUpEvents!;
        var last = 0;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            last = Math.Max(last, e.Frame);
            if (e.Frame != frame)
            {
                continue;
            }
            if (e.Kind == MatchEventKind.Drop)
            {
                _dropFrame[e.Machine] = e.Frame;
                _countUntil[e.Machine] = e.Until;
                // Its return is known from the drop on, as on the machines that heard it announced: the
                // returning machine's presses for it leave a delay ahead.
                _backFrame[e.Machine] = NextBack(events, i);
            }
            AddEvent(e);
        }
        if (frame >= last && frame >= _catchUpTo)
        {
            _catchUpEvents = null;
            _heardFloor = 0;
        }
    }

    private static int NextBack(List<MatchEvent> events, int drop)
    {
        for (var i = drop + 1; i < events.Count; i++)
        {
            if (events[i].Machine == events[drop].Machine && events[i].Frame > events[drop].Frame)
            {
                return events[i].Kind == MatchEventKind.Back ? events[i].Frame : NotDropped;
            }
        }
        return NotDropped;
    }

    /// <summary>A drop heard while catching up: it calls off a return not yet played, or waits for its frame.</summary>
    private void CatchUpDrop(int m, int frame, int until)
    {
        var events = _catchUpEvents!;
        for (var i = events.Count - 1; i >= 0; i--)
        {
            if (events[i].Kind == MatchEventKind.Back && events[i].Machine == m && events[i].Frame > frame)
            {
                if (_backFrame[m] == events[i].Frame)
                {
                    _backFrame[m] = NotDropped;
                }
                events.RemoveAt(i);
                return;
            }
        }
        events.Add(new MatchEvent(MatchEventKind.Drop, m, frame, until));
    }

    /// <summary>The log is played: from the next frame this machine plays in step, its seats its own from the announced frame.</summary>
    private void CaughtUp()
    {
        CaughtUpFrames = _catchUpTo;
        _catchUp = null;
        Notice(OnlineNoticeKind.Joined, "Caught up with the match");
        Scene.Log.Info($"Caught up with match {_matchNo} at frame {_frame}.");
    }
}
