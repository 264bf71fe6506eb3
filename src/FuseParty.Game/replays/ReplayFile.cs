using System.Text;
using FuseParty.Host.Input;
using FuseParty.Host.Time;

namespace FuseParty.Game.Replays;

/// <summary>
/// The replay file: "FPRP", the format's number, the game's version, then the header's numbers, the
/// carried counters and the presses (each with its length), the result line, all little-endian. A file
/// is read whole under a size cap and checked before anything plays from it: a file cut short, a
/// length that points past its end, a frame count beyond a day of play or presses that do not parse
/// are refused with the reason, never played.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".fpr";
    private const uint Magic = 0x50525046; // "FPRP"
    private const ushort Format = 1;

    /// <summary>Far above any replay (a three-minute match is a few kilobytes); a larger file is refused unread.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>A day of play at 30 frames a second; a count beyond it is damage, not a stage.</summary>
    public const long MaxFrames = 30L * 60 * 60 * 24;

    private const int MaxText = 1024;
    private const int MaxCarried = 4096;

    public static byte[] Encode(Replay replay)
    {
        using var bytes = new MemoryStream(256 + replay.Presses.Length + replay.Carried.Length);
        using (var w = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write(replay.Version);
            w.Write((byte)replay.Kind);
            w.Write(replay.Made.ToUniversalTime().Ticks);
            w.Write(replay.Level);
            w.Write(replay.Latest);
            w.Write(replay.Best);
            w.Write((byte)((replay.ExtraLife ? 1 : 0) | (replay.Banner ? 2 : 0) | (replay.Departure ? 4 : 0)));
            w.Write(replay.Assists);
            w.Write(replay.InputDelay);
            w.Write(replay.PartyNo);
            w.Write(replay.Seed);
            w.Write(replay.Draws);
            var c = replay.Clock;
            w.Write(c.FrameCount);
            w.Write(c.PhysicsTickCount);
            w.Write(c.GameTime);
            w.Write(c.RealTime);
            w.Write(c.Accumulator);
            w.Write(c.TimeScale);
            w.Write(c.Delta);
            w.Write(replay.Window.X);
            w.Write(replay.Window.Y);
            w.Write(replay.Carried.Length);
            w.Write(replay.Carried);
            w.Write(replay.Party.Length);
            w.Write(replay.Party);
            w.Write(replay.Frames);
            w.Write(replay.Presses.Length);
            w.Write(replay.Presses);
            w.Write(replay.Result);
        }
        return bytes.ToArray();
    }

    /// <summary>Reads a replay from bytes: the replay, or why it cannot be played.</summary>
    public static ReplayOpening Decode(ReadOnlySpan<byte> data)
    {
        var r = new SpanReader(data);
        if (data.Length < 6 || r.UInt() != Magic)
        {
            return ReplayOpening.Damaged("it is not a FuseParty replay");
        }
        var format = r.UShort();
        var version = r.Text(64);
        if (format != Format || version is null || version != Core.GameVersion.Text)
        {
            // The version is read before anything else can fail, so an older file says whose it is.
            return version is null
                ? ReplayOpening.Damaged("its version is cut short")
                : ReplayOpening.OtherVersion($"it was made by FuseParty {version} (replay format {format}); this is FuseParty {Core.GameVersion.Text}, which plays only its own replays");
        }
        var kind = (ReplayKind)r.Byte();
        var made = r.Long();
        var level = r.Int();
        var latest = r.Int();
        var best = r.Int();
        var flags = r.Byte();
        var assists = r.Int();
        var delay = r.Int();
        var partyNo = r.Int();
        var seed = r.Int();
        var draws = r.Long();
        var clock = new ClockPosition(r.Long(), r.Long(), r.Double(), r.Double(), r.Double(), r.Float(), r.Float());
        var window = new System.Numerics.Vector2(r.Float(), r.Float());
        var carried = r.Bytes(MaxCarried);
        var party = r.Bytes(MaxCarried);
        var frames = r.Long();
        var presses = r.Bytes(MaxBytes);
        var result = r.Text(MaxText);
        if (r.Short || carried is null || party is null || presses is null || result is null)
        {
            return ReplayOpening.Damaged(r.Fault ?? "it is cut short");
        }
        if (r.Left != 0)
        {
            return ReplayOpening.Damaged($"{r.Left} bytes follow its end");
        }
        if (kind is not (ReplayKind.NextStage or ReplayKind.ChosenStage or ReplayKind.Match or ReplayKind.OnlineMatch))
        {
            return ReplayOpening.Damaged($"it holds an unknown kind of play ({(byte)kind})");
        }
        if (level is < 0 or > Core.GameManager.MAX_LEVEL || (level == 0 && kind is ReplayKind.NextStage or ReplayKind.ChosenStage) || delay is < 0 or > 60 || latest is < 0 or > Core.GameManager.MAX_LEVEL || best is < 0 or > Core.GameManager.MAX_STAR || flags > 7 || (assists & ~(int)Core.Assists.All) != 0 || draws < 0 || made < DateTime.MinValue.Ticks || made > DateTime.MaxValue.Ticks)
        {
            return ReplayOpening.Damaged("its header is out of range");
        }
        if (frames is < 0 or > MaxFrames)
        {
            return ReplayOpening.Damaged($"it claims {frames} frames, more than a day of play");
        }
        if (clock.FrameCount < 0 || clock.PhysicsTickCount < 0 || !double.IsFinite(clock.GameTime) || !double.IsFinite(clock.RealTime)
            || clock.Accumulator is < 0 or > 1 || clock.TimeScale is < 0 or > 1 || clock.Delta is <= 0 or > 1)
        {
            return ReplayOpening.Damaged("its clock is out of range");
        }
        if (window.X is < 1 or > 100_000 || window.Y is < 1 or > 100_000)
        {
            return ReplayOpening.Damaged("its window size is out of range");
        }
        if ((kind == ReplayKind.OnlineMatch ? SeatPressLog.Check(presses, frames) : PressLog.Check(presses, frames)) is { } fault)
        {
            return ReplayOpening.Damaged($"its presses are damaged: {fault}");
        }
        if ((flags & 4) != 0)
        {
            // Kept for a bug report all the same: the presses up to the departure are there.
            return ReplayOpening.OtherVersion("a machine left during this online match, and this version cannot replay a match with a machine leaving");
        }
        return ReplayOpening.Sound(new Replay(version, kind, new DateTime(made, DateTimeKind.Utc), level, latest, best, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, assists, delay, partyNo, seed, draws, clock, window, carried, party, frames, presses, result));
    }

    /// <summary>
    /// Opens a replay file for playing: only a regular file, never larger than <see cref="MaxBytes"/>,
    /// is read, so a pipe, a device or a link to one is refused before it can hold the game up.
    /// </summary>
    public static ReplayOpening Open(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target)
            {
                info = new FileInfo(target.FullName);
            }
            if (!info.Exists)
            {
                return ReplayOpening.Damaged(Directory.Exists(path) ? "it is a folder" : "there is no such file");
            }
            // A pipe or a device reports no length: it is refused here, before opening could wait on it.
            if (info.Length == 0)
            {
                return ReplayOpening.Damaged("it is empty, or not a regular file");
            }
            if (info.Length > MaxBytes)
            {
                return ReplayOpening.Damaged($"it is {info.Length} bytes, more than a replay can be ({MaxBytes})");
            }
            using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            // One byte more than the file said it holds: the replay list opens fifty of them at once,
            // and a buffer of the largest replay each time would be fifty megabytes thrown away.
            var buffer = new byte[(int)info.Length + 1];
            var read = 0;
            int got;
            while (read < buffer.Length && (got = stream.Read(buffer, read, buffer.Length - read)) > 0)
            {
                read += got;
            }
            if (read > info.Length)
            {
                return ReplayOpening.Damaged("it grew while it was being read");
            }
            return Decode(buffer.AsSpan(0, read));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ReplayOpening.Damaged($"it cannot be read ({ex.Message})");
        }
    }

    /// <summary>Reads the numbers in order; a read past the end marks the whole read short instead of throwing.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public bool Short { get; private set; }

        public string? Fault { get; private set; }

        public readonly int Left => _data.Length - _at;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (Short || n < 0 || n > _data.Length - _at)
            {
                Short = true;
                return default;
            }
            var part = _data.Slice(_at, n);
            _at += n;
            return part;
        }

        public byte Byte() => Take(1) is { Length: 1 } b ? b[0] : (byte)0;
        public ushort UShort() => Take(2) is { Length: 2 } b ? System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b) : (ushort)0;
        public uint UInt() => Take(4) is { Length: 4 } b ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b) : 0;
        public int Int() => Take(4) is { Length: 4 } b ? System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(b) : 0;
        public long Long() => Take(8) is { Length: 8 } b ? System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(b) : 0;
        public float Float() => Take(4) is { Length: 4 } b ? System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(b) : 0;
        public double Double() => Take(8) is { Length: 8 } b ? System.Buffers.Binary.BinaryPrimitives.ReadDoubleLittleEndian(b) : 0;

        /// <summary>A length-prefixed run of bytes, at most <paramref name="max"/> long.</summary>
        public byte[]? Bytes(int max)
        {
            var n = Int();
            if (n < 0 || n > max || n > Left)
            {
                Fault ??= $"a length of {n} bytes does not fit the file";
                Short = true;
                return null;
            }
            return Take(n).ToArray();
        }

        /// <summary>A string as BinaryWriter writes it: its byte length seven bits a byte, then UTF-8.</summary>
        public string? Text(int max)
        {
            var n = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                n |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    break;
                }
            }
            if (Short || n < 0 || n > max || n > Left)
            {
                Fault ??= $"a text of {n} bytes does not fit the file";
                Short = true;
                return null;
            }
            try
            {
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(n));
            }
            catch (DecoderFallbackException)
            {
                Fault ??= "a text is not UTF-8";
                Short = true;
                return null;
            }
        }
    }
}
