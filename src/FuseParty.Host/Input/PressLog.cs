using System.Buffers.Binary;

namespace FuseParty.Host.Input;

/// <summary>
/// The compact form of a run of game frames' presses, written by <see cref="PressRecorder"/> and read
/// by <see cref="PressPlayer"/>. Only frames with a press are written: the number of frames since
/// the last one written (a variable-length count), a byte of what the frame holds, then each part:
/// the pointer's press as two floats, the keys as (code, times) pairs, the pads as a plugged-in mask,
/// a pressed mask and each pressed pad's buttons, the typed characters, a byte of the app's trips
/// to the background, and the window's new size when it changed (two floats: the pointer's presses
/// are in its pixels). An idle frame costs nothing, a press a handful of bytes.
/// </summary>
public static class PressLog
{
    internal const byte Pointer = 1;
    internal const byte Back = 2;
    internal const byte Keys = 4;
    internal const byte Pads = 8;
    internal const byte Typed = 16;
    internal const byte Paste = 32;
    internal const byte Focus = 64;
    internal const byte Window = 128;
    internal const byte Known = Pointer | Back | Keys | Pads | Typed | Paste | Focus | Window;

    /// <summary>
    /// Reads the whole log once without playing it: it must hold whole frames, none of them past
    /// <paramref name="frames"/>, with nothing out of range. Null when it is sound, else what is wrong.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> log, long frames)
    {
        var at = 0;
        var frame = 0L;
        while (at < log.Length)
        {
            if (!TryReadCount(log, ref at, out var gap))
            {
                return "a frame's gap is cut short";
            }
            frame += gap;
            if (gap <= 0 || frame > frames)
            {
                return $"presses stand at frame {frame}, outside the {frames} frames it has";
            }
            if (at >= log.Length)
            {
                return $"frame {frame} is cut short";
            }
            var what = log[at++];
            if (what == 0 || (what & ~Known) != 0)
            {
                return $"frame {frame} holds an unknown kind of press ({what})";
            }
            if (SkipParts(log, ref at, what) is { } fault)
            {
                return $"frame {frame}: {fault}";
            }
        }
        return null;
    }

    private static string? SkipParts(ReadOnlySpan<byte> log, ref int at, byte what)
    {
        if ((what & Pointer) != 0)
        {
            if (log.Length - at < 8)
            {
                return "the pointer is cut short";
            }
            var x = BinaryPrimitives.ReadSingleLittleEndian(log.Slice(at, 4));
            var y = BinaryPrimitives.ReadSingleLittleEndian(log.Slice(at + 4, 4));
            if (!float.IsFinite(x) || !float.IsFinite(y))
            {
                return "the pointer is not at a place";
            }
            at += 8;
        }
        if ((what & Keys) != 0)
        {
            if (at >= log.Length || log.Length - at - 1 < 2 * log[at])
            {
                return "the keys are cut short";
            }
            at += 1 + (2 * log[at]);
        }
        if ((what & Pads) != 0)
        {
            if (log.Length - at < 2)
            {
                return "the pads are cut short";
            }
            var pressed = log[at + 1];
            if ((log[at] | pressed) >> InputState.MaxGamepads != 0)
            {
                return "a pad beyond the fourth";
            }
            at += 2;
            for (var pad = 0; pad < InputState.MaxGamepads; pad++)
            {
                if ((pressed & (1 << pad)) != 0 && (!TryReadCount(log, ref at, out var buttons) || buttons > ushort.MaxValue))
                {
                    return "a pad's buttons are cut short or out of range";
                }
            }
        }
        if ((what & Typed) != 0)
        {
            if (at >= log.Length || log[at] > InputState.MaxTypedChars)
            {
                return "the typed characters are cut short or too many";
            }
            var count = log[at++];
            for (var i = 0; i < count; i++)
            {
                if (!TryReadCount(log, ref at, out var c) || c is 0 or > char.MaxValue)
                {
                    return "a typed character is cut short or out of range";
                }
            }
        }
        if ((what & Focus) != 0)
        {
            if (at >= log.Length || log[at] is 0 or > (byte)(PressFocus.Background | PressFocus.Foreground))
            {
                return "the app's focus is cut short or unknown";
            }
            at++;
        }
        if ((what & Window) != 0)
        {
            if (log.Length - at < 8)
            {
                return "the window's size is cut short";
            }
            var w = BinaryPrimitives.ReadSingleLittleEndian(log.Slice(at, 4));
            var h = BinaryPrimitives.ReadSingleLittleEndian(log.Slice(at + 4, 4));
            if (w is not (>= 1 and <= 100_000) || h is not (>= 1 and <= 100_000))
            {
                return "the window's size is out of range";
            }
            at += 8;
        }
        return null;
    }

    /// <summary>
    /// The frame of the next press after one at <paramref name="frame"/>: the gap that follows at
    /// <paramref name="at"/>, read past; never (long.MaxValue) at the log's end.
    /// </summary>
    public static long NextFrame(ReadOnlySpan<byte> log, ref int at, long frame) =>
        at < log.Length && TryReadCount(log, ref at, out var gap) ? frame + gap : long.MaxValue;

    /// <summary>A count of up to 63 bits, seven bits a byte, low first; false when it is cut short or too long.</summary>
    public static bool TryReadCount(ReadOnlySpan<byte> log, ref int at, out long value)
    {
        value = 0;
        for (var shift = 0; shift < 63; shift += 7)
        {
            if (at >= log.Length)
            {
                return false;
            }
            var b = log[at++];
            value |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return true;
            }
        }
        return false;
    }
}
