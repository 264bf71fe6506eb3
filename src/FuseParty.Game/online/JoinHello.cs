using System.Runtime.InteropServices;
using System.Text;
using FuseParty.Game.Core;

namespace FuseParty.Game.Online;

/// <summary>
/// What a joining machine says first: the game's mark, the party code, its game version and
/// platform, the seats it brings and its name, and for a machine coming back, its number and the
/// token the host gave it. The host reads it before it lets the machine in. A machine that comes to
/// watch brings no seats, and says so in the seats' byte.
/// </summary>
internal readonly record struct JoinHello(string Code, string Version, string Platform, int Seats, string Name, bool Watch = false)
{
    /// <summary>The seats' byte of a machine that comes to watch: more seats than a party has, so no player's hello reads as one.</summary>
    public const byte WatchSeats = 0xFF;

    /// <summary>The machine number a machine coming back had; -1 for a first join.</summary>
    public int RejoinMachine { get; init; } = -1;

    /// <summary>The token the host gave the machine at its first join; null for a first join.</summary>
    public byte[]? RejoinToken { get; init; }

    /// <summary>The name a machine goes by when its hello could not be read.</summary>
    public const string Unnamed = "a machine";

    private const int LongestText = 40;

    public int Write(Span<byte> to)
    {
        OnlineWire.Magic.CopyTo(to);
        var at = OnlineWire.Magic.Length;
        Span<byte> fixedCode = stackalloc byte[PartyCode.Length];
        fixedCode.Fill((byte)' ');
        Encoding.ASCII.GetBytes(Code.AsSpan(0, Math.Min(Code.Length, PartyCode.Length)), fixedCode);
        fixedCode.CopyTo(to[at..]);
        at += PartyCode.Length;
        at = OnlineWire.WriteText(to, at, Version, LongestText);
        at = OnlineWire.WriteText(to, at, Platform, LongestText);
        to[at++] = Watch ? WatchSeats : (byte)Seats;
        at = OnlineWire.WriteText(to, at, Name, LongestText);
        if (RejoinToken is { Length: OnlineWire.RejoinTokenLength } token && RejoinMachine is > 0 and < OnlineParty.MaxMachines)
        {
            to[at++] = (byte)RejoinMachine;
            token.CopyTo(to[at..]);
            at += token.Length;
        }
        return at;
    }

    /// <summary>False for bytes that are no FuseParty machine's hello, whatever part of them is sound.</summary>
    public static bool TryRead(ReadOnlySpan<byte> hello, out JoinHello read)
    {
        read = new JoinHello("", "", "", 0, Unnamed);
        var magic = OnlineWire.Magic;
        if (hello.Length < magic.Length + PartyCode.Length + 1 || !hello[..magic.Length].SequenceEqual(magic))
        {
            return false;
        }
        var code = Encoding.ASCII.GetString(hello.Slice(magic.Length, PartyCode.Length));
        var at = magic.Length + PartyCode.Length;
        if (!OnlineWire.ReadText(hello, ref at, out var version) || !OnlineWire.ReadText(hello, ref at, out var platform)
            || at >= hello.Length)
        {
            return false;
        }
        int seats = hello[at++];
        var watch = seats == WatchSeats;
        seats = watch ? 0 : seats;
        if (!OnlineWire.ReadText(hello, ref at, out var name) || seats > PartyManager.MAX_SEATS)
        {
            return false;
        }
        if (at == hello.Length)
        {
            read = new JoinHello(code, version, platform, seats, name, watch);
            return true;
        }
        if (at + 1 + OnlineWire.RejoinTokenLength != hello.Length || hello[at] is 0 or >= OnlineParty.MaxMachines)
        {
            return false;
        }
        read = new JoinHello(code, version, platform, seats, name, watch) { RejoinMachine = hello[at], RejoinToken = hello[(at + 1)..].ToArray() };
        return true;
    }

    /// <summary>This system with the given processor, as the hello names it: floating point is only promised to agree between machines alike.</summary>
    public static string PlatformName(Architecture processor)
    {
        var os = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "other";
        return os + " " + processor.ToString();
    }
}
