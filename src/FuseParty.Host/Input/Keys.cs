namespace FuseParty.Host.Input;

/// <summary>Key codes of the keyboard keys the game names (the window's own numbering).</summary>
public static class Keys
{
    public const int C = 67;
    public const int M = 77;
    public const int LeftShift = 340;
    public const int RightControl = 345;
}

/// <summary>Gamepad buttons by position, whatever the pad prints on them.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
}
