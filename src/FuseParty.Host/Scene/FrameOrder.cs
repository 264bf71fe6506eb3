namespace FuseParty.Host.Scene;

/// <summary>
/// The engine's places among a frame's per-frame ticks (<see cref="IFrameTick.Order"/>). Who owns a tap
/// is decided by who reads it first, so the places are declared rather than left to the order in
/// which objects happened to be made. A game puts its own ticks before, between and after these.
/// </summary>
public static class FrameOrder
{
    /// <summary>
    /// The UI canvas: its hit test takes a press that lands on an element, so everything placed
    /// after it (the world's contestants) only sees taps on the play area.
    /// </summary>
    public const int Canvas = 0;

    /// <summary>Video players step after the canvas, whose buttons may have started or stopped them this frame.</summary>
    public const int Video = 100;
}
