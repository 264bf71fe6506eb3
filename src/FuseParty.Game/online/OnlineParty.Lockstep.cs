using System.Globalization;
using System.Text;
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>The match in step: presses in, presses out, the state's hash, pauses, machines leaving.</summary>
public sealed partial class OnlineParty
{
    /// <summary>Every this many frames each machine sends a hash of the match's state.</summary>
    public const int HashEvery = 30;

    public const int MinDelay = 2;
    public const int MaxDelay = 10;

    /// <summary>Waiting is shown after this long, so a hiccup of a frame or two passes unseen.</summary>
    public const double ShowWaitAfter = 0.5;

    private const int Recent = 90;
    private const int NotDropped = int.MaxValue;

    private readonly InputRing _inputs = new(MaxMachines);
    private readonly int[] _dropFrame = new int[MaxMachines];
    private readonly bool[] _inMatch = new bool[MaxMachines];
    private readonly int[] _standIn = new int[PartyManager.MAX_SEATS];
    private readonly int[] _ownHashFrame = new int[8];
    private readonly uint[] _ownHash = new uint[8];
    private readonly int[] _pendingHashFrame = new int[MaxMachines];
    private readonly uint[] _pendingHash = new uint[MaxMachines];
    private readonly int[] _recentFrame = new int[Recent];
    private readonly byte[] _recentBits = new byte[Recent];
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
    private double _waitSince = -1;
    private double _matchStartedAt;
    private int _waitsAtStart;
    private int _heldAtStart;

    public bool InOnlineMatch => _matchActive;

    /// <summary>On the host: every machine still in the party has played the last match to its end.</summary>
    public bool EveryoneDone
    {
        get
        {
            for (var m = 1; m < MaxMachines; m++)
            {
                if (_machines[m].Used && !_machines[m].Gone && !_machines[m].Done)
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
            if (!_matchActive || PartyManager.Instance is not { inMatch: true })
            {
                return true;
            }
            var f = _frame + 1;
            if (f <= InputDelayFrames)
            {
                return true;
            }
            for (var m = 0; m < MaxMachines; m++)
            {
                if (_inMatch[m] && f < _dropFrame[m] && !_inputs.Has(m, f))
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

    /// <summary>True for a seat whose machine left: the computer plays it, and it can no longer win.</summary>
    public bool SeatTakenOver(int seat)
    {
        var m = MachineOfSeat(seat);
        return m >= 0 && _dropFrame[m] <= _frame;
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
        _pauseRequested = true;
        return true;
    }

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
            if (_machines[m].Used && _machines[m].Gone)
            {
                _machines[m] = default;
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
        if (!_startWanted || _matchActive || _pendingStart || PartyManager.Instance is not { inMatch: false } party)
        {
            return;
        }
        var rtt = 0.0;
        for (var m = 1; m < MaxMachines; m++)
        {
            if (_machines[m].Used && !_machines[m].Gone)
            {
                var measured = _net?.RoundTripMs(_machines[m].Peer) ?? 0;
                // A machine that joined a moment ago has no round trip yet: the start waits for it, so the delay fits.
                if (!_machines[m].Done || measured < 0)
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
        foreach (var m in JoinOrder())
        {
            s[17 + (n * 2)] = (byte)m;
            s[18 + (n * 2)] = (byte)_machines[m].Seats;
            n++;
        }
        s[16] = (byte)n;
        for (var m = 1; m < MaxMachines; m++)
        {
            if (_machines[m].Used && !_machines[m].Gone)
            {
                _machines[m].Done = false;
                _net?.Send(_machines[m].Peer, NetChannel.Match, s);
            }
        }
        RoundTripMs = rtt;
        TakeStart(s);
    }

    /// <summary>The input delay for a round trip: a press must reach every machine before the frame it is played at.</summary>
    public static int DelayFor(double roundTripMs) =>
        Math.Clamp((int)Math.Ceiling(roundTripMs / (1000.0 / 30.0)) + 1, MinDelay, MaxDelay);

    private void TakeStart(ReadOnlySpan<byte> s)
    {
        int n = s[16];
        var delay = s[13];
        if (n is 0 or > MaxMachines || delay is < MinDelay or > MaxDelay || s[14] > PartyManager.MAX_AI)
        {
            Malformed("start");
            return;
        }
        // The start's seat layout is the one the match is played with, whatever lobby message is still on its way.
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            int id = s[17 + (i * 2)];
            int seats = s[18 + (i * 2)];
            total += seats;
            if (id >= MaxMachines || total > PartyManager.MAX_SEATS || (!IsHost && !_machines[id].Used && id != _myId))
            {
                if (id >= MaxMachines || total > PartyManager.MAX_SEATS)
                {
                    Malformed("start");
                    return;
                }
            }
        }
        Array.Clear(_inMatch);
        for (var i = 0; i < n; i++)
        {
            int id = s[17 + (i * 2)];
            _machines[id].Used = true;
            _machines[id].Seats = s[18 + (i * 2)];
            _machines[id].Joined = i;
            _machines[id].Name ??= "machine " + (id + 1).ToString(CultureInfo.InvariantCulture);
            _inMatch[id] = !_machines[id].Gone;
        }
        while (_myId >= 0 && _localButtons.Count > _machines[_myId].Seats)
        {
            _localButtons.RemoveAt(_localButtons.Count - 1);
        }
        _partyNo = OnlineWire.ReadInt(s, 1);
        _matchNo = OnlineWire.ReadInt(s, 5);
        _seed = OnlineWire.ReadInt(s, 9);
        InputDelayFrames = delay;
        if (!IsHost)
        {
            RoundTripMs = Math.Max(0, _net?.RoundTripMs(_hostPeer) ?? 0);
        }
        PartyManager.Instance?.TakeHostSetup(s[14], s[15]);
        _inputs.Clear(delay);
        Array.Fill(_dropFrame, NotDropped);
        for (var m = 0; m < MaxMachines; m++)
        {
            if (_machines[m].Gone)
            {
                _dropFrame[m] = 1;
            }
        }
        Array.Fill(_standIn, -1);
        Array.Fill(_ownHashFrame, -1);
        Array.Fill(_pendingHashFrame, -1);
        Array.Fill(_recentFrame, -1);
        _pendingStart = true;
        OutOfSync = false;
    }

    /// <summary>The match is built at the first tick of a frame, the same point on every machine, from the host's seed.</summary>
    private void BeginMatch()
    {
        _pendingStart = false;
        RebuildSeats();
        Scene.Random.Reseed(_seed);
        // Whatever this machine played before (single stages, a party here, earlier matches), the
        // match must play as on a machine just started, or the machines would deal differently.
        StageLoader.Instance?.ForgetEarlierStages();
        Scene.Clock.AlignPhysicsTicks();
        if (GameManager.Instance?.Trace is { } trace)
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
        PausedBySeat = -1;
        Waiting = false;
        WaitingFor = "";
        _waitSince = -1;
        LeaveMatchScreens();
        Notice(OnlineNoticeKind.Started, "Match " + _matchNo.ToString(CultureInfo.InvariantCulture));
        PartyManager.Instance?.BeginOnlineMatch(_partyNo, _matchNo);
    }

    private static void LeaveMatchScreens()
    {
        var ui = UIManager.Instance;
        ui?.UILobby?.SetActive(false);
        ui?.UIPartyResult?.SetActive(false);
        ui?.UIPause?.SetActive(false);
        ui?.UIOptions?.SetActive(false);
        ui?.UIMainmenu?.SetActive(false);
    }

    private void LockstepTick()
    {
        if (_pendingStart && PartyManager.Instance is { inMatch: false })
        {
            BeginMatch();
        }
        if (!_matchActive)
        {
            return;
        }
        if (PartyManager.Instance is not { inMatch: true } party)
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
        TakeDepartures(party);
        if (!party.inMatch)
        {
            return;
        }
        ResolveFrame(party);
        CaptureLocal(party);
        if (_frame % HashEvery == 0)
        {
            OwnHash(_frame, MatchHash());
        }
    }

    private void ResolveFrame(PartyManager party)
    {
        var f = _frame;
        byte pressed = 0;
        var pauseBy = -1;
        for (var m = 0; m < MaxMachines; m++)
        {
            if (!_inMatch[m] || f >= _dropFrame[m] || f <= InputDelayFrames)
            {
                continue;
            }
            var b = _inputs.Bits(m, f);
            pressed |= (byte)(b & OnlineWire.SeatBits & SeatMask(m));
            if ((b & OnlineWire.PauseBit) != 0 && pauseBy < 0)
            {
                pauseBy = FirstSeatOf(m);
            }
        }
        pressed |= StandInPresses(party);
        _pressedNow = pressed;
        var r = f % Recent;
        _recentFrame[r] = f;
        _recentBits[r] = (byte)(pressed | (pauseBy >= 0 ? OnlineWire.PauseBit : 0));
        if (pauseBy >= 0)
        {
            TogglePause(pauseBy);
        }
    }

    /// <summary>The computer plays a seat whose machine left: it throws after a delay drawn from the match's own randomness, the same on every machine.</summary>
    private byte StandInPresses(PartyManager party)
    {
        byte pressed = 0;
        if (GameManager.Instance is not { isGameplay: true } || StageLoader.Instance is not { } stage)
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

    private void TogglePause(int seat)
    {
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        if (ui?.UIPause is { ActiveInHierarchy: true })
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

    private void CaptureLocal(PartyManager party)
    {
        byte bits = 0;
        for (var seat = 0; seat < party.seats.Count; seat++)
        {
            if (_seatMachine[seat] == _myId && party.ButtonPressed(party.seats[seat]))
            {
                bits |= (byte)(1 << seat);
            }
        }
        if (_pauseRequested)
        {
            bits |= OnlineWire.PauseBit;
            _pauseRequested = false;
        }
        var target = _frame + InputDelayFrames;
        Store(_myId, target, bits);
        var s = _send.AsSpan(0, OnlineWire.InputLength);
        s[0] = OnlineWire.Input;
        s[1] = (byte)_myId;
        OnlineWire.WriteInt(s, 2, _matchNo);
        OnlineWire.WriteInt(s, 6, target);
        s[10] = bits;
        if (IsHost)
        {
            Relay(s, except: 0);
        }
        else
        {
            _net?.Send(_hostPeer, NetChannel.Match, s);
        }
    }

    private void Store(int m, int frame, byte bits)
    {
        _inputs.Store(m, frame, bits);
    }

    private byte SeatMask(int m)
    {
        byte mask = 0;
        for (var s = 0; s < PartyManager.MAX_SEATS; s++)
        {
            if (_seatMachine[s] == m)
            {
                mask |= (byte)(1 << s);
            }
        }
        return mask;
    }

    private int FirstSeatOf(int m)
    {
        for (var s = 0; s < PartyManager.MAX_SEATS; s++)
        {
            if (_seatMachine[s] == m)
            {
                return s;
            }
        }
        return 0;
    }

    /// <summary>The host takes a machine's presses: only for its own seats, frame after frame, then sends them on to the others.</summary>
    private void HostTakeInput(int from, ReadOnlySpan<byte> data)
    {
        if (data.Length != OnlineWire.InputLength)
        {
            Malformed("input");
            return;
        }
        if (data[1] != from)
        {
            RefusedPress($"Refused presses from {_machines[from].Name} in another machine's name; {RefusedPresses + 1} so far.");
            Malformed("presses sent in another machine's name");
            return;
        }
        if (!AcceptableInput(from, data, out var frame))
        {
            return;
        }
        var bits = data[10];
        var foreign = (byte)(bits & OnlineWire.SeatBits & ~SeatMask(from));
        if (foreign != 0)
        {
            bits &= (byte)~foreign;
            RefusedPress($"Refused presses from {_machines[from].Name} for seats it does not hold; {RefusedPresses + 1} so far.");
        }
        Store(from, frame, bits);
        var s = _send.AsSpan(0, OnlineWire.InputLength);
        data.CopyTo(s);
        s[10] = bits;
        Relay(s, except: from);
    }

    private void TakeInput(int m, ReadOnlySpan<byte> data)
    {
        if (m >= MaxMachines || m == _myId || _myId < 0)
        {
            Malformed("input");
            return;
        }
        if (!AcceptableInput(m, data, out var frame))
        {
            return;
        }
        Store(m, frame, (byte)(data[10] & (OnlineWire.PauseBit | SeatMask(m))));
    }

    private bool AcceptableInput(int m, ReadOnlySpan<byte> data, out int frame)
    {
        frame = OnlineWire.ReadInt(data, 6);
        var match = OnlineWire.ReadInt(data, 2);
        if (match < 1)
        {
            Malformed("input for no match");
            return false;
        }
        if (match != _matchNo || !_inMatch[m] || (!_matchActive && !_pendingStart) || (_dropFrame[m] != NotDropped && frame >= _dropFrame[m]))
        {
            // Presses of a match already over on this machine (it ended out of sync), or of a machine
            // already dropped from it: nothing to play them in.
            return false;
        }
        if (frame != _inputs.LastFrame(m) + 1)
        {
            Malformed("input out of sequence");
            return false;
        }
        if (frame > LatestFrameHeard)
        {
            // Written into the ring, such a press would take the slot of a frame not yet played.
            Malformed("input too far ahead");
            return false;
        }
        return true;
    }

    private void HostTakeHash(int from, ReadOnlySpan<byte> data)
    {
        if (data.Length != OnlineWire.HashLength || data[1] != from)
        {
            Malformed("hash");
            return;
        }
        Relay(data, except: from);
        TakeHash(from, data);
    }

    private void TakeHash(int m, ReadOnlySpan<byte> data)
    {
        if (m >= MaxMachines || m == _myId)
        {
            Malformed("hash");
            return;
        }
        if (OnlineWire.ReadInt(data, 2) != _matchNo || !_matchActive)
        {
            return;
        }
        var frame = OnlineWire.ReadInt(data, 6);
        if (!HashFrameIsSound(frame))
        {
            Malformed("hash frame");
            return;
        }
        var hash = (uint)OnlineWire.ReadInt(data, 10);
        var i = (frame / HashEvery) % _ownHashFrame.Length;
        if (_ownHashFrame[i] == frame)
        {
            if (_ownHash[i] != hash)
            {
                Desync(frame, _ownHash[i], _myId, hash, m, tellOthers: true);
            }
            return;
        }
        _pendingHashFrame[m] = frame;
        _pendingHash[m] = hash;
    }

    private void OwnHash(int frame, uint hash)
    {
        var i = (frame / HashEvery) % _ownHashFrame.Length;
        _ownHashFrame[i] = frame;
        _ownHash[i] = hash;
        var s = _send.AsSpan(0, OnlineWire.HashLength);
        s[0] = OnlineWire.Hash;
        s[1] = (byte)_myId;
        OnlineWire.WriteInt(s, 2, _matchNo);
        OnlineWire.WriteInt(s, 6, frame);
        OnlineWire.WriteInt(s, 10, (int)hash);
        if (IsHost)
        {
            Relay(s, except: 0);
        }
        else
        {
            _net?.Send(_hostPeer, NetChannel.Match, s);
        }
        for (var m = 0; m < MaxMachines; m++)
        {
            if (_pendingHashFrame[m] == frame)
            {
                _pendingHashFrame[m] = -1;
                if (_pendingHash[m] != hash)
                {
                    Desync(frame, hash, _myId, _pendingHash[m], m, tellOthers: true);
                    return;
                }
            }
        }
    }

    /// <summary>
    /// The match's state in one number: the contestants left, the bombs' places and counters, the
    /// counts and the score. Two machines that played the same presses from the same seed agree on it.
    /// </summary>
    public uint MatchHash() => MatchState.Hash(GameManager.Instance, StageLoader.Instance);

    private void TakeDrop(ReadOnlySpan<byte> data)
    {
        int m = data[1];
        if (m is 0 or >= MaxMachines || m == _myId)
        {
            Malformed("drop");
            return;
        }
        if (_machines[m].Gone)
        {
            return;
        }
        var frame = OnlineWire.ReadInt(data, 6);
        if (OnlineWire.ReadInt(data, 2) == _matchNo && _matchActive)
        {
            // The host drops a machine right after the last presses it passed on, so the frame is one this
            // machine can reach; any other would hold the match up for good, or rewrite frames already played.
            if (frame <= _frame || frame > _inputs.LastFrame(m) + 1)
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
        _machines[m].Gone = true;
        _machines[m].Done = true;
        var label = SeatsOf(m);
        Notice(OnlineNoticeKind.TakenOver, label.Length > 0
            ? label + " left the party: the computer plays for them"
            : (_machines[m].Name ?? "A machine") + " left the party");
        Scene.Log.Info($"{_machines[m].Name} left the party.");
        Trace("left", m);
    }

    /// <summary>A machine quit, crashed or went silent: in a match its seats pass to the computer from a frame every machine is told.</summary>
    private void MachineLeft(int m, NetLoss why)
    {
        var party = PartyManager.Instance;
        var partyUnderWay = _matchActive || _pendingStart || (party is { match: > 0, partyOver: false } && _startedParty);
        if (!partyUnderWay)
        {
            var name = _machines[m].Name;
            _machines[m] = default;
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
        _machines[m].Gone = true;
        Relay(s, except: m);
        Scene.Log.Info($"{_machines[m].Name} left the party ({why}).");
        MarkGone(m);
    }

    private bool _startedParty => PartyManager.Instance is { party: > 0 };

    private string SeatsOf(int m)
    {
        _waitText.Clear();
        var n = 0;
        for (var s = 0; s < PartyManager.MAX_SEATS; s++)
        {
            if (_seatMachine[s] == m)
            {
                _waitText.Append(n++ > 0 ? " and " : "").Append(PartyManager.SeatLabels[s]);
            }
        }
        return _waitText.ToString();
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
            var m = _seatMachine[s];
            if (m >= 0 && m != _myId && _inMatch[m] && f < _dropFrame[m] && !_inputs.Has(m, f))
            {
                _waitText.Append(n++ > 0 ? " and " : "").Append(PartyManager.SeatLabels[s]);
            }
        }
        WaitingFor = n > 0 ? _waitText.ToString() : "the host";
        Trace("waiting", f);
    }

    /// <summary>The match ended on this machine (its last round is over): the host hears of it, and the lockstep stands aside.</summary>
    private void FinishMatch()
    {
        ReportMatch();
        StopMatch();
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
            if (m != _myId && _machines[m].Used && !_machines[m].Gone && _inMatch[m])
            {
                rtt = Math.Max(rtt, _net?.RoundTripMs(IsHost ? _machines[m].Peer : _hostPeer) ?? 0);
            }
        }
        var seconds = Math.Max(_now - _matchStartedAt, 1e-3);
        var waits = WaitCount - _waitsAtStart;
        Scene.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Online match {_matchNo}: {_frame} frames in {seconds:0.0} s, input delay {InputDelayFrames} frames, round trip {RoundTripMs:0} ms at the start and {rtt:0} ms at the end, held back {HeldFrames - _heldAtStart} times, {waits} waits over 0.5 s ({waits / (seconds / 60):0.0} a minute)."));
    }

    private void StopMatch()
    {
        _matchActive = false;
        _pendingStart = false;
        _pressedNow = 0;
        PausedBySeat = -1;
        Waiting = false;
        WaitingFor = "";
        _waitSince = -1;
        if (GameManager.Instance?.Trace is { } trace)
        {
            trace.FrameBase = 0;
        }
    }

    /// <summary>Two machines disagree on the match: it ends everywhere, and the evidence goes to a file for a bug report.</summary>
    private void Desync(int frame, uint hashA, int machineA, uint hashB, int machineB, bool tellOthers)
    {
        if (tellOthers)
        {
            var s = _send.AsSpan(0, OnlineWire.OutOfSyncLength);
            s[0] = OnlineWire.OutOfSync;
            OnlineWire.WriteInt(s, 1, _matchNo);
            OnlineWire.WriteInt(s, 5, frame);
            OnlineWire.WriteInt(s, 9, (int)hashA);
            s[13] = (byte)machineA;
            OnlineWire.WriteInt(s, 14, (int)hashB);
            s[18] = (byte)machineB;
            if (IsHost)
            {
                Relay(s, except: 0);
            }
            else
            {
                _net?.Send(_hostPeer, NetChannel.Match, s);
            }
        }
        OutOfSync = true;
        OutOfSyncFile = new OutOfSyncReport
        {
            Version = Version,
            Platform = Platform,
            Party = _partyNo,
            Match = _matchNo,
            Seed = _seed,
            InputDelay = InputDelayFrames,
            Machine = _myId,
            Frame = frame,
            HashA = hashA,
            MachineA = machineA,
            HashB = hashB,
            MachineB = machineB,
            LastFrame = _frame,
            RecentFrames = _recentFrame,
            RecentBits = _recentBits,
        }.Write(Scene.DataDirectory, Scene.Log);
        Scene.Log.Error($"{OutOfSyncText}: at frame {frame} of match {_matchNo}, machine {machineA} has {hashA:x8} and machine {machineB} {hashB:x8}"
            + (OutOfSyncFile is null ? "." : $"; written to {OutOfSyncFile}."));
        Notice(OnlineNoticeKind.OutOfSync, OutOfSyncText);
        Trace("outofsync", frame);
        StopMatch();
        if (StageLoader.Instance is { } stage)
        {
            stage.BackToMainMenu();
        }
        UIManager.Instance?.UIGameplay?.SetActive(false);
        Scene.Clock.TimeScale = 1;
        foreach (ref var machine in _machines.AsSpan())
        {
            machine.Done = true;
        }
        LeaveMatchScreens();
        UIManager.Instance?.SetUIState(UISTATE.LOBBY);
    }
}
