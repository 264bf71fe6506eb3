namespace FuseParty.Game.Core;

/// <summary>Which kind of button a party player joined with.</summary>
public enum PartyDevice
{
    Keyboard,
    Gamepad,

    /// <summary>A player at another machine of an online party; the slot is that machine's number.</summary>
    Remote,
}
