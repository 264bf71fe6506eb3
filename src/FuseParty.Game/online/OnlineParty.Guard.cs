using System.Text;
using FuseParty.Game.Core;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>
/// What the party does about a peer that misbehaves. Anyone who can reach the port is a peer, a
/// friend's machine with a fault or a stranger, so every field read off the wire is checked against
/// what the match can hold before it is used; no message, whatever its bytes, may end the game, fill
/// the log or hold the match up for good.
/// </summary>
public sealed partial class OnlineParty
{
    /// <summary>Malformed messages one machine may send before its connection is ended: the game's own machines send none.</summary>
    public const int MaxMalformed = 32;

    /// <summary>
    /// Seconds a machine may keep the match waiting for its presses before it counts as gone: the same
    /// as the transport's silence limit, for a machine whose connection lives on while its game is stuck.
    /// </summary>
    public const double PressSilenceSeconds = UdpNetwork.SilenceLimitMs / 1000.0;

    public const string TooManyMalformed = "Too many malformed messages";
    public const string NoPressesText = "No presses for 5 seconds";
    public const string TooManyTries = "Too many tries to join; wait a few seconds";
    public const string HostMalformedText = "The host sent too many malformed messages";
    public const string ComeBackText = "Press JOIN to come back: your seats wait 30 s";

    /// <summary>
    /// Frames a press may come early beyond what the input delay explains. A machine plays at most the
    /// delay ahead of the slowest and sends its presses for the delay after its own frame; a press a
    /// frame or two further on its way is fine, one further than that is a fault or a forgery.
    /// </summary>
    private const int PressMargin = 4;

    /// <summary>The longest a single turn of the game's loop counts towards a silence: a loop that stalled here must not blame another machine.</summary>
    private const double LongestTurn = 0.25;

    private readonly OnlineLogLimit _logLimit = new();
    private readonly JoinRateLimit _joinLimit = new();
    private readonly int[] _malformedFrom = new int[MaxMachines];
    private readonly double[] _silentFor = new double[MaxMachines];
    private int _sender = NoMachine;
    private double _lastWatch = -1;

    /// <summary>Messages whose handling threw; each was dropped, and the game went on.</summary>
    public int HandlerFaults { get; private set; }

    /// <summary>The frame presses are measured from; a machine catching up counts from where the others stand.</summary>
    private int PlayedFrame => Math.Max(_matchActive ? _frame : 0, _heardFloor);

    /// <summary>
    /// The farthest frame a press (or a hash) may be for. The host hears every machine at most twice the
    /// delay ahead of its own frame; a joining machine hears the others through the host, which itself
    /// may be the delay ahead of it. The ring holds that many frames and more, so no unplayed slot is
    /// ever written over.
    /// </summary>
    private int LatestFrameHeard => PlayedFrame + ((IsHost ? 2 : 3) * InputDelayFrames) + PressMargin;

    private void Malformed(string what)
    {
        MalformedCount++;
        if (_logLimit.Take(OnlineLogKind.Malformed))
        {
            Scene.Log.Warning($"Dropped a malformed network message ({what}); {MalformedCount} so far.");
        }
        CountAgainstSender();
    }

    /// <summary>A handler threw on a message: the message is dropped and counted, and only the first such fault is written out in full.</summary>
    private void HandlerFault(Exception e)
    {
        HandlerFaults++;
        if (HandlerFaults == 1)
        {
            _logLimit.Written(OnlineLogKind.HandlerFault);
            Scene.Log.Error($"A network message could not be handled and was dropped: {e}");
        }
        else
        {
            _logLimit.Skip(OnlineLogKind.HandlerFault);
        }
        CountAgainstSender();
    }

    /// <summary>The line is made only when the log takes it: a flood of refused presses costs no text.</summary>
    private void RefusedPress(int from, string why)
    {
        RefusedPresses++;
        if (_logLimit.Take(OnlineLogKind.RefusedPress))
        {
            Scene.Log.Warning($"Refused presses from {_roster.Machines[from].Name} {why}; {RefusedPresses} so far.");
        }
    }

    private void CountAgainstSender()
    {
        if (_sender == NoMachine || ++_malformedFrom[_sender] != MaxMalformed)
        {
            return;
        }
        if (IsHost)
        {
            EndMachine(_sender, TooManyMalformed, NetLoss.Closed);
        }
        else if (State == OnlineState.Joined)
        {
            LoseHost(HostMalformedText);
        }
    }

    /// <summary>The host ends a machine's connection; in a match its seats pass to the computer from a frame every machine is told.</summary>
    private void EndMachine(int m, string reason, NetLoss why)
    {
        if (!_roster.Machines[m].Used || _roster.Machines[m].Gone)
        {
            return;
        }
        Scene.Log.Warning($"Ended the connection of {_roster.Machines[m].Name}: {reason}.");
        _net?.Disconnect(_roster.Machines[m].Peer, Encoding.UTF8.GetBytes(reason));
        MachineLeft(m, why);
    }

    /// <summary>A joined machine's party ends: the host left, went silent or could not be trusted.</summary>
    private void LoseHost(string reason)
    {
        CloseNet(sayGoodbye: true);
        State = OnlineState.Ended;
        EndedReason = reason;
        Notice(OnlineNoticeKind.HostLeft, EndedReason);
        if (CanRejoin && reason != HostLeftText)
        {
            Notice(OnlineNoticeKind.HostLeft, ComeBackText);
        }
        Scene.Log.Warning(EndedReason + ".");
        Trace("ended", 0);
        EndOnlineParty(backToLobby: true);
    }

    /// <summary>Once a turn, after the network was read: a machine that holds the match up is found, and the log's counts are written.</summary>
    private void WatchPeers()
    {
        var turn = _lastWatch < 0 ? 0 : Math.Clamp(_now - _lastWatch, 0, LongestTurn);
        _lastWatch = _now;
        _logLimit.WriteCounts(_now, Scene.Log);
        if (!IsHost || !_matchActive || Handed.Party is not { inMatch: true } || MayStep)
        {
            Array.Clear(_silentFor);
            return;
        }
        // Of the machines whose presses for the next frame are missing, the one furthest behind holds
        // everyone up; the others wait on it as well and will catch up once it moves.
        var f = _frame + 1;
        var behind = int.MaxValue;
        for (var m = 1; m < MaxMachines; m++)
        {
            if (Awaited(m, f))
            {
                behind = Math.Min(behind, _inputs.LastFrame(m));
            }
        }
        for (var m = 1; m < MaxMachines; m++)
        {
            if (!Awaited(m, f) || _inputs.LastFrame(m) != behind)
            {
                _silentFor[m] = 0;
                continue;
            }
            _silentFor[m] += turn;
            if (_silentFor[m] >= PressSilenceSeconds)
            {
                _silentFor[m] = 0;
                EndMachine(m, NoPressesText, NetLoss.Silent);
            }
        }
    }

    private bool Awaited(int m, int frame) =>
        _roster.Machines[m].Used && !_roster.Machines[m].Gone && _inMatch[m] && Plays(m, frame) && !_inputs.Has(m, frame);

    /// <summary>A start a joining machine can play: every field within what a match holds, this machine and the host among the machines.</summary>
    private bool StartIsSound(ReadOnlySpan<byte> s)
    {
        int n = s[16];
        if (_matchActive || _pendingStart || n is 0 or > MaxMachines || s[13] is < MinDelay or > MaxDelay || s[14] > PartyManager.MAX_AI
            || OnlineWire.ReadInt(s, 1) < 1 || OnlineWire.ReadInt(s, 5) < 1
            || (s[OnlineWire.StartAssistsAt] & ~(int)Assists.All) != 0)
        {
            return false;
        }
        var seen = 0;
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            int id = s[17 + (i * 2)];
            int seats = s[18 + (i * 2)];
            if (id >= MaxMachines || (seen & (1 << id)) != 0 || seats > PartyManager.MAX_SEATS)
            {
                return false;
            }
            seen |= 1 << id;
            total += seats;
        }
        return total is >= PartyManager.MIN_SEATS and <= PartyManager.MAX_SEATS && (seen & 1) != 0 && (IsWatching || (_myId > 0 && (seen & (1 << _myId)) != 0));
    }

    /// <summary>A roster this machine can take: its own id (a watcher's, when it watches) and the host's among the machines, seats within the party's.</summary>
    private bool RosterIsSound(ReadOnlySpan<byte> r)
    {
        if (r.Length != OnlineWire.RosterLength || r[2] is 0 or > MaxMachines
            || (IsWatching ? r[1] != OnlineWire.WatcherId : r[1] is 0 or >= MaxMachines))
        {
            return false;
        }
        var seen = 0;
        for (var i = 0; i < r[2]; i++)
        {
            int id = r[3 + (i * 2)];
            if (id >= MaxMachines || r[4 + (i * 2)] > PartyManager.MAX_SEATS || r[OnlineWire.RosterLinksAt + i] > (byte)MachineLink.Relayed)
            {
                return false;
            }
            seen |= 1 << id;
        }
        return (seen & 1) != 0 && (IsWatching || (seen & (1 << r[1])) != 0);
    }

    /// <summary>A hash's frame: one the machines hash at, and no further ahead than a machine in step can be.</summary>
    private bool HashFrameIsSound(int frame) => frame >= HashEvery && frame % HashEvery == 0 && frame <= LatestFrameHeard;

    private void ForgetMalformed(int m) => _malformedFrom[m] = 0;
}
