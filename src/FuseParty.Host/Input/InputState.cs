using System.Numerics;

namespace FuseParty.Host.Input;

/// <summary>
/// The frame's input: the primary pointer (left mouse button or touch), the keys and the gamepads.
/// A window polls its devices once per drawn frame and may draw several frames per game frame, so
/// everything a host reports is latched here until the next game frame takes it: a press seen in any
/// drawn frame reaches exactly one game frame, however many drawn frames lie between. The game only
/// reads. Besides the raw keys and buttons it offers the meanings the screens share: the back key
/// (Escape, key code 27, or a pad's East), the confirm press (Enter, Space or a pad's South) and the
/// focus moves. Nothing here allocates after construction.
/// </summary>
public sealed class InputState
{
    public const int BackKeyCode = (int)InputKey.Escape;
    public const int MaxGamepads = 4;

    /// <summary>How far the left stick must lean before it counts as a direction pressed.</summary>
    public const float StickPressThreshold = 0.5f;

    /// <summary>How far back it must come before that direction is released; the gap stops a jittery stick from repeating.</summary>
    public const float StickReleaseThreshold = 0.3f;

    /// <summary>Typed characters kept per game frame; a burst beyond it (a key held through a stall) is cut, not grown.</summary>
    public const int MaxTypedChars = 64;

    private const int KeySlots = 256;
    private const GamepadButtons StickMask = GamepadButtons.StickUp | GamepadButtons.StickDown | GamepadButtons.StickLeft | GamepadButtons.StickRight;

    private byte[] _queuedKeys = new byte[KeySlots];
    private byte[] _keys = new byte[KeySlots];
    private readonly GamepadSlot[] _pads = new GamepadSlot[MaxGamepads];
    private readonly int[] _focusMoves = new int[(int)FocusMove.Right + 1];
    private char[] _queuedChars = new char[MaxTypedChars];
    private char[] _chars = new char[MaxTypedChars];
    private int _queuedCharCount;
    private bool _queuedPaste;

    private bool _queuedPress;
    private Vector2 _queuedPosition;
    private bool _queuedMoved;
    private bool _hasPointerSample;
    private Vector2 _lastPointerSample;
    private bool _queuedBack;
    private bool _queuedKeyUsed;
    private bool _pointerTaken;
    private bool _frameBack;
    private PressFocus _queuedFocus;

    /// <summary>Sees each game frame's presses once they are latched (a replay being recorded); null when nobody records.</summary>
    public PressRecorder? Recorder { get; set; }

    /// <summary>An injected back press reached this frame (besides Escape and a pad's East, which the keys and pads carry).</summary>
    internal bool FrameBack => _frameBack;

    /// <summary>The app went to the background or came back since the last game frame.</summary>
    internal PressFocus FrameFocus { get; private set; }

    /// <summary>The app went to the background (or came back); kept for the next frame's recorder.</summary>
    public void NoteAppFocus(bool background) => _queuedFocus |= background ? PressFocus.Background : PressFocus.Foreground;

    /// <summary>Queues pad presses as a recording holds them, with the pad plugged in or not (a replay's presses).</summary>
    public void QueuePadPresses(int pad, bool connected, GamepadButtons pressed)
    {
        ref var slot = ref Slot(pad);
        slot.Connected = connected;
        slot.Queued |= pressed;
        _queuedKeyUsed |= pressed != GamepadButtons.None;
    }

    /// <summary>The primary pointer went down since the last game frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>Pointer position in window pixels: where it went down when it did, else where it was last seen.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer moved since the last game frame.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>The back key went down: Escape, any gamepad's East button, or an injected back press.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>
    /// Enter, Space or any gamepad's South button went down: it presses the focused button or stands in
    /// for a tap. Once the focus has pressed a button with it, it reads false for the rest of the frame.
    /// </summary>
    public bool ConfirmPressed { get; private set; }

    /// <summary>
    /// The pad button that confirms (South unless a screen wants South for itself, as a lobby where
    /// each pad's South takes a seat); it takes effect from the next game frame.
    /// </summary>
    public GamepadButtons PadConfirm { get; set; } = GamepadButtons.South;

    /// <summary>The primary press where the whole window is the target: the pointer (unless it landed on a UI element that catches it) or a confirm press.</summary>
    public bool TapPressed => PointerTapped || ConfirmPressed;

    /// <summary>The primary pointer went down where no UI element caught it: the pointer's half of <see cref="TapPressed"/>.</summary>
    public bool PointerTapped => PointerPressed && !_pointerTaken;

    /// <summary>Some key or gamepad button went down, so the player is on the keyboard or a pad rather than the mouse.</summary>
    public bool KeyOrButtonUsed { get; private set; }

    /// <summary>How many characters were typed since the last game frame (what the keys wrote, after Shift and the layout).</summary>
    public int TypedCount { get; private set; }

    /// <summary>The typed character at <paramref name="index"/>, in typing order.</summary>
    public char TypedChar(int index) =>
        (uint)index < (uint)TypedCount ? _chars[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"{TypedCount} characters were typed.");

    /// <summary>The player asked to paste (Ctrl+V or Shift+Insert) since the last game frame.</summary>
    public bool PastePressed { get; private set; }

    /// <summary>The key went down since the last game frame.</summary>
    public bool KeyPressed(InputKey key) => _keys[(int)key] > 0;

    /// <summary>How many times the key went down since the last game frame.</summary>
    public int KeyPresses(InputKey key) => _keys[(int)key];

    public bool GamepadConnected(int pad) => Slot(pad).Connected;

    /// <summary>Whether any of <paramref name="buttons"/> went down on this pad since the last game frame.</summary>
    public bool GamepadPressed(int pad, GamepadButtons buttons) => (Slot(pad).Pressed & buttons) != 0;

    /// <summary>Every button that went down on this pad since the last game frame.</summary>
    public GamepadButtons GamepadPresses(int pad) => Slot(pad).Pressed;

    public bool AnyGamepadPressed(GamepadButtons buttons)
    {
        for (var i = 0; i < MaxGamepads; i++)
        {
            if ((_pads[i].Pressed & buttons) != 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How many steps of this kind the keys and pads asked the focus to take this frame.</summary>
    public int FocusMoves(FocusMove move) => _focusMoves[(int)move];

    /// <summary>Queues a press of the primary pointer for the next game frame (headless hosts and bots).</summary>
    public void InjectPointerPress(Vector2 position)
    {
        _queuedPress = true;
        _queuedPosition = position;
    }

    /// <summary>Queues a pointer move to this point without a press.</summary>
    public void InjectPointerMove(Vector2 position)
    {
        _queuedMoved = true;
        _hasPointerSample = true;
        _lastPointerSample = position;
        if (!_queuedPress)
        {
            _queuedPosition = position;
        }
    }

    public void InjectBack() => _queuedBack = true;

    /// <summary>A window's pointer as polled in one drawn frame: where it is and whether it went down in that frame.</summary>
    public void SetPointer(Vector2 position, bool pressed)
    {
        if (_hasPointerSample && position != _lastPointerSample)
        {
            _queuedMoved = true;
        }
        _hasPointerSample = true;
        _lastPointerSample = position;
        // A press keeps the spot it went down at, even if the pointer moves on before the game frame.
        if (!_queuedPress)
        {
            _queuedPosition = position;
        }
        _queuedPress |= pressed;
    }

    /// <summary>
    /// Takes this frame's presses away from everything that reads input after the caller (the pointer,
    /// the back and confirm presses, keys, pad buttons and focus moves): an advertisement covering the
    /// window keeps them for itself.
    /// </summary>
    internal void ConsumeForOverlay()
    {
        PointerPressed = false;
        BackPressed = false;
        ConfirmPressed = false;
        Array.Clear(_keys);
        Array.Clear(_focusMoves);
        TypedCount = 0;
        PastePressed = false;
        for (var i = 0; i < MaxGamepads; i++)
        {
            _pads[i].Pressed = GamepadButtons.None;
        }
    }

    /// <summary>How many times the key went down since the last game frame, before that frame takes it.</summary>
    public int QueuedKeyPresses(InputKey key) => _queuedKeys[(int)key];

    /// <summary>Whether the pointer went down since the last game frame, and where, before that frame takes it.</summary>
    public bool QueuedPointerPress(out Vector2 at)
    {
        at = _queuedPosition;
        return _queuedPress;
    }

    /// <summary>The pad buttons that went down since the last game frame, before that frame takes them.</summary>
    public GamepadButtons QueuedPadPresses(int pad) => Slot(pad).Queued;

    /// <summary>
    /// Throws away every press queued since the last game frame (pointer presses and moves, back, keys,
    /// typing, paste, pad buttons, trips to the background), as if none had come: a stand-in that plays
    /// presses of its own has read them as its controls.
    /// </summary>
    public void DropQueued()
    {
        _queuedPress = false;
        _queuedMoved = false;
        _queuedBack = false;
        Array.Clear(_queuedKeys);
        _queuedCharCount = 0;
        _queuedPaste = false;
        _queuedKeyUsed = false;
        _queuedFocus = PressFocus.None;
        for (var i = 0; i < MaxGamepads; i++)
        {
            _pads[i].Queued = GamepadButtons.None;
        }
    }

    /// <summary>A key went down (a window's key event, or a test or bot pressing it).</summary>
    public void PressKey(InputKey key)
    {
        if (key == InputKey.None)
        {
            return;
        }
        ref var count = ref _queuedKeys[(int)key];
        if (count < byte.MaxValue)
        {
            count++;
        }
        _queuedKeyUsed = true;
    }

    /// <summary>A character typed (a window's character event, or a test or bot typing it); one outside the 16-bit range is dropped.</summary>
    public void TypeChar(int codepoint)
    {
        if (codepoint is <= 0 or > char.MaxValue || _queuedCharCount == MaxTypedChars)
        {
            return;
        }
        _queuedChars[_queuedCharCount++] = (char)codepoint;
        _queuedKeyUsed = true;
    }

    /// <summary>Queues every character of a text, as if typed.</summary>
    public void TypeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            TypeChar(text[i]);
        }
    }

    /// <summary>The paste shortcut went down.</summary>
    public void PressPaste()
    {
        _queuedPaste = true;
        _queuedKeyUsed = true;
    }

    /// <summary>
    /// One pad as polled in one drawn frame: whether it is plugged in, the buttons held down and the left
    /// stick (X right, Y down, each -1 to 1). Presses are the buttons that were up at the pad's previous
    /// poll. A pad that has just been plugged in only sets the starting point, so a button held while
    /// plugging in is no press; an unplugged pad holds nothing.
    /// </summary>
    public void SetGamepad(int pad, bool connected, GamepadButtons down, Vector2 leftStick)
    {
        ref var slot = ref Slot(pad);
        if (!connected)
        {
            slot.Connected = false;
            slot.Down = GamepadButtons.None;
            return;
        }
        var held = (down & ~StickMask) | StickDirections(leftStick, slot.Down);
        if (!slot.Connected)
        {
            slot.Connected = true;
            slot.Down = held;
            return;
        }
        var pressed = held & ~slot.Down;
        slot.Queued |= pressed;
        slot.Down = held;
        _queuedKeyUsed |= pressed != GamepadButtons.None;
    }

    /// <summary>The focus pressed a button with this frame's confirm press, so it is no tap for whatever reads after.</summary>
    internal void TakeConfirm() => ConfirmPressed = false;

    /// <summary>
    /// A text field has the keyboard this frame: the typed characters, Space, the letter and digit keys,
    /// Backspace, Delete, Home, End and the sideways arrows are its own, so they neither confirm, nor move
    /// the focus sideways, nor reach the keys the game reads after it (a lobby's seat keys among them).
    /// </summary>
    internal void TakeTyping()
    {
        TypedCount = 0;
        PastePressed = false;
        for (var code = (int)InputKey.Space; code < 128; code++)
        {
            _keys[code] = 0;
        }
        _keys[(int)InputKey.Backspace] = 0;
        _keys[(int)InputKey.Delete] = 0;
        _keys[(int)InputKey.Home] = 0;
        _keys[(int)InputKey.End] = 0;
        _keys[(int)InputKey.Left] = 0;
        _keys[(int)InputKey.Right] = 0;
        _keys[(int)InputKey.LeftShift] = 0;
        _keys[(int)InputKey.RightShift] = 0;
        _keys[(int)InputKey.LeftControl] = 0;
        _keys[(int)InputKey.RightControl] = 0;
        _focusMoves[(int)FocusMove.Left] = 0;
        _focusMoves[(int)FocusMove.Right] = 0;
        ConfirmPressed = KeyPressed(InputKey.Enter) || KeyPressed(InputKey.KeypadEnter) || AnyGamepadPressed(PadConfirm);
    }

    /// <summary>The canvas found this frame's pointer press on one of its elements, so it is no tap for whatever reads after.</summary>
    internal void TakePointer() => _pointerTaken = true;

    internal void BeginFrame()
    {
        PointerPressed = _queuedPress;
        _pointerTaken = false;
        PointerPosition = _queuedPosition;
        PointerMoved = _queuedMoved;
        _queuedPress = false;
        _queuedMoved = false;

        (_keys, _queuedKeys) = (_queuedKeys, _keys);
        Array.Clear(_queuedKeys);
        (_chars, _queuedChars) = (_queuedChars, _chars);
        TypedCount = _queuedCharCount;
        _queuedCharCount = 0;
        PastePressed = _queuedPaste;
        _queuedPaste = false;
        for (var i = 0; i < MaxGamepads; i++)
        {
            ref var slot = ref _pads[i];
            slot.Pressed = slot.Queued;
            slot.Queued = GamepadButtons.None;
        }
        KeyOrButtonUsed = _queuedKeyUsed;
        _queuedKeyUsed = false;

        BackPressed = _queuedBack || KeyPressed(InputKey.Escape) || AnyGamepadPressed(GamepadButtons.East);
        _frameBack = _queuedBack;
        _queuedBack = false;
        FrameFocus = _queuedFocus;
        _queuedFocus = PressFocus.None;
        ConfirmPressed = KeyPressed(InputKey.Enter) || KeyPressed(InputKey.KeypadEnter) || KeyPressed(InputKey.Space)
            || AnyGamepadPressed(PadConfirm);
        _focusMoves[(int)FocusMove.Next] = KeyPresses(InputKey.Tab);
        _focusMoves[(int)FocusMove.Previous] = KeyPresses(InputKey.BackTab);
        _focusMoves[(int)FocusMove.Up] = KeyPresses(InputKey.Up) + PadPresses(GamepadButtons.DpadUp) + PadPresses(GamepadButtons.StickUp);
        _focusMoves[(int)FocusMove.Down] = KeyPresses(InputKey.Down) + PadPresses(GamepadButtons.DpadDown) + PadPresses(GamepadButtons.StickDown);
        _focusMoves[(int)FocusMove.Left] = KeyPresses(InputKey.Left) + PadPresses(GamepadButtons.DpadLeft) + PadPresses(GamepadButtons.StickLeft);
        _focusMoves[(int)FocusMove.Right] = KeyPresses(InputKey.Right) + PadPresses(GamepadButtons.DpadRight) + PadPresses(GamepadButtons.StickRight);
        Recorder?.RecordFrame(this);
    }

    /// <summary>
    /// The stick's direction, if any: the axis it leans along most, once past the press threshold. A
    /// direction already held stays held until the stick comes back inside the release threshold.
    /// </summary>
    private static GamepadButtons StickDirections(Vector2 stick, GamepadButtons before)
    {
        var was = before & StickMask;
        if ((was == GamepadButtons.StickRight && stick.X > StickReleaseThreshold)
            || (was == GamepadButtons.StickLeft && stick.X < -StickReleaseThreshold)
            || (was == GamepadButtons.StickDown && stick.Y > StickReleaseThreshold)
            || (was == GamepadButtons.StickUp && stick.Y < -StickReleaseThreshold))
        {
            return was;
        }
        var ax = MathF.Abs(stick.X);
        var ay = MathF.Abs(stick.Y);
        if (MathF.Max(ax, ay) < StickPressThreshold)
        {
            return GamepadButtons.None;
        }
        if (ax >= ay)
        {
            return stick.X > 0 ? GamepadButtons.StickRight : GamepadButtons.StickLeft;
        }
        return stick.Y > 0 ? GamepadButtons.StickDown : GamepadButtons.StickUp;
    }

    private int PadPresses(GamepadButtons button)
    {
        var count = 0;
        for (var i = 0; i < MaxGamepads; i++)
        {
            if ((_pads[i].Pressed & button) != 0)
            {
                count++;
            }
        }
        return count;
    }

    private ref GamepadSlot Slot(int pad)
    {
        if ((uint)pad >= MaxGamepads)
        {
            throw new ArgumentOutOfRangeException(nameof(pad), pad, $"Gamepads are numbered 0 to {MaxGamepads - 1}.");
        }
        return ref _pads[pad];
    }

    private struct GamepadSlot
    {
        public bool Connected;

        /// <summary>Held at the last poll, stick directions included.</summary>
        public GamepadButtons Down;

        /// <summary>Went down since the last game frame, waiting for it.</summary>
        public GamepadButtons Queued;

        /// <summary>Went down before the current game frame: what the game reads.</summary>
        public GamepadButtons Pressed;
    }
}
