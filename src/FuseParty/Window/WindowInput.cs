using System.Numerics;
using FuseParty.Host.Input;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// Reads raylib's mouse, keyboard, typed characters and gamepads once per drawn frame into the engine's input, which
/// keeps every press until the next game frame. Keys come from raylib's queue of key-down events, so
/// a key that goes down and up between two polls still counts. Pads are polled by slot each frame,
/// which is all hot-plugging needs: a pad that appears starts from its current buttons, one that
/// goes away holds nothing.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (Raylib_cs.GamepadButton Device, GamepadButtons Game)[] PadButtons =
    [
        (Raylib_cs.GamepadButton.RightFaceDown, GamepadButtons.South),
        (Raylib_cs.GamepadButton.RightFaceRight, GamepadButtons.East),
        (Raylib_cs.GamepadButton.RightFaceLeft, GamepadButtons.West),
        (Raylib_cs.GamepadButton.RightFaceUp, GamepadButtons.North),
        (Raylib_cs.GamepadButton.MiddleRight, GamepadButtons.Start),
        (Raylib_cs.GamepadButton.MiddleLeft, GamepadButtons.Select),
        (Raylib_cs.GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder),
        (Raylib_cs.GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
        (Raylib_cs.GamepadButton.LeftFaceUp, GamepadButtons.DpadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, GamepadButtons.DpadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, GamepadButtons.DpadRight),
    ];

    private static readonly Func<int, Raylib_cs.GamepadButton, bool> IsPadButtonDown = static (pad, button) => Raylib.IsGamepadButtonDown(pad, button);

    /// <summary>The game's buttons held on a pad, from raylib's answer for each of its buttons.</summary>
    internal static GamepadButtons ButtonsDown(int pad, Func<int, Raylib_cs.GamepadButton, bool> isDown)
    {
        var down = GamepadButtons.None;
        for (var i = 0; i < PadButtons.Length; i++)
        {
            if (isDown(pad, PadButtons[i].Device))
            {
                down |= PadButtons[i].Game;
            }
        }
        return down;
    }

    /// <summary>Polls the devices into <paramref name="input"/>; call it once in every drawn frame.</summary>
    public void Poll(InputState input)
    {
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left));

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = Map((KeyboardKey)code, shift);
            // Alt+Enter belongs to the window (full screen), not to the focused button.
            if (alt && key is InputKey.Enter or InputKey.KeypadEnter)
            {
                continue;
            }
            if ((control && key == InputKey.V) || (shift && key == InputKey.Insert))
            {
                input.PressPaste();
            }
            input.PressKey(key);
        }
        // The key queue holds first presses only; a held Backspace or Delete keeps erasing, as in any text box.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.PressKey(InputKey.Backspace);
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Delete))
        {
            input.PressKey(InputKey.Delete);
        }
        // What the keys wrote, after Shift and the keyboard layout; held keys repeat here on their own.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.TypeChar(c);
        }

        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                input.SetGamepad(pad, connected: false, GamepadButtons.None, Vector2.Zero);
                continue;
            }
            var down = ButtonsDown(pad, IsPadButtonDown);
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            input.SetGamepad(pad, connected: true, down, stick);
        }
    }

    /// <summary>raylib's key code as the engine's; keys the game has no use for map to none.</summary>
    internal static InputKey Map(KeyboardKey key, bool shift)
    {
        var code = (int)key;
        if (key == KeyboardKey.Space || (code >= (int)KeyboardKey.Zero && code <= (int)KeyboardKey.Nine) || (code >= (int)KeyboardKey.A && code <= (int)KeyboardKey.Z))
        {
            // Space, digits and letters share their codes with the engine's.
            return (InputKey)code;
        }
        if (code >= (int)KeyboardKey.F1 && code <= (int)KeyboardKey.F12)
        {
            return (InputKey)((int)InputKey.F1 + code - (int)KeyboardKey.F1);
        }
        return key switch
        {
            KeyboardKey.Escape => InputKey.Escape,
            KeyboardKey.Enter => InputKey.Enter,
            KeyboardKey.KpEnter => InputKey.KeypadEnter,
            KeyboardKey.Tab => shift ? InputKey.BackTab : InputKey.Tab,
            KeyboardKey.Backspace => InputKey.Backspace,
            KeyboardKey.Insert => InputKey.Insert,
            KeyboardKey.Delete => InputKey.Delete,
            KeyboardKey.Home => InputKey.Home,
            KeyboardKey.End => InputKey.End,
            KeyboardKey.PageUp => InputKey.PageUp,
            KeyboardKey.PageDown => InputKey.PageDown,
            KeyboardKey.Up => InputKey.Up,
            KeyboardKey.Down => InputKey.Down,
            KeyboardKey.Left => InputKey.Left,
            KeyboardKey.Right => InputKey.Right,
            KeyboardKey.LeftShift => InputKey.LeftShift,
            KeyboardKey.RightShift => InputKey.RightShift,
            KeyboardKey.LeftControl => InputKey.LeftControl,
            KeyboardKey.RightControl => InputKey.RightControl,
            KeyboardKey.LeftAlt => InputKey.LeftAlt,
            KeyboardKey.RightAlt => InputKey.RightAlt,
            _ => InputKey.None,
        };
    }
}
