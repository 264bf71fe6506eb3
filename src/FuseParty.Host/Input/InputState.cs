using System.Numerics;

namespace FuseParty.Host.Input;

/// <summary>
/// The frame's input: the primary pointer (left mouse button or touch) and the back key (Escape,
/// key code 27). Hosts write it before each frame; the game only reads it.
/// </summary>
public sealed class InputState
{
    public const int BackKeyCode = 27;

    public const int MaxGamepads = 4;
    private const int KeySlots = 512;

    private readonly bool[] _queuedKeys = new bool[KeySlots];
    private readonly bool[] _keys = new bool[KeySlots];
    private readonly bool[] _queuedPads = new bool[MaxGamepads * 32];
    private readonly bool[] _pads = new bool[MaxGamepads * 32];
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

    /// <summary>The key went down in this frame.</summary>
    public bool KeyPressed(int key) => (uint)key < KeySlots && _keys[key];

    public void InjectKey(int key)
    {
        if ((uint)key < KeySlots)
        {
            _queuedKeys[key] = true;
        }
    }

    /// <summary>The gamepad's button went down in this frame.</summary>
    public bool GamepadPressed(int pad, GamepadButton button) => (uint)pad < MaxGamepads && _pads[(pad * 32) + (int)button];

    public void InjectGamepad(int pad, GamepadButton button)
    {
        if ((uint)pad < MaxGamepads)
        {
            _queuedPads[(pad * 32) + (int)button] = true;
        }
    }

    /// <summary>Called by a window host with the device's state for the coming frame.</summary>
    public void SetDeviceState(Vector2 pointer, bool pressed, bool back)
    {
        _queuedPosition = _queuedPress ? _queuedPosition : pointer;
        _queuedPress |= pressed;
        _queuedBack |= back;
    }

    internal void BeginFrame()
    {
        PointerPressed = _queuedPress;
        PointerPosition = _queuedPosition;
        BackPressed = _queuedBack;
        _queuedPress = false;
        _queuedBack = false;
        Array.Copy(_queuedKeys, _keys, KeySlots);
        Array.Clear(_queuedKeys);
        Array.Copy(_queuedPads, _pads, _pads.Length);
        Array.Clear(_queuedPads);
    }
}
