using FuseParty.Game.Core;
using FuseParty.Game.Replays;

namespace FuseParty.Game.Online;

/// <summary>
/// An online match played again from one machine's replay: no network, no other machines. The match
/// begins at this frame's lockstep tick as it began there (the match seed, the earlier stages
/// forgotten), and every frame takes what the machines played from the replay instead of the wire.
/// </summary>
public sealed partial class OnlineParty
{
    private SeatPressLog.Player? _replay;

    /// <summary>True while a replayed online match plays.</summary>
    public bool Replaying => _replay is not null;

    /// <summary>Starts the replay's match at this frame's lockstep tick; the party's seats and wins are the caller's to set first.</summary>
    public void PlayReplay(Replay replay)
    {
        _replay = new SeatPressLog.Player(replay.Presses);
        _seed = replay.Seed;
        _partyNo = replay.PartyNo;
        _matchNo = replay.Level;
        InputDelayFrames = replay.InputDelay;
        MatchAssists = (Assists)replay.Assists;
        _inputs.Clear(replay.InputDelay);
        ForgetLastMatch();
        Array.Fill(_inMatch, false);
        Array.Fill(_standIn, -1);
        _hashes.Clear();
        Array.Fill(_recentFrame, -1);
        _pendingStart = true;
        OutOfSync = false;
    }
}
