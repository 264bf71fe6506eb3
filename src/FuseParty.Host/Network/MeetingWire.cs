using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace FuseParty.Host.Network;

/// <summary>
/// What a machine and a meeting server say to each other. A host registers by connecting to the
/// server from the very socket its party listens on (so the server sees the outside address friends
/// must reach) and stays connected while its party is open; its hello asks for a code, or none, and
/// gives its inside address. A joiner asks, through the punch module, to be introduced to the party
/// of a code. The server answers a refusal with one reason byte. Everything is checked here, once,
/// by both sides: a field of the wrong length or out of range makes the whole message malformed.
/// </summary>
public static class MeetingWire
{
    /// <summary>Letters a server draws an assigned code from: capitals without I and O, which read like 1 and 0, as the game draws its own.</summary>
    public const string CodeLetters = "ABCDEFGHJKLMNPQRSTUVWXYZ";

    public const int CodeLength = 6;

    /// <summary>The longest message either side sends; a longer one is malformed unread.</summary>
    public const int MaxMessage = 32;

    /// <summary>Every message opens with "FPM", the version and its kind.</summary>
    private const int HeadLength = 5;

    /// <summary>A relay's ticket: eight random bytes the server gives each side of a relayed pair.</summary>
    private const int TicketLength = 8;

    /// <summary>A bind's length as it is sent: the network library puts one header byte before an unconnected message.</summary>
    public const int BindOnWire = 1 + HeadLength + TicketLength;

    private const byte Version = 1;
    private const byte Register = (byte)'R';
    private const byte Code = (byte)'C';
    private const byte Refusal = (byte)'X';
    private const byte RelayAsk = (byte)'L';
    private const byte RelayOffer = (byte)'O';
    private const byte RelayBind = (byte)'B';
    private const string JoinPrefix = "FPM1J";

    private static ReadOnlySpan<byte> Magic => "FPM"u8;

    /// <summary>Whether <paramref name="code"/> is six capitals A to Z (callers normalise): a code a player chose may hold an I or an O.</summary>
    public static bool IsCode(ReadOnlySpan<char> code)
    {
        if (code.Length != CodeLength)
        {
            return false;
        }
        foreach (var c in code)
        {
            if (c is < 'A' or > 'Z')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A host's hello: the code it asks for (null for one assigned) and its inside address; the bytes written.</summary>
    public static int WriteRegister(Span<byte> to, string? code, IPEndPoint inside)
    {
        if (code is not null && !IsCode(code))
        {
            throw new ArgumentException("not a party code", nameof(code));
        }
        var n = Head(to, Register);
        to[n++] = (byte)(code?.Length ?? 0);
        foreach (var c in code ?? "")
        {
            to[n++] = (byte)c;
        }
        return n + WriteAddress(to[n..], inside);
    }

    /// <summary>Reads a host's hello; false when anything in it is out of form.</summary>
    public static bool TryReadRegister(ReadOnlySpan<byte> from, out string? code, out IPEndPoint? inside)
    {
        code = null;
        inside = null;
        if (!IsHead(from, Register) || from.Length < HeadLength + 1)
        {
            return false;
        }
        var length = from[HeadLength];
        if ((length != 0 && length != CodeLength) || from.Length < HeadLength + 1 + length)
        {
            return false;
        }
        if (length == CodeLength)
        {
            Span<char> letters = stackalloc char[CodeLength];
            for (var i = 0; i < CodeLength; i++)
            {
                letters[i] = (char)from[HeadLength + 1 + i];
            }
            if (!IsCode(letters))
            {
                return false;
            }
            code = new string(letters);
        }
        return TryReadAddress(from[(HeadLength + 1 + length)..], out inside);
    }

    /// <summary>The server's word to a registered host: the party's code.</summary>
    public static int WriteCode(Span<byte> to, string code) => WriteCodeOnly(to, Code, code);

    public static bool TryReadCode(ReadOnlySpan<byte> from, out string? code) => TryReadCodeOnly(from, Code, out code);

    public static int WriteRefusal(Span<byte> to, MeetingRefusal why)
    {
        var n = Head(to, Refusal);
        to[n++] = (byte)why;
        return n;
    }

    public static bool TryReadRefusal(ReadOnlySpan<byte> from, out MeetingRefusal why)
    {
        why = default;
        if (!IsHead(from, Refusal) || from.Length != HeadLength + 1 || !Enum.IsDefined((MeetingRefusal)from[HeadLength]))
        {
            return false;
        }
        why = (MeetingRefusal)from[HeadLength];
        return true;
    }

    /// <summary>A joiner whose punch has not connected asks for the relay of its introduction to the party of <paramref name="code"/>.</summary>
    public static int WriteRelayAsk(Span<byte> to, string code)
    {
        if (!IsCode(code))
        {
            throw new ArgumentException("not a party code", nameof(code));
        }
        return WriteCodeOnly(to, RelayAsk, code);
    }

    public static bool TryReadRelayAsk(ReadOnlySpan<byte> from, out string? code) => TryReadCodeOnly(from, RelayAsk, out code);

    /// <summary>A message that holds a party's code and nothing else.</summary>
    private static int WriteCodeOnly(Span<byte> to, byte kind, string code)
    {
        var n = Head(to, kind);
        for (var i = 0; i < CodeLength; i++)
        {
            to[n++] = (byte)code[i];
        }
        return n;
    }

    private static bool TryReadCodeOnly(ReadOnlySpan<byte> from, byte kind, out string? code)
    {
        code = null;
        if (!IsHead(from, kind) || from.Length != HeadLength + CodeLength)
        {
            return false;
        }
        Span<char> letters = stackalloc char[CodeLength];
        for (var i = 0; i < CodeLength; i++)
        {
            letters[i] = (char)from[HeadLength + i];
        }
        if (!IsCode(letters))
        {
            return false;
        }
        code = new string(letters);
        return true;
    }

    /// <summary>The server's offer of a relay: the port of the server to send to, and the ticket that binds this side to it.</summary>
    public static int WriteRelayOffer(Span<byte> to, int port, ulong ticket)
    {
        var n = Head(to, RelayOffer);
        BinaryPrimitives.WriteUInt16BigEndian(to[n..], (ushort)port);
        BinaryPrimitives.WriteUInt64BigEndian(to[(n + 2)..], ticket);
        return n + 2 + TicketLength;
    }

    public static bool TryReadRelayOffer(ReadOnlySpan<byte> from, out int port, out ulong ticket)
    {
        port = 0;
        ticket = 0;
        if (!IsHead(from, RelayOffer) || from.Length != HeadLength + 2 + TicketLength)
        {
            return false;
        }
        port = BinaryPrimitives.ReadUInt16BigEndian(from[HeadLength..]);
        ticket = BinaryPrimitives.ReadUInt64BigEndian(from[(HeadLength + 2)..]);
        return port != 0;
    }

    /// <summary>A side's first word to its relay port: the ticket, from which the server learns where that side is.</summary>
    public static int WriteRelayBind(Span<byte> to, ulong ticket)
    {
        var n = Head(to, RelayBind);
        BinaryPrimitives.WriteUInt64BigEndian(to[n..], ticket);
        return n + TicketLength;
    }

    /// <summary>
    /// Whether a datagram that reached a relay port is the bind of <paramref name="ticket"/> as the
    /// network library sends it (one header byte, then the bind); anything else is not looked into.
    /// </summary>
    public static bool IsRelayBind(ReadOnlySpan<byte> datagram, ulong ticket)
    {
        if (datagram.Length != BindOnWire)
        {
            return false;
        }
        var bind = datagram[1..];
        return IsHead(bind, RelayBind) && BinaryPrimitives.ReadUInt64BigEndian(bind[HeadLength..]) == ticket;
    }

    /// <summary>The punch module's token of a joiner asking for the party of <paramref name="code"/>.</summary>
    public static string JoinToken(string code) =>
        IsCode(code) ? JoinPrefix + code : throw new ArgumentException("not a party code", nameof(code));

    /// <summary>The code a joiner's token asks for; false for a token of any other form.</summary>
    public static bool TryReadJoinToken(string? token, out string? code)
    {
        code = null;
        if (token is null || token.Length != JoinPrefix.Length + CodeLength || !token.StartsWith(JoinPrefix, StringComparison.Ordinal))
        {
            return false;
        }
        if (!IsCode(token.AsSpan(JoinPrefix.Length)))
        {
            return false;
        }
        code = token[JoinPrefix.Length..];
        return true;
    }

    private static int Head(Span<byte> to, byte kind)
    {
        Magic.CopyTo(to);
        to[3] = Version;
        to[4] = kind;
        return HeadLength;
    }

    private static bool IsHead(ReadOnlySpan<byte> from, byte kind) =>
        from.Length >= HeadLength && from.Length <= MaxMessage && from[..3].SequenceEqual(Magic) && from[3] == Version && from[4] == kind;

    private static int WriteAddress(Span<byte> to, IPEndPoint at)
    {
        var address = at.Address.IsIPv4MappedToIPv6 ? at.Address.MapToIPv4() : at.Address;
        var v4 = address.AddressFamily == AddressFamily.InterNetwork;
        to[0] = v4 ? (byte)4 : (byte)6;
        if (!address.TryWriteBytes(to[1..], out var written))
        {
            throw new ArgumentException("address does not fit", nameof(at));
        }
        BinaryPrimitives.WriteUInt16BigEndian(to[(1 + written)..], (ushort)at.Port);
        return 1 + written + 2;
    }

    private static bool TryReadAddress(ReadOnlySpan<byte> from, out IPEndPoint? at)
    {
        at = null;
        var size = from.Length > 0 ? from[0] switch { 4 => 4, 6 => 16, _ => 0 } : 0;
        if (size == 0 || from.Length != 1 + size + 2)
        {
            return false;
        }
        var port = BinaryPrimitives.ReadUInt16BigEndian(from[(1 + size)..]);
        if (port == 0)
        {
            return false;
        }
        at = new IPEndPoint(new IPAddress(from.Slice(1, size)), port);
        return true;
    }
}
