using System.Text;
using FuseParty.Game.Core;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>The match in step: presses in, presses out, the state's hash, pauses, machines leaving.</summary>
public sealed partial class OnlineParty
{
    /// <summary>Every this many frames each machine sends a hash of the match's state.</summary>
    public const int HashEvery = 30;
    public const int MinDelay = 1;
    public const int MaxDelay = 10;

    /// <summary>One game frame of 1/30 s, in milliseconds.</summary>
    private const double FrameMs = 1000.0 / 30.0;

    /// <summary>Waiting is shown after this long, so a hiccup of a frame or two passes unseen.</summary>
    public const double ShowWaitAfter = 0.5;

    private const int Recent = 90;
    private const int NotDropped = int.MaxValue;

    private readonly InputRing _inputs = new(MaxMachines);
    private readonly int[] _dropFrame = new int[MaxMachines];
    private readonly int[] _countUntil = new int[MaxMachines];
    private readonly int[] _backFrame = new int[MaxMachines];
    private readonly bool[] _inMatch = new bool[MaxMachines];
    private readonly int[] _standIn = new int[PartyManager.MAX_SEATS];
    private readonly HashLedger _hashes = new(MaxMachines, HashEvery);
    private readonly int[] _recentFrame = new int[Recent];
    private readonly byte[] _recentBits = new byte[Recent];

    // The state at the last two hash frames, at (frame / HashEvery) % 2: the one the machines agreed
    // on and the one they did not, when a hash disagrees.
    private readonly MatchSnapshot[] _snapshots = [new MatchSnapshot(), new MatchSnapshot()];
    private readonly StringBuilder _waitText = new();
    private bool _matchActive;
    private bool _pendingStart;
    private bool _startWanted;
    private bool _startNewParty;
    private int _matchNo;
    private int _partyNo;
    private int _seed;
    private int _frame;
    private byte _pressedNow;
    private bool _pauseRequested;

    /// <summary>This watcher was told, this match, that its pause key does nothing.</summary>
    private bool _toldWatcherPause;
    private double _waitSince = -1;
    private double _matchStartedAt;
    private int _waitsAtStart;
    private int _heldAtStart;

    public bool InOnlineMatch => _matchActive;

    /// <summary>On the host: every machine still in the party has played the last match to its end, and every watcher caught up with it.</summary>
    public bool EveryoneDone
    {
        get
        {
            if (!WatchersDone())
            {
                return false;
            }
            for (var m = 1; m < MaxMachines; m++)
            {
                if (_roster.Machines[m].Used && !_roster.Machines[m].Gone && !_roster.Machines[m].Done)
                {
                    return false;
                }
            }
            return !_matchActive;
        }
    }

    /// <summary>True once the match has been held back for half a second waiting for someone's presses.</summary>
    public bool Waiting { get; private set; }

    /// <summary>The seats waited for ("P3 and P4"); empty when not waiting.</summary>
    public string WaitingFor { get; private set; } = "";

    /// <summary>The seat whose machine paused the match, -1 when it is not paused.</summary>
    public int PausedBySeat { get; private set; } = -1;

    public bool OutOfSync { get; private set; }

    public string? OutOfSyncFile { get; private set; }

    /// <summary>The match-state dump written beside <see cref="OutOfSyncFile"/>; null when none was.</summary>
    public string? StateDumpFile { get; private set; }

    /// <summary>This machine's replay of the match up to the out-of-sync, written beside <see cref="OutOfSyncFile"/>; null when none was.</summary>
    public string? OutOfSyncReplayFile { get; private set; }

    /// <summary>Frames between a press and the frame it is played at, in the current match.</summary>
    public int InputDelayFrames { get; private set; } = MinDelay;

    /// <summary>The largest round trip to another machine measured at the match's start, in milliseconds.</summary>
    public double RoundTripMs { get; private set; }

    /// <summary>The current match's frame (the first is 1), 0 outside an online match.</summary>
    public int MatchFrame => _matchActive ? _frame : 0;

    /// <summary>How often a match was held back longer than <see cref="ShowWaitAfter"/>, since this machine went online.</summary>
    public int WaitCount { get; private set; }

    /// <summary>Frames held back at least once for someone's presses, since this machine went online.</summary>
    public int HeldFrames { get; private set; }

    /// <summary>Presses the host refused because they came from a machine that does not own the seat.</summary>
    public int RefusedPresses { get; private set; }

    public bool MayStep
    {
        get
        {
            if (!_matchActive || Handed.Party is not { inMatch: true })
            {
                return true;
            }
            var f = _frame + 1;
            if (_catchUp is not null && f <= _catchUpTo)
            {
                return true;
            }
            if (IsWatching)
            {
                // A watcher plays only what the host played: every frame comes from it, the first ones as well.
                return WatchedFrameHere(f);
            }
            if (f <= InputDelayFrames)
            {
                return true;
            }
            if (IsHost && _paceFrom >= 0 && f - _paceFrom > ((_now - _paceAt) * 30) + 2)
            {
                return false;
            }
            for (var m = 0; m < MaxMachines; m++)
            {
                if (_inMatch[m] && Plays(m, f) && !_inputs.Has(m, f))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>This machine's end of the party's network, for tests that hold it back or cut it off.</summary>
    internal INetEndpoint? Endpoint => _net;

    /// <summary>The presses stored for a machine's frame (for tests); -1 when none arrived.</summary>
    internal int StoredInput(int machine, int frame) =>
        _inputs.Has(machine, frame) ? _inputs.Bits(machine, frame) : -1;

    /// <summary>The frame from which a machine's seats are the computer's in this match; int.MaxValue while it plays.</summary>
    internal int DropFrameOf(int machine) => _dropFrame[machine];

    internal int MyMachine => _myId;

    internal int MatchNumber => _matchNo;

    /// <summary>True when the seat's button was played at this frame of the online match.</summary>
    public bool SeatPressedNow(int seat) => seat is >= 0 and < PartyManager.MAX_SEATS && (_pressedNow & (1 << seat)) != 0;

    /// <summary>True for a seat the computer plays now because its machine dropped; within the grace it still counts, and can win, for the machine.</summary>
    public bool SeatTakenOver(int seat)
    {
        var m = MachineOfSeat(seat);
        return m >= 0 && !Plays(m, _frame);
    }

    /// <summary>True for a seat whose machine left and did not come back within the grace: it no longer counts, and can no longer win.</summary>
    public bool SeatLeftMatch(int seat)
    {
        var m = MachineOfSeat(seat);
        return m >= 0 && !Counts(m, _frame);
    }

    /// <summary>
    /// The pause key, the pause button or resume was pressed here: in an online match it is sent like
    /// a throw and applies on every machine at the same frame. False outside an online match, where
    /// the caller pauses at once as always.
    /// </summary>
    public bool RequestPause()
    {
        if (!_matchActive)
        {
            return false;
        }
        if (IsWatching)
        {
            // Only the players pause their match: a watcher's key changes nothing, and a notice says why,
            // once a match so that a key held down does not queue the same words over and over.
            if (!_toldWatcherPause)
            {
                _toldWatcherPause = true;
                Notice(OnlineNoticeKind.Paused, WatcherPauseText);
            }
            return true;
        }
        _pauseRequested = true;
        return true;
    }

    private void LockstepTick()
    {
        // A watcher begins once the host's first frame is here: the match's first frame runs in this tick.
        if (_pendingStart && Handed.Party is { inMatch: false } && (!IsWatching || _feed.Frames > 0))
        {
            BeginMatch();
            SettleFeed();
        }
        if (!_matchActive)
        {
            return;
        }
        if (Handed.Party is not { inMatch: true } party)
        {
            FinishMatch();
            return;
        }
        if (!MayStep)
        {
            // A host that stepped without asking the gate: better a loud line than a quiet divergence.
            Scene.Log.Error($"Frame {_frame + 1} of the online match ran without everyone's presses.");
        }
        _frame++;
        if (IsWatching && !FromCatchUpLog && !WatchedFrameHere(_frame))
        {
            LoseHost(WatchOutOfSyncText);
            return;
        }
        TakeDepartures(party);
        if (!party.inMatch)
        {
            // The match ended at a departure: the frame was played all the same, and a watcher plays it too.
            _machinesPlayed = 0;
            AfterFrame(hashed: false, hash: 0);
            return;
        }
        KeepPace();
        ResolveFrame(party);
        if (_replay is not null)
        {
            return;
        }
        if (_catchUp is not null)
        {
            // Frames from the host's log were played everywhere already: nothing of them is sent.
            if (_frame >= _catchUpTo)
            {
                CaughtUp();
                SettleFeed();
            }
            return;
        }
        if (IsWatching)
        {
            AfterWatchedFrame(hashHere: _frame % HashEvery == 0);
            return;
        }
        CaptureLocal(party);
        if (_frame % HashEvery == 0)
        {
            var hash = MatchHash();
            _snapshots[(_frame / HashEvery) % 2].Take(_frame, Handed.Game, Handed.Stage, Scene.Random);
            // The watchers have the frame before a disagreement can stop the match: they stop at the same point.
            AfterFrame(hashed: true, hash);
            OwnHash(_frame, hash);
            return;
        }
        AfterFrame(hashed: false, hash: 0);
    }

    private void ResolveFrame(PartyManager party)
    {
        var f = _frame;
        byte pressed = 0;
        var pauseBy = -1;
        if (IsWatching && !FromCatchUpLog)
        {
            (pressed, pauseBy) = WatchedPresses();
        }
        for (var m = 0; m < MaxMachines && !IsWatching; m++)
        {
            if (!_inMatch[m] || !Plays(m, f) || f <= InputDelayFrames || (_catchUp is not null && f <= _catchUpTo))
            {
                continue;
            }
            var b = _inputs.Bits(m, f);
            pressed |= (byte)(b & OnlineWire.SeatBits & _roster.SeatMask(m));
            if ((b & OnlineWire.PauseBit) != 0 && pauseBy < 0)
            {
                pauseBy = _roster.FirstSeatOf(m);
            }
        }
        _machinesPlayed = (byte)(pressed | (pauseBy >= 0 ? OnlineWire.PauseBit | (pauseBy << 4) : 0));
        pressed |= StandInPresses(party);
        var logged = _replay ?? (f <= _catchUpTo ? _catchUp : null);
        if (logged is not null)
        {
            var played = logged.Next();
            pressed |= (byte)(played & SeatPressLog.SeatBits);
            if ((played & SeatPressLog.PauseBit) != 0)
            {
                pauseBy = (played >> 4) & 3;
            }
        }
        else
        {
            Handed.Stage.Replays.RecordSeats((byte)(pressed | (pauseBy >= 0 ? SeatPressLog.PauseBit | (pauseBy << 4) : 0)));
        }
        _pressedNow = pressed;
        var r = f % Recent;
        _recentFrame[r] = f;
        _recentBits[r] = (byte)(pressed | (pauseBy >= 0 ? OnlineWire.PauseBit : 0));
        if (pauseBy >= 0)
        {
            TogglePause(pauseBy);
        }
    }

    private void TogglePause(int seat)
    {
        var gm = Handed.Game;
        var ui = Handed.Ui;
        if (ui.UIPause is { ActiveInHierarchy: true })
        {
            PausedBySeat = -1;
            ui.uiPause?.ResumeNow();
            Notice(OnlineNoticeKind.Resumed, PartyManager.SeatLabels[seat] + " resumed");
            return;
        }
        if (gm is { isGameplay: true })
        {
            PausedBySeat = seat;
            gm.PauseNow();
            Notice(OnlineNoticeKind.Paused, PartyManager.SeatLabels[seat] + " paused");
        }
    }

    private void Store(int m, int frame, byte bits)
    {
        _inputs.Store(m, frame, bits);
    }

    private void UpdateWaiting()
    {
        if (!_matchActive || MayStep)
        {
            _waitSince = -1;
            Waiting = false;
            WaitingFor = "";
            return;
        }
        if (_waitSince < 0)
        {
            _waitSince = _now;
            HeldFrames++;
            return;
        }
        if (Waiting || _now - _waitSince < ShowWaitAfter)
        {
            return;
        }
        Waiting = true;
        WaitCount++;
        var f = _frame + 1;
        _waitText.Clear();
        var n = 0;
        for (var s = 0; s < PartyManager.MAX_SEATS; s++)
        {
            var m = _roster.OfSeat(s);
            // A watcher waits for the host's frames alone, whoever the host itself waits for.
            if (!IsWatching && m >= 0 && m != _myId && _inMatch[m] && Plays(m, f) && !_inputs.Has(m, f))
            {
                _waitText.Append(n++ > 0 ? " and " : "").Append(PartyManager.SeatLabels[s]);
            }
        }
        WaitingFor = n > 0 ? _waitText.ToString() : "the host";
        Trace("waiting", f);
    }
}
