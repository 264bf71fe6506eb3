namespace FuseParty.Game.Online;

/// <summary>What happened to a machine's seats at a frame of the match.</summary>
public enum MatchEventKind : byte
{
    /// <summary>From <see cref="MatchEvent.Frame"/> the computer plays the machine's seats; they count until <see cref="MatchEvent.Until"/>.</summary>
    Drop = 1,

    /// <summary>From <see cref="MatchEvent.Frame"/> the machine plays its seats again.</summary>
    Back = 2,
}

/// <summary>
/// A change of who plays a machine's seats, at a frame every machine was told of. A machine that
/// plays the match again from its start applies each at its frame, so the computer's stand-in draws
/// from the match's randomness exactly where it drew on the others.
/// </summary>
public readonly record struct MatchEvent(MatchEventKind Kind, int Machine, int Frame, int Until);
