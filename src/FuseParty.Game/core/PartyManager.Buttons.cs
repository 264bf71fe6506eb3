using FuseParty.Game.Online;
using FuseParty.Host.Input;

namespace FuseParty.Game.Core;

public sealed partial class PartyManager
{
    /// <summary>
    /// The four party keys: far apart on a keyboard so that four people can keep a finger on theirs at
    /// once, and none of them a key the menus use (Space, Enter, Tab, the arrows, Escape).
    /// </summary>
    public static readonly InputKey[] PartyKeys = { InputKey.LeftShift, InputKey.C, InputKey.M, InputKey.RightControl };

    public static readonly string[] PartyKeyNames = { "Left Shift", "C", "M", "Right Ctrl" };

    /// <summary>A button seen this frame that is one of the party's buttons, in a fixed order (keys, then gamepads); false when none is left.</summary>
    public bool NextPressedButton(ref int cursor, out PartySeat button)
    {
        var input = Scene.Input;
        for (; cursor < PartyKeys.Length + InputState.MaxGamepads; cursor++)
        {
            var i = cursor;
            var pressed = i < PartyKeys.Length
                ? input.KeyPressed(PartyKeys[i])
                : input.GamepadPressed(i - PartyKeys.Length, GamepadButtons.South);
            if (pressed)
            {
                button = i < PartyKeys.Length ? new PartySeat(PartyDevice.Keyboard, i) : new PartySeat(PartyDevice.Gamepad, i - PartyKeys.Length);
                cursor++;
                return true;
            }
        }
        button = default;
        return false;
    }

    /// <summary>True when the seat's own button went down this frame.</summary>
    public bool SeatPressed(int seat)
    {
        if (seat < 0 || seat >= seats.Count)
        {
            return false;
        }
        // Online, a press counts at the frame every machine plays it at, not when it was made here.
        if (OnlineParty.Instance is { InOnlineMatch: true } online)
        {
            return online.SeatPressedNow(seat);
        }
        return ButtonPressed(seats[seat]);
    }

    /// <summary>True when this machine's button went down this frame; a remote seat has no button here.</summary>
    public bool ButtonPressed(PartySeat button) => button.Device switch
    {
        PartyDevice.Keyboard => Scene.Input.KeyPressed(PartyKeys[button.Slot]),
        PartyDevice.Gamepad => Scene.Input.GamepadPressed(button.Slot, GamepadButtons.South),
        _ => false,
    };

    /// <summary>What the lobby and the match show for a seat's button.</summary>
    public static string ButtonName(PartySeat button) => button.Device switch
    {
        PartyDevice.Keyboard => PartyKeyNames[button.Slot],
        PartyDevice.Gamepad => GamepadNames[button.Slot],
        _ => "online",
    };

    private static readonly string[] GamepadNames = { "Pad 1 (A)", "Pad 2 (A)", "Pad 3 (A)", "Pad 4 (A)" };
}
