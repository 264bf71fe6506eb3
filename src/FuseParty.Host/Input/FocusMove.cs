namespace FuseParty.Host.Input;

/// <summary>A step of the keyboard or gamepad focus over a screen's buttons.</summary>
public enum FocusMove : byte
{
    /// <summary>The next button in the screen's order, wrapping at the end (Tab).</summary>
    Next,

    /// <summary>The previous button in the screen's order, wrapping at the start (Shift+Tab).</summary>
    Previous,
    Up,
    Down,
    Left,
    Right,
}
