namespace FuseParty.Game.Core;

/// <summary>
/// The assists a stage or a match is played with, all off by default. One value, so a stage's rules
/// can be read, sent to the other machines and recorded in one piece.
/// </summary>
[Flags]
public enum Assists
{
    None = 0,

    /// <summary>A bomb spent in the air gives the person it comes down at 15 frames to throw it on, once per bomb.</summary>
    MomentToThrow = 1 << 0,

    /// <summary>While a person holds a bomb, its fuses step on two ticks of three.</summary>
    LongerFuses = 1 << 1,

    /// <summary>A press in the last 10 frames of a throw's flight to a person counts when it lands.</summary>
    EarlyPress = 1 << 2,

    /// <summary>Every assist there is: a value with any other bit is no assist set of this game.</summary>
    All = MomentToThrow | LongerFuses | EarlyPress,
}
