using System.Numerics;

namespace FuseParty.Host.Input;

/// <summary>
/// The frame's input: the primary pointer (left mouse button or touch) and the back key (Escape,
/// key code 27). Hosts write it before each frame; the game only reads it.
/// </summary>
public sealed class InputState
{
    public const int BackKeyCode = 27;

    private bool _queuedPress;
    private Vector2 _queuedPosition;
    private bool _queuedBack;

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The back key went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Queues a press of the primary pointer for the next frame (headless hosts and bots).</summary>
    public void InjectPointerPress(Vector2 position)
    {
        _queuedPress = true;
        _queuedPosition = position;
    }

    public void InjectBack() => _queuedBack = true;

    /// <summary>Called by a window host with the device's state for the coming frame.</summary>
    public void SetDeviceState(Vector2 pointer, bool pressed, bool back)
    {
        _queuedPosition = _queuedPress ? _queuedPosition : pointer;
        _queuedPress |= pressed;
        _queuedBack |= back;
    }

    /// <summary>
    /// Takes this frame's press and back key away from everything that reads input after the caller:
    /// an advertisement covering the window keeps them for itself.
    /// </summary>
    internal void ConsumeForOverlay()
    {
        PointerPressed = false;
        BackPressed = false;
    }

    internal void BeginFrame()
    {
        PointerPressed = _queuedPress;
        PointerPosition = _queuedPosition;
        BackPressed = _queuedBack;
        _queuedPress = false;
        _queuedBack = false;
    }
}
