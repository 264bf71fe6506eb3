using System.Globalization;
using FuseParty.Host.Input;

namespace FuseParty.Game.Core;

/// <summary>
/// What a player may choose as a key or a pad button of their own, and what the screens call each one.
/// The keys the menus, the back key and the window need are the game's own and never a player's: a
/// party key on Enter would start a match while taking a seat, a throw key on Escape would pause at
/// every throw.
/// </summary>
public static class ControlKeys
{
    /// <summary>Single play throws with Space, and with Enter beside it, until the player picks a key of their own.</summary>
    public const InputKey DEFAULT_THROW_KEY = InputKey.Space;

    /// <summary>Every pad takes a party seat with its bottom face button until its player picks another.</summary>
    public const GamepadButtons DEFAULT_PAD_BUTTON = GamepadButtons.South;

    /// <summary>What the game itself does with the key, or null when a player may take it.</summary>
    public static string? GameUse(InputKey key) => key switch
    {
        InputKey.None => "no key",
        InputKey.Escape => "goes back",
        InputKey.Tab or InputKey.BackTab => "moves between buttons",
        InputKey.Enter or InputKey.KeypadEnter or InputKey.Space => "presses buttons",
        InputKey.Up or InputKey.Down or InputKey.Left or InputKey.Right => "moves between buttons",
        InputKey.LeftAlt or InputKey.RightAlt or InputKey.F11 => "switches full screen",
        InputKey.F9 => "takes screenshots in a developer build",
        _ => null,
    };

    /// <summary>What the game itself does with the pad button, or null when a player may take it.</summary>
    public static string? GameUse(GamepadButtons button) => button switch
    {
        GamepadButtons.South or GamepadButtons.North or GamepadButtons.LeftShoulder or GamepadButtons.RightShoulder
            or GamepadButtons.Select => null,
        GamepadButtons.East => "goes back",
        GamepadButtons.West => "presses buttons in the party lobby",
        GamepadButtons.Start => "pauses and starts the party",
        _ => "moves between buttons",
    };

    /// <summary>
    /// Single play's tap, in play and on the tutorial: a click, a pad's A, and the throw key, which is Space
    /// or Enter until the player picks another; then that key alone, while Enter and Space only press buttons.
    /// These options decide the key (without options, the default pair).
    /// </summary>
    public static bool ThrowTapped(InputState input, OptionsManager? options)
    {
        var key = options?.throwKey ?? DEFAULT_THROW_KEY;
        if (key == DEFAULT_THROW_KEY)
        {
            return input.TapPressed;
        }
        return input.PointerTapped || input.KeyPressed(key) || (input.ConfirmPressed && input.AnyGamepadPressed(input.PadConfirm));
    }

    /// <summary>The throw key may be the default pair, or any key the game does not use itself.</summary>
    public static bool ThrowKeyAllowed(InputKey key) => key == DEFAULT_THROW_KEY || GameUse(key) is null;

    /// <summary>What the options and the lobby call a key.</summary>
    public static string KeyName(InputKey key) => key switch
    {
        InputKey.LeftShift => "Left Shift",
        InputKey.RightShift => "Right Shift",
        InputKey.LeftControl => "Left Ctrl",
        InputKey.RightControl => "Right Ctrl",
        InputKey.LeftAlt => "Left Alt",
        InputKey.RightAlt => "Right Alt",
        InputKey.PageUp => "Page Up",
        InputKey.PageDown => "Page Down",
        InputKey.KeypadEnter => "Keypad Enter",
        InputKey.BackTab => "Shift+Tab",
        >= InputKey.D0 and <= InputKey.D9 => ((char)key).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>What the single-play throw key reads as in a sentence: the default is Space, with Enter beside it.</summary>
    public static string ThrowKeyName(InputKey key) => key == DEFAULT_THROW_KEY ? "Space" : KeyName(key);

    /// <summary>A pad button by the letters printed on the most common pads.</summary>
    public static string PadButtonName(GamepadButtons button) => button switch
    {
        GamepadButtons.South => "A",
        GamepadButtons.East => "B",
        GamepadButtons.West => "X",
        GamepadButtons.North => "Y",
        GamepadButtons.LeftShoulder => "LB",
        GamepadButtons.RightShoulder => "RB",
        GamepadButtons.Select => "Back",
        GamepadButtons.Start => "Start",
        GamepadButtons.DpadUp or GamepadButtons.DpadDown or GamepadButtons.DpadLeft or GamepadButtons.DpadRight => "D-pad",
        _ => "Stick",
    };

    /// <summary>Reads a stored key name back; a number, or a name of no key, is no key.</summary>
    public static bool TryParseKey(string text, out InputKey key) =>
        Enum.TryParse(text, ignoreCase: false, out key) && key != InputKey.None && key.ToString() == text;

    /// <summary>Reads a stored pad button name back; a number is no button (a list of several is refused as the game's own).</summary>
    public static bool TryParsePadButton(string text, out GamepadButtons button) =>
        Enum.TryParse(text, ignoreCase: false, out button) && button != GamepadButtons.None && button.ToString() == text;
}
