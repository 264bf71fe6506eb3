using FuseParty.Host.Input;
using FuseParty.Window;
using Raylib_cs;

namespace FuseParty.Tests.Window;

/// <summary>raylib's key codes as the engine's; no window needed.</summary>
public sealed class WindowInputTests
{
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
    public void A_raylib_key_becomes_the_engines_key(KeyboardKey device, bool shift, InputKey expected) =>
        Assert.Equal(expected, WindowInput.Map(device, shift));

    [Fact]
    public void The_back_key_keeps_its_code_27() => Assert.Equal(27, (int)WindowInput.Map(KeyboardKey.Escape, false));
}
