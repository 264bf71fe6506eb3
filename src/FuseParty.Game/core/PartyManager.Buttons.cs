using System.Globalization;
using FuseParty.Game.Online;
using FuseParty.Host.Input;

namespace FuseParty.Game.Core;

public sealed partial class PartyManager
{
    /// <summary>
    /// The four party keys until the players choose their own: far apart on a keyboard so that four
    /// people can keep a finger on theirs at once, and none of them a key the menus use (Space, Enter,
    /// Tab, the arrows, Escape).
    /// </summary>
    public static readonly InputKey[] PartyKeys = { InputKey.LeftShift, InputKey.C, InputKey.M, InputKey.RightControl };

    /// <summary>The key a keyboard slot takes a seat and throws with: the player's choice in the options, or the default.</summary>
    public static InputKey SeatKey(int slot) => SeatKey(OptionsManager.Instance, slot);

    /// <summary>The key of a keyboard slot as these options have it (the default without options).</summary>
    public static InputKey SeatKey(OptionsManager? options, int slot) => options is not null ? options.partyKeys[slot] : PartyKeys[slot];

    /// <summary>The button a pad takes a seat and throws with: its player's choice in these options, or the default without options.</summary>
    public static GamepadButtons SeatPadButton(OptionsManager? options, int pad) => options is not null ? options.padButtons[pad] : ControlKeys.DEFAULT_PAD_BUTTON;

    /// <summary>A button seen this frame that is one of the party's buttons, in a fixed order (keys, then gamepads); false when none is left.</summary>
    public bool NextPressedButton(ref int cursor, out PartySeat button)
    {
        var input = Scene.Input;
        var options = Handed.Options;
        for (; cursor < PartyKeys.Length + InputState.MaxGamepads; cursor++)
        {
            var i = cursor;
            var pressed = i < PartyKeys.Length
                ? input.KeyPressed(SeatKey(options, i))
                : input.GamepadPressed(i - PartyKeys.Length, SeatPadButton(options, i - PartyKeys.Length));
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
        if (Handed.Online is { InOnlineMatch: true } online)
        {
            return online.SeatPressedNow(seat);
        }
        return ButtonPressed(seats[seat]);
    }

    /// <summary>True when this machine's button went down this frame; a remote seat has no button here.</summary>
    public bool ButtonPressed(PartySeat button) => button.Device switch
    {
        PartyDevice.Keyboard => Scene.Input.KeyPressed(SeatKey(Handed.Options, button.Slot)),
        PartyDevice.Gamepad => Scene.Input.GamepadPressed(button.Slot, SeatPadButton(Handed.Options, button.Slot)),
        _ => false,
    };

    /// <summary>What the lobby and the match show for a seat's button: "Left Shift", "Pad 2 (A)".</summary>
    public static string ButtonName(PartySeat button) => ButtonName(OptionsManager.Instance, button);

    /// <summary>A seat's button as these options name it (the defaults without options).</summary>
    public static string ButtonName(OptionsManager? options, PartySeat button) => button.Device switch
    {
        PartyDevice.Keyboard => ControlKeys.KeyName(SeatKey(options, button.Slot)),
        PartyDevice.Gamepad => "Pad " + (button.Slot + 1).ToString(CultureInfo.InvariantCulture)
            + " (" + ControlKeys.PadButtonName(SeatPadButton(options, button.Slot)) + ")",
        _ => "online",
    };
}
