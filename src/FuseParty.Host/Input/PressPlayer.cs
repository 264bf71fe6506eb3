using System.Buffers.Binary;
using System.Numerics;

namespace FuseParty.Host.Input;

/// <summary>
/// Plays a <see cref="PressLog"/> back frame by frame: before each game frame, <see cref="Feed"/>
/// queues that frame's presses into the input as the recording saw them. The log must have passed
/// <see cref="PressLog.Check"/>; nothing here allocates.
/// </summary>
public sealed class PressPlayer
{
    private readonly ReadOnlyMemory<byte> _log;
    private int _at;
    private long _nextFrame;

    /// <exception cref="InvalidDataException">The log does not pass <see cref="PressLog.Check"/>.</exception>
    public PressPlayer(ReadOnlyMemory<byte> log, long frames)
    {
        if (PressLog.Check(log.Span, frames) is { } fault)
        {
            throw new InvalidDataException(fault);
        }
        _log = log;
        Frames = frames;
        ReadGap();
    }

    /// <summary>How many game frames the log covers.</summary>
    public long Frames { get; }

    /// <summary>Frames fed so far.</summary>
    public long Frame { get; private set; }

    public bool Done => Frame >= Frames;

    /// <summary>The window's size from the last fed frame on, when that frame changed it; null otherwise.</summary>
    public Vector2? WindowChange { get; private set; }

    /// <summary>
    /// Queues the next frame's presses; returns the app's trips to the background before that frame,
    /// which the caller hands to the scene (they reach the game outside its frames).
    /// </summary>
    public PressFocus Feed(InputState input)
    {
        Frame++;
        WindowChange = null;
        if (Frame != _nextFrame)
        {
            return PressFocus.None;
        }
        var log = _log.Span;
        var what = log[_at++];
        var focus = PressFocus.None;
        if ((what & PressLog.Pointer) != 0)
        {
            var at = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(log.Slice(_at, 4)), BinaryPrimitives.ReadSingleLittleEndian(log.Slice(_at + 4, 4)));
            _at += 8;
            input.InjectPointerPress(at);
        }
        if ((what & PressLog.Back) != 0)
        {
            input.InjectBack();
        }
        if ((what & PressLog.Keys) != 0)
        {
            var count = log[_at++];
            for (var i = 0; i < count; i++)
            {
                var key = (InputKey)log[_at++];
                var times = log[_at++];
                for (var t = 0; t < times; t++)
                {
                    input.PressKey(key);
                }
            }
        }
        if ((what & PressLog.Pads) != 0)
        {
            var plugged = log[_at++];
            var pressed = log[_at++];
            for (var pad = 0; pad < InputState.MaxGamepads; pad++)
            {
                var buttons = GamepadButtons.None;
                if ((pressed & (1 << pad)) != 0)
                {
                    PressLog.TryReadCount(log, ref _at, out var value);
                    buttons = (GamepadButtons)value;
                }
                input.QueuePadPresses(pad, (plugged & (1 << pad)) != 0, buttons);
            }
        }
        if ((what & PressLog.Typed) != 0)
        {
            var count = log[_at++];
            for (var i = 0; i < count; i++)
            {
                PressLog.TryReadCount(log, ref _at, out var c);
                input.TypeChar((int)c);
            }
        }
        if ((what & PressLog.Paste) != 0)
        {
            input.PressPaste();
        }
        if ((what & PressLog.Focus) != 0)
        {
            focus = (PressFocus)log[_at++];
        }
        if ((what & PressLog.Window) != 0)
        {
            WindowChange = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(log.Slice(_at, 4)), BinaryPrimitives.ReadSingleLittleEndian(log.Slice(_at + 4, 4)));
            _at += 8;
        }
        ReadGap();
        return focus;
    }

    private void ReadGap() => _nextFrame = PressLog.NextFrame(_log.Span, ref _at, _nextFrame);
}
