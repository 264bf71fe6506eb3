using System.Buffers.Binary;
using System.Text;
using FuseParty.Game.Core;

namespace FuseParty.Game.Online;

/// <summary>
/// The party's messages, each a type byte and fixed fields (little-endian). Every message has one
/// exact length, or a small range for those that carry a name or text, so a reader checks the size
/// before it reads a field; anything else is malformed and dropped.
/// </summary>
internal static class OnlineWire
{
    public const byte Roster = 1;
    public const byte Seats = 2;
    public const byte Token = 3;

    /// <summary>The host's count of the machines watching, for every lobby.</summary>
    public const byte Watchers = 4;
    public const byte Start = 10;
    public const byte Input = 11;
    public const byte Hash = 12;
    public const byte Drop = 13;
    public const byte OutOfSync = 14;
    public const byte MatchDone = 15;
    public const byte Leave = 16;
    public const byte Back = 17;
    public const byte CatchUp = 18;

    /// <summary>To a watcher: one frame of the match as the machines played it, with the host's hash at a hash frame.</summary>
    public const byte WatchFrame = 19;

    /// <summary>From a watcher: the frames it has played of all it was sent, so the host sees how far behind it is.</summary>
    public const byte WatchAck = 20;

    /// <summary>The machine number a roster gives a watcher: none of the party's machines, and no seat.</summary>
    public const byte WatcherId = 0xFF;

    public const int SeatsLength = 2;
    /// <summary>
    /// A roster: its type, the receiver's machine number, the count, each machine's number and seats
    /// in joining order, then each listed machine's <see cref="MachineLink"/> in the same order, and
    /// last the computer players and the wins the host set.
    /// </summary>
    public const int RosterLength = RosterLinksAt + OnlineParty.MaxMachines + 2;

    public const int RosterLinksAt = 3 + (OnlineParty.MaxMachines * 2);
    public const int StartLength = 1 + 4 + 4 + 4 + 1 + 1 + 1 + 1 + (OnlineParty.MaxMachines * 2) + (OnlineParty.MaxMachines * 2) + 1;

    /// <summary>
    /// Where the start holds, for each machine number, the frames its seats still count for while the
    /// computer plays them (two bytes each; <see cref="Playing"/> for a machine that plays).
    /// </summary>
    public const int StartGraceAt = 17 + (OnlineParty.MaxMachines * 2);

    /// <summary>A machine's grace in the start: it is there and plays its own seats.</summary>
    public const ushort Playing = ushort.MaxValue;

    /// <summary>The start's last byte: the assists every machine plays the match with (<see cref="Assists"/>).</summary>
    public const int StartAssistsAt = StartLength - 1;
    public const int InputLength = 1 + 1 + 4 + 4 + 1;
    public const int HashLength = 1 + 1 + 4 + 4 + 4;
    public const int DropLength = 1 + 1 + 4 + 4 + 4;
    public const int TokenLength = 1 + 1 + RejoinTokenLength;
    public const int RejoinTokenLength = 16;
    public const int LeaveLength = 1;
    public const int BackLength = 1 + 1 + 4 + 4;

    /// <summary>A catch-up chunk's type, the whole's length and the chunk's place in it, before its bytes.</summary>
    public const int CatchUpHeadLength = 1 + 4 + 4;
    public const int OutOfSyncLength = 1 + 4 + 4 + 4 + 1 + 4 + 1;
    public const int MatchDoneLength = 1 + 1 + 4;
    public const int WatchersLength = 3;
    public const int WatchFrameLength = 1 + 4 + 4 + 1 + 1 + 4;
    public const int WatchAckLength = 1 + 4;

    /// <summary>Bit of an input's byte that stands for the pause key; the low four are the party's seats.</summary>
    public const byte PauseBit = 0x80;

    public const byte SeatBits = 0x0F;

    /// <summary>The first bytes of a hello and a discovery answer: a stray packet of another program is told apart at once.</summary>
    public static ReadOnlySpan<byte> Magic => "FP1"u8;

    public static int WriteInt(Span<byte> to, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(to[at..], value);
        return at + 4;
    }

    public static int ReadInt(ReadOnlySpan<byte> from, int at) => BinaryPrimitives.ReadInt32LittleEndian(from[at..]);

    public static void WriteUShort(Span<byte> to, int at, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(to[at..], value);

    public static ushort ReadUShort(ReadOnlySpan<byte> from, int at) => BinaryPrimitives.ReadUInt16LittleEndian(from[at..]);

    /// <summary>Writes a short text as a length byte and its UTF-8 bytes, cut at <paramref name="max"/> bytes.</summary>
    public static int WriteText(Span<byte> to, int at, string text, int max)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var n = Math.Min(bytes.Length, max);
        to[at] = (byte)n;
        bytes.AsSpan(0, n).CopyTo(to[(at + 1)..]);
        return at + 1 + n;
    }

    /// <summary>Reads a text written by <see cref="WriteText"/>; false when it runs past the end.</summary>
    public static bool ReadText(ReadOnlySpan<byte> from, ref int at, out string text)
    {
        text = "";
        if (at >= from.Length || at + 1 + from[at] > from.Length)
        {
            return false;
        }
        var n = from[at];
        text = Encoding.UTF8.GetString(from.Slice(at + 1, n));
        at += 1 + n;
        return true;
    }
}
