using FuseParty.Game.Online;

namespace FuseParty.Game.Core;

public sealed partial class GameManager
{
    /// <summary>
    /// The assists the stage or match being played follows. Taken once as it is built and kept to its
    /// end, so a change on the options screen over the pause screen waits for the next stage, and the
    /// result card names what the stage was really played with. Online it is the host's choice.
    /// </summary>
    public Assists ActiveAssists { get; private set; }

    /// <summary>One assist is in force for the stage under way.</summary>
    public bool Assisted(Assists assist) => (ActiveAssists & assist) != 0;

    /// <summary>As a stage or a match is built: the host's assists online, this machine's options otherwise.</summary>
    internal void TakeAssists() => ActiveAssists = NextAssists();

    /// <summary>
    /// The assists the next stage or match built will follow: a replay's own while one is played, so it
    /// plays by the rules it was recorded with, whatever this machine's options say.
    /// </summary>
    internal Assists NextAssists() =>
        ReplayAssists ?? (Handed.Online is { InOnlineMatch: true } online
            ? online.MatchAssists
            : Handed.Options.assists);

    /// <summary>The assists of the replay being played; null for live play.</summary>
    internal Assists? ReplayAssists { get; set; }
}
