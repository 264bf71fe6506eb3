namespace FuseParty.Host.Network;

/// <summary>
/// The two reliable ordered channels a party speaks on: the lobby's (seats, set-up) and the match's
/// (start, inputs, hashes), so a busy match never holds a lobby message up, nor the other way round.
/// </summary>
public enum NetChannel : byte
{
    Lobby = 0,
    Match = 1,
}
