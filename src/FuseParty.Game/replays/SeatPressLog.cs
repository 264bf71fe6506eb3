using FuseParty.Host.Input;

namespace FuseParty.Game.Replays;

/// <summary>
/// An online match's presses as the machines played them in step: for each match frame with any, the
/// frames since the last one written (a variable-length count) and a byte of it: the seats whose
/// buttons were played (low four bits), a pause or resume (the top bit) and the seat that asked for it
/// (bits four and five). A replay of the match plays from these alone, without the network.
/// </summary>
public sealed class SeatPressLog
{
    public const byte SeatBits = 0x0F;
    public const byte PauseBit = 0x80;
    private const byte Known = SeatBits | PauseBit | 0x30;

    private byte[] _bytes;
    private long _lastWritten;

    public SeatPressLog(int capacity = 4096) => _bytes = new byte[Math.Max(16, capacity)];

    /// <summary>Match frames recorded since <see cref="Restart"/>.</summary>
    public long Frames { get; private set; }

    public ReadOnlySpan<byte> Log => _bytes.AsSpan(0, Length);

    public int Length { get; private set; }

    public void Restart()
    {
        Length = 0;
        Frames = 0;
        _lastWritten = 0;
    }

    /// <summary>The next match frame's presses as played (0 for none).</summary>
    public void Record(byte played)
    {
        Frames++;
        if (played == 0)
        {
            return;
        }
        if (_bytes.Length - Length < 11)
        {
            Array.Resize(ref _bytes, _bytes.Length * 2);
        }
        var gap = Frames - _lastWritten;
        _lastWritten = Frames;
        while (gap >= 0x80)
        {
            _bytes[Length++] = (byte)(gap | 0x80);
            gap >>= 7;
        }
        _bytes[Length++] = (byte)gap;
        _bytes[Length++] = played;
    }

    /// <summary>Null when the log holds whole entries within <paramref name="frames"/>, else what is wrong.</summary>
    public static string? Check(ReadOnlySpan<byte> log, long frames)
    {
        var at = 0;
        var frame = 0L;
        while (at < log.Length)
        {
            if (!PressLog.TryReadCount(log, ref at, out var gap) || at >= log.Length)
            {
                return "a match frame is cut short";
            }
            frame += gap;
            if (gap <= 0 || frame > frames)
            {
                return $"presses stand at match frame {frame}, outside the {frames} frames it has";
            }
            var played = log[at++];
            if (played == 0 || (played & ~Known) != 0 || ((played & PauseBit) == 0 && (played & 0x30) != 0))
            {
                return $"match frame {frame} holds presses of no seat ({played})";
            }
        }
        return null;
    }

    /// <summary>Reads a log that passed <see cref="Check"/> back, frame by frame.</summary>
    public sealed class Player
    {
        private readonly ReadOnlyMemory<byte> _log;
        private int _at;
        private long _frame;
        private long _nextFrame;

        public Player(ReadOnlyMemory<byte> log)
        {
            _log = log;
            ReadGap();
        }

        /// <summary>The next match frame's presses as played.</summary>
        public byte Next()
        {
            _frame++;
            if (_frame != _nextFrame)
            {
                return 0;
            }
            var played = _log.Span[_at++];
            ReadGap();
            return played;
        }

        private void ReadGap() => _nextFrame = PressLog.NextFrame(_log.Span, ref _at, _nextFrame);
    }
}
