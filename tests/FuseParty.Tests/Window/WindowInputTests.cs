/*
 * Checks how raylib's keys and pad buttons map to the engine's by calling WindowInput directly
 * with made-up device state. The key tests compare a single mapped value. The pad test goes
 * further: it feeds the mapped buttons into a TestHost scene over two frames and reads back which
 * actions the press caused. The last test covers several buttons held at once and the choice of
 * pad.
 */
using System.Numerics;
using FuseParty.Host.Input;
using FuseParty.Input;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;
using Raylib_cs;

namespace FuseParty.Tests.Window;

/// <summary>raylib's key codes and gamepad buttons as the engine's; no window and no pad needed.</summary>
public sealed class WindowInputTests
{
    /// <summary>
    /// Among these rows shift turns Tab into BackTab but leaves A as A, and keys without a
    /// counterpart, such as CapsLock, come out as None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Enter, false, InputKey.Enter)]
    [InlineData(KeyboardKey.KpEnter, false, InputKey.KeypadEnter)]
    [InlineData(KeyboardKey.Space, false, InputKey.Space)]
    [InlineData(KeyboardKey.Escape, false, InputKey.Escape)]
    [InlineData(KeyboardKey.Tab, false, InputKey.Tab)]
    [InlineData(KeyboardKey.Tab, true, InputKey.BackTab)]
    [InlineData(KeyboardKey.Up, false, InputKey.Up)]
    [InlineData(KeyboardKey.Down, false, InputKey.Down)]
    [InlineData(KeyboardKey.Left, false, InputKey.Left)]
    [InlineData(KeyboardKey.Right, false, InputKey.Right)]
    [InlineData(KeyboardKey.A, true, InputKey.A)]
    [InlineData(KeyboardKey.Z, false, InputKey.Z)]
    [InlineData(KeyboardKey.Zero, false, InputKey.D0)]
    [InlineData(KeyboardKey.F1, false, InputKey.F1)]
    [InlineData(KeyboardKey.F12, false, InputKey.F12)]
    [InlineData(KeyboardKey.LeftShift, false, InputKey.LeftShift)]
    [InlineData(KeyboardKey.RightControl, false, InputKey.RightControl)]
    [InlineData(KeyboardKey.CapsLock, false, InputKey.None)]
    [InlineData(KeyboardKey.Kp5, false, InputKey.None)]
    public void ARaylibKeyBecomesTheEnginesKey(KeyboardKey device, bool shift, InputKey expected) =>
        Assert.Equal(expected, WindowInput.Map(device, shift));

    [Fact]
    public void TheBackKeyKeepsItsCode27() => Assert.Equal(27, (int)WindowInput.Map(KeyboardKey.Escape, false));

    [Theory]
    // raylib's pad button, the game's, and what a press of it does on the screens ("tap" throws in play)
    [InlineData(GamepadButton.RightFaceDown, GamepadButtons.South, "confirm,tap")]
    [InlineData(GamepadButton.RightFaceRight, GamepadButtons.East, "back")]
    [InlineData(GamepadButton.RightFaceLeft, GamepadButtons.West, "")]
    [InlineData(GamepadButton.RightFaceUp, GamepadButtons.North, "")]
    [InlineData(GamepadButton.MiddleRight, GamepadButtons.Start, "")]
    [InlineData(GamepadButton.MiddleLeft, GamepadButtons.Select, "")]
    [InlineData(GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder, "")]
    [InlineData(GamepadButton.RightTrigger1, GamepadButtons.RightShoulder, "")]
    [InlineData(GamepadButton.LeftFaceUp, GamepadButtons.DpadUp, "Up")]
    [InlineData(GamepadButton.LeftFaceDown, GamepadButtons.DpadDown, "Down")]
    [InlineData(GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft, "Left")]
    [InlineData(GamepadButton.LeftFaceRight, GamepadButtons.DpadRight, "Right")]
    [InlineData(GamepadButton.RightTrigger2, GamepadButtons.None, "")]
    public void ARaylibPadButtonBecomesTheGamesButtonAndDoesWhatTheReadmeSays(GamepadButton device, GamepadButtons expected, string does)
    {
        // The delegate plays the device: just this button on pad 1 reads as down, so a mapping
        // that asked about another pad would return None.
        var held = WindowInput.ButtonsDown(1, (pad, button) => pad == 1 && button == device);
        Assert.Equal(expected, held);

        using var t = new TestHost();
        var input = t.Scene.Input;
        // One frame with the pad connected and nothing held comes first, so that the next frame
        // sees the button go from up to down.
        input.SetGamepad(1, connected: true, GamepadButtons.None, Vector2.Zero);
        t.Host.StepFrame();
        input.SetGamepad(1, connected: true, held, Vector2.Zero);
        t.Host.StepFrame();

        // Names are gathered in a fixed order, confirm, tap, back, then the focus moves, because
        // the result is compared as one joined string: South must give exactly "confirm,tap".
        var seen = new List<string>();
        if (input.ConfirmPressed)
        {
            seen.Add("confirm");
        }
        if (input.TapPressed)
        {
            seen.Add("tap");
        }
        if (input.BackPressed)
        {
            seen.Add("back");
        }
        // Trying each direction also catches a D-pad button that moves the focus in a second one,
        // since the extra name would break the comparison.
        foreach (var move in Enum.GetValues<FocusMove>())
        {
            if (input.FocusMoves(move) > 0)
            {
                seen.Add(move.ToString());
            }
        }
        Assert.Equal(does, string.Join(",", seen));
    }

    [Fact]
    public void PadButtonsHeldTogetherAreAllSeenAndAnotherPadsAreNot()
    {
        GamepadButton[] held = [GamepadButton.RightFaceDown, GamepadButton.LeftFaceUp, GamepadButton.MiddleRight];

        Assert.Equal(GamepadButtons.South | GamepadButtons.DpadUp | GamepadButtons.Start, WindowInput.ButtonsDown(2, (pad, button) => pad == 2 && held.Contains(button)));
        // The same buttons are still down on pad 2, but pad 0 is asked about, so none of them may
        // show.
        Assert.Equal(GamepadButtons.None, WindowInput.ButtonsDown(0, (pad, button) => pad == 2 && held.Contains(button)));
    }
}
