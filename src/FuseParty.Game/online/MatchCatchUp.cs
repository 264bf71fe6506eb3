using System.Text;
using FuseParty.Game.Replays;

namespace FuseParty.Game.Online;

/// <summary>
/// What a machine coming into a match already under way needs to play it from its start: the match
/// as a replay (its header, the party as it began, every frame's presses so far as a
/// <see cref="SeatPressLog"/>), the machines and their seats, the changes of who played which seats,
/// and the machine's own place. The host writes it once into bytes and sends them in chunks; the
/// machine checks the whole before it plays a frame of it.
/// </summary>
public sealed class MatchCatchUp
{
    /// <summary>Bytes a chunk carries: a chunk fits one datagram with room for the headers.</summary>
    public const int ChunkBytes = 1000;

    /// <summary>The most a catch-up may claim; a replay's own cap and room for the rest.</summary>
    public const int MaxBytes = ReplayFile.MaxBytes + 8192;

    /// <summary>Changes of who plays which seats one match may hold; far more than machines come and go.</summary>
    public const int MaxEvents = 64;

    private const byte Format = 1;
    private const int LongestName = 40;

    public MatchCatchUp(int machine, byte[] token, Replay match, IReadOnlyList<Seated> machines, IReadOnlyList<MatchEvent> events)
    {
        Machine = machine;
        Token = token;
        Match = match;
        Machines = machines;
        Events = events;
    }

    /// <summary>The machine's number in the party (its seats, or none for one that only watches).</summary>
    public int Machine { get; }

    /// <summary>What the machine gives to come back once more, should it drop again.</summary>
    public byte[] Token { get; }

    /// <summary>The match so far: seed, input delay, assists, the party, and <see cref="Replay.Frames"/> frames of presses.</summary>
    public Replay Match { get; }

    /// <summary>The match's machines in their joining order, with their seats and names.</summary>
    public IReadOnlyList<Seated> Machines { get; }

    /// <summary>Every change of who plays which seats in the match, the coming ones too.</summary>
    public IReadOnlyList<MatchEvent> Events { get; }

    /// <summary>One machine of the match: its number, its seats and its name.</summary>
    public readonly record struct Seated(int Id, int Seats, string Name);

    public byte[] Encode()
    {
        var replay = ReplayFile.Encode(Match);
        using var bytes = new MemoryStream(64 + replay.Length);
        using (var w = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Format);
            w.Write((byte)Machine);
            w.Write((byte)Token.Length);
            w.Write(Token);
            w.Write((byte)Machines.Count);
            foreach (var m in Machines)
            {
                w.Write((byte)m.Id);
                w.Write((byte)m.Seats);
                var name = Encoding.UTF8.GetBytes(m.Name);
                w.Write((byte)Math.Min(name.Length, LongestName));
                w.Write(name, 0, Math.Min(name.Length, LongestName));
            }
            w.Write((byte)Events.Count);
            foreach (var e in Events)
            {
                w.Write((byte)e.Kind);
                w.Write((byte)e.Machine);
                w.Write(e.Frame);
                w.Write(e.Until);
            }
            w.Write(replay.Length);
            w.Write(replay);
        }
        return bytes.ToArray();
    }

    /// <summary>Reads a catch-up back: null and the reason when anything in it is out of what a match holds.</summary>
    public static MatchCatchUp? Decode(ReadOnlySpan<byte> data, out string? fault)
    {
        fault = null;
        if (data.Length > MaxBytes)
        {
            fault = "it is larger than any match";
            return null;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(data.ToArray(), writable: false));
            if (r.ReadByte() != Format)
            {
                fault = "it is of another format";
                return null;
            }
            int machine = r.ReadByte();
            var token = r.ReadBytes(r.ReadByte());
            int count = r.ReadByte();
            if (machine >= OnlineParty.MaxMachines || count is 0 or > OnlineParty.MaxMachines)
            {
                fault = "its machines are out of range";
                return null;
            }
            var machines = new Seated[count];
            var seen = 0;
            var seats = 0;
            for (var i = 0; i < count; i++)
            {
                int id = r.ReadByte();
                int n = r.ReadByte();
                var name = Encoding.UTF8.GetString(r.ReadBytes(r.ReadByte()));
                seats += n;
                if (id >= OnlineParty.MaxMachines || (seen & (1 << id)) != 0 || seats > Core.PartyManager.MAX_SEATS)
                {
                    fault = "its machines are out of range";
                    return null;
                }
                seen |= 1 << id;
                machines[i] = new Seated(id, n, name);
            }
            if ((seen & 1) == 0 || (seen & (1 << machine)) == 0)
            {
                fault = "it leaves out the host or this machine";
                return null;
            }
            int eventCount = r.ReadByte();
            if (eventCount > MaxEvents)
            {
                fault = "it holds too many changes of seats";
                return null;
            }
            var events = new MatchEvent[eventCount];
            for (var i = 0; i < eventCount; i++)
            {
                var kind = (MatchEventKind)r.ReadByte();
                int m = r.ReadByte();
                var frame = r.ReadInt32();
                var until = r.ReadInt32();
                if (kind is not (MatchEventKind.Drop or MatchEventKind.Back) || m >= OnlineParty.MaxMachines || (seen & (1 << m)) == 0
                    || frame < 1 || frame > ReplayFile.MaxFrames || until < 1)
                {
                    fault = "a change of seats is out of range";
                    return null;
                }
                events[i] = new MatchEvent(kind, m, frame, until);
            }
            var length = r.ReadInt32();
            var left = r.BaseStream.Length - r.BaseStream.Position;
            if (length < 0 || length != left)
            {
                fault = "its match is cut short";
                return null;
            }
            var opening = ReplayFile.Decode(r.ReadBytes(length));
            if (opening.Replay is not { Kind: ReplayKind.OnlineMatch } replay)
            {
                fault = "its match cannot be played: " + (opening.Refusal ?? "it is no online match");
                return null;
            }
            return new MatchCatchUp(machine, token, replay, machines, events);
        }
        catch (EndOfStreamException)
        {
            fault = "it is cut short";
            return null;
        }
    }

    /// <summary>
    /// The chunks of one catch-up as they come, in order on one reliable channel: each says the whole's
    /// length and where it starts. A chunk out of place or a length beyond <see cref="MaxBytes"/> spoils
    /// the whole, which is then refused rather than guessed at.
    /// </summary>
    public sealed class Receiver
    {
        private byte[]? _bytes;
        private int _have;

        /// <summary>False once a chunk did not fit; nothing more is taken until <see cref="Clear"/>.</summary>
        public bool Sound { get; private set; } = true;

        /// <summary>Takes a chunk; true when the whole has come (then <see cref="Whole"/> holds it).</summary>
        public bool Take(int total, int offset, ReadOnlySpan<byte> chunk)
        {
            if (!Sound)
            {
                return false;
            }
            if (total is <= 0 or > MaxBytes || offset != _have || (_bytes is not null && _bytes.Length != total)
                || chunk.Length == 0 || chunk.Length > ChunkBytes || offset + chunk.Length > total)
            {
                Sound = false;
                _bytes = null;
                return false;
            }
            _bytes ??= new byte[total];
            chunk.CopyTo(_bytes.AsSpan(offset));
            _have += chunk.Length;
            return _have == total;
        }

        public ReadOnlySpan<byte> Whole => _bytes is { } b && _have == b.Length ? b : default;

        public void Clear()
        {
            _bytes = null;
            _have = 0;
            Sound = true;
        }
    }
}
