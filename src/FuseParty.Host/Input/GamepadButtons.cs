namespace FuseParty.Host.Input;

/// <summary>
/// A gamepad's buttons by position, as on every common pad: South is A on one maker's pads and the
/// cross on another's. The four stick directions are the left stick pushed past
/// <see cref="InputState.StickPressThreshold"/>, which the input layer turns into presses like buttons.
/// </summary>
[Flags]
public enum GamepadButtons : ushort
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    Start = 1 << 4,
    Select = 1 << 5,
    LeftShoulder = 1 << 6,
    RightShoulder = 1 << 7,
    DpadUp = 1 << 8,
    DpadDown = 1 << 9,
    DpadLeft = 1 << 10,
    DpadRight = 1 << 11,
    StickUp = 1 << 12,
    StickDown = 1 << 13,
    StickLeft = 1 << 14,
    StickRight = 1 << 15,
}
