namespace FuseParty.Game.Core;

/// <summary>
/// One person at the party: the button they joined with (one of the four party keys, or the A button
/// of one gamepad) and their place in the joining order, which gives their colour and label.
/// </summary>
public readonly record struct PartySeat(PartyDevice Device, int Slot)
{
    public bool SameButton(PartySeat other) => Device == other.Device && Slot == other.Slot;
}
