using System.Buffers.Binary;

namespace FuseParty.Host.Input;

/// <summary>
/// Keeps each game frame's presses in the <see cref="PressLog"/> form while it is attached to the
/// input (<see cref="InputState.Recorder"/>). Its buffer is made once and reused from one recording to
/// the next; it only grows, by doubling, when a recording outgrows every earlier one, so recording
/// allocates nothing per frame.
/// </summary>
public sealed class PressRecorder
{
    private byte[] _bytes;
    private long _lastWritten;
    private byte _lastPads;
    private System.Numerics.Vector2 _lastWindow;

    public PressRecorder(int capacity = 16 * 1024) => _bytes = new byte[Math.Max(64, capacity)];

    /// <summary>Game frames seen since <see cref="Restart"/>; the first frame recorded is frame 1.</summary>
    public long Frames { get; private set; }

    /// <summary>The log written so far.</summary>
    public ReadOnlySpan<byte> Log => _bytes.AsSpan(0, Length);

    public int Length { get; private set; }

    /// <summary>
    /// The window's size in pixels, which the pointer's presses are in (the canvas's); read each frame,
    /// and a change is kept with that frame. Null where nothing changes it (the presses stay in one space).
    /// </summary>
    public Func<System.Numerics.Vector2>? WindowSize { get; set; }

    /// <summary>Starts an empty log; the next game frame is its frame 1. The window's size now is the one the replay starts from.</summary>
    public void Restart()
    {
        _lastWindow = WindowSize?.Invoke() ?? default;
        Length = 0;
        Frames = 0;
        _lastWritten = 0;
        _lastPads = 0;
    }

    internal void RecordFrame(InputState input)
    {
        Frames++;
        byte what = 0;
        if (input.PointerPressed)
        {
            what |= PressLog.Pointer;
        }
        if (input.FrameBack)
        {
            what |= PressLog.Back;
        }
        var keys = 0;
        for (var code = 0; code < 256; code++)
        {
            if (input.KeyPresses((InputKey)code) > 0)
            {
                keys++;
            }
        }
        if (keys > 0)
        {
            what |= PressLog.Keys;
        }
        byte plugged = 0;
        byte pressed = 0;
        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            plugged |= (byte)(input.GamepadConnected(pad) ? 1 << pad : 0);
            pressed |= (byte)(input.GamepadPresses(pad) != GamepadButtons.None ? 1 << pad : 0);
        }
        if (pressed != 0 || plugged != _lastPads)
        {
            what |= PressLog.Pads;
        }
        if (input.TypedCount > 0)
        {
            what |= PressLog.Typed;
        }
        if (input.PastePressed)
        {
            what |= PressLog.Paste;
        }
        if (input.FrameFocus != PressFocus.None)
        {
            what |= PressLog.Focus;
        }
        var window = WindowSize?.Invoke() ?? default;
        if (window != _lastWindow)
        {
            what |= PressLog.Window;
        }
        if (what == 0)
        {
            return;
        }
        // The largest frame: gap, kind, pointer, 256 keys, pads, 64 characters, focus, window.
        Room(10 + 1 + 8 + 1 + 512 + 2 + 12 + 1 + (3 * InputState.MaxTypedChars) + 1 + 8);
        WriteCount(Frames - _lastWritten);
        _lastWritten = Frames;
        _bytes[Length++] = what;
        if ((what & PressLog.Pointer) != 0)
        {
            BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(Length, 4), input.PointerPosition.X);
            BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(Length + 4, 4), input.PointerPosition.Y);
            Length += 8;
        }
        if (keys > 0)
        {
            // More than 255 keys in one frame cannot be: there are 256 codes and None is never pressed.
            _bytes[Length++] = (byte)keys;
            for (var code = 0; code < 256; code++)
            {
                var times = input.KeyPresses((InputKey)code);
                if (times > 0)
                {
                    _bytes[Length++] = (byte)code;
                    _bytes[Length++] = (byte)times;
                }
            }
        }
        if ((what & PressLog.Pads) != 0)
        {
            _bytes[Length++] = plugged;
            _bytes[Length++] = pressed;
            _lastPads = plugged;
            for (var pad = 0; pad < InputState.MaxGamepads; pad++)
            {
                if ((pressed & (1 << pad)) != 0)
                {
                    WriteCount((long)input.GamepadPresses(pad));
                }
            }
        }
        if ((what & PressLog.Typed) != 0)
        {
            _bytes[Length++] = (byte)input.TypedCount;
            for (var i = 0; i < input.TypedCount; i++)
            {
                WriteCount(input.TypedChar(i));
            }
        }
        if ((what & PressLog.Focus) != 0)
        {
            _bytes[Length++] = (byte)input.FrameFocus;
        }
        if ((what & PressLog.Window) != 0)
        {
            BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(Length, 4), window.X);
            BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(Length + 4, 4), window.Y);
            Length += 8;
            _lastWindow = window;
        }
    }

    private void WriteCount(long value)
    {
        while (value >= 0x80)
        {
            _bytes[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _bytes[Length++] = (byte)value;
    }

    private void Room(int needed)
    {
        if (_bytes.Length - Length < needed)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + needed));
        }
    }
}
