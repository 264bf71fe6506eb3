using System.Numerics;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using Raylib_cs;

namespace FuseParty.Input;

/// <summary>
/// Reads raylib's mouse, keyboard, typed characters and gamepads once per drawn frame into the engine's input, which
/// keeps every press until the next game frame. Keys come from raylib's queue of key-down events, so
/// a key that goes down and up between two polls still counts. Pads are polled by slot each frame,
/// which is all hot-plugging needs: a pad that appears starts from its current buttons, one that
/// goes away holds nothing. The mouse button is the one thing raylib only polls, so a click let go
/// within one drawn frame comes from a click source where the platform has one (<see cref="X11Clicks"/>).
/// </summary>
internal sealed class WindowInput : IDisposable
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

    private readonly HostLog? _log;
    private IClickSource? _clicks;
    private bool _sourceCountedLastFrame;
    private bool _sourceSawLastFrame;
    private bool _pollCountedUnseen;

    /// <summary>Input from raylib alone, or with <paramref name="clicks"/> for the button's presses (this input disposes it).</summary>
    public WindowInput(IClickSource? clicks = null, HostLog? log = null)
    {
        _clicks = clicks;
        _log = log;
    }

    /// <summary>Whether a click source still gives the button's presses (it is dropped once it misses one).</summary>
    internal bool HasClickSource => _clicks is not null;

    public void Dispose()
    {
        _clicks?.Dispose();
        _clicks = null;
    }

    /// <summary>Polls the devices into <paramref name="input"/>; call it once in every drawn frame.</summary>
    public void Poll(InputState input)
    {
        PollPointer(input, Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left));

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

    /// <summary>
    /// The pointer of one drawn frame: where raylib has it and whether its poll saw the button go
    /// down, with the click source's presses. The source has every press, the short ones too, and
    /// reads the server's queue after raylib's poll, so a press raylib sees now came to the source
    /// now or in the frame before, and it is counted once, from the source. A press that raylib
    /// saw and the source placed elsewhere (the pointer left the window meanwhile) is counted from
    /// the poll. One that the source never saw, this frame or the next, means the source misses
    /// presses: that one counts from the poll and the source is let go, as a lost click is worse
    /// than a short one unseen.
    /// </summary>
    internal void PollPointer(InputState input, Vector2 polledPosition, bool polledPress)
    {
        if (_clicks is null)
        {
            input.SetPointer(polledPosition, polledPress);
            return;
        }
        var reading = _clicks.Read();
        var onWindow = reading.OnWindow;
        var anywhere = reading.Anywhere;
        if (_pollCountedUnseen)
        {
            _pollCountedUnseen = false;
            if (anywhere == 0)
            {
                _log?.Warning("The X server's button events missed a click the window saw: clicks are read once a frame from now on, so a click shorter than a frame may be lost.");
                Dispose();
                input.SetPointer(polledPosition, polledPress);
                return;
            }
            // The press the poll counted a frame ago, come late: it is not a second one.
            anywhere--;
            onWindow = Math.Max(0, onWindow - 1);
        }
        var pressed = onWindow > 0;
        if (polledPress && !pressed && !_sourceCountedLastFrame)
        {
            pressed = true;
            _pollCountedUnseen = anywhere == 0 && !_sourceSawLastFrame;
        }
        _sourceCountedLastFrame = onWindow > 0;
        _sourceSawLastFrame = anywhere > 0;
        input.SetPointer(onWindow > 0 ? reading.Position : polledPosition, pressed);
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
