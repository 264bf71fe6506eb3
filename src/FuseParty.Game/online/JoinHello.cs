using System.Runtime.InteropServices;
using System.Text;
using FuseParty.Game.Core;

namespace FuseParty.Game.Online;

/// <summary>
/// What a joining machine says first: the game's mark, the party code, its game version and
/// platform, the seats it brings and its name. The host reads it before it lets the machine in. A
/// machine that comes to watch brings no seats, and says so in the seats' byte.
/// </summary>
internal readonly record struct JoinHello(string Code, string Version, string Platform, int Seats, string Name, bool Watch = false)
{
    /// <summary>The seats' byte of a machine that comes to watch: more seats than a party has, so no player's hello reads as one.</summary>
    public const byte WatchSeats = 0xFF;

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
        return OnlineWire.WriteText(to, at, Name, LongestText);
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
        if (!OnlineWire.ReadText(hello, ref at, out var name) || at != hello.Length || (seats > PartyManager.MAX_SEATS && !watch))
        {
            return false;
        }
        read = new JoinHello(code, version, platform, watch ? 0 : seats, name, watch);
        return true;
    }

    /// <summary>This system with the given processor, as the hello names it: floating point is only promised to agree between machines alike.</summary>
    public static string PlatformName(Architecture processor)
    {
        var os = OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "other";
        return os + " " + processor.ToString();
    }
}
