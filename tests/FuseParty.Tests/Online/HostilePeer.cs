using System.Buffers.Binary;
using System.Net;
using System.Text;
using LiteNetLib;

namespace FuseParty.Tests.Online;

/// <summary>
/// A machine written for the tests that speaks the party's wire format through LiteNetLib on
/// 127.0.0.1, byte by byte as a test builds it: as a joining machine towards a real host, or as a
/// host towards a real joining machine. It plays along as a machine in step would (each press of the
/// other side's answered with its own up to the delay after that frame) until a test has it do otherwise:
/// send what it likes, fall silent, or rush ahead.
/// </summary>
internal sealed class HostilePeer : IDisposable
{
    public const byte Roster = 1;
    public const byte Seats = 2;
    public const byte Start = 10;
    public const byte Input = 11;
    public const byte Hash = 12;
    public const byte Drop = 13;
    public const byte OutOfSync = 14;
    public const byte MatchDone = 15;

    private readonly EventBasedNetListener _events = new();
    private readonly NetManager _net;
    private NetPeer? _other;

    private HostilePeer(bool asHost)
    {
        _net = new NetManager(_events) { ChannelsCount = 2, DisconnectTimeout = 5000, UpdateTime = 5, PingInterval = 200 };
        _events.NetworkReceiveEvent += (peer, reader, channel, how) => Received(reader.GetRemainingBytes());
        _events.PeerConnectedEvent += peer => _other = peer;
        _events.PeerDisconnectedEvent += (peer, info) =>
        {
            Gone = true;
            GoneReason = info.AdditionalData is { AvailableBytes: > 0 } d ? Encoding.UTF8.GetString(d.GetRemainingBytes()) : info.Reason.ToString();
        };
        if (asHost)
        {
            _events.ConnectionRequestEvent += request => request.Accept();
        }
    }

    /// <summary>This side's machine number in the party: the host's roster says it to a joining machine; a host is 0.</summary>
    public int Me { get; private set; } = -1;

    public int Match { get; private set; }
    public int Delay { get; private set; }
    public bool Connected => _other is { ConnectionState: ConnectionState.Connected };
    public bool Gone { get; private set; }
    public string? GoneReason { get; private set; }

    /// <summary>The highest frame the other side has sent presses for in this match.</summary>
    public int TheirFrame { get; private set; }

    /// <summary>While true, every press of the other side is answered with empty ones of this side up to the delay after its frame.</summary>
    public bool PlayAlong { get; set; } = true;

    /// <summary>The next frame this side sends presses for.</summary>
    public int NextFrame { get; set; }

    public int Port => _net.LocalPort;

    /// <summary>Joins the host on 127.0.0.1 with a hello of the game's form.</summary>
    public static HostilePeer Join(int port, string code, string version, string platform, int seats = 1, string name = "hostile")
    {
        var peer = new HostilePeer(asHost: false);
        Assert.True(peer._net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        var hello = new List<byte>("FP1"u8.ToArray());
        hello.AddRange(Encoding.ASCII.GetBytes(code));
        AddText(hello, version);
        AddText(hello, platform);
        hello.Add((byte)seats);
        AddText(hello, name);
        peer._net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello.ToArray());
        return peer;
    }

    /// <summary>Listens on 127.0.0.1 as a party's host would, taking any machine in.</summary>
    public static HostilePeer Listen()
    {
        var peer = new HostilePeer(asHost: true) { Me = 0 };
        Assert.True(peer._net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        return peer;
    }

    public void Poll() => _net.PollEvents();

    public void Send(byte[] data, byte channel = 1, DeliveryMethod how = DeliveryMethod.ReliableOrdered)
    {
        Assert.NotNull(_other);
        _other.Send(data, channel, how);
        _net.TriggerUpdate();
    }

    public byte[] Press(int frame, byte bits = 0, int? machine = null, int? match = null)
    {
        var b = new byte[11];
        b[0] = Input;
        b[1] = (byte)(machine ?? Me);
        Int(b, 2, match ?? Match);
        Int(b, 6, frame);
        b[10] = bits;
        return b;
    }

    public byte[] HashOf(int frame, uint hash, int? machine = null)
    {
        var b = new byte[14];
        b[0] = Hash;
        b[1] = (byte)(machine ?? Me);
        Int(b, 2, Match);
        Int(b, 6, frame);
        Int(b, 10, (int)hash);
        return b;
    }

    public byte[] Claim(int frame, uint hashA, int a, uint hashB, int b)
    {
        var m = new byte[19];
        m[0] = OutOfSync;
        Int(m, 1, Match);
        Int(m, 5, frame);
        Int(m, 9, (int)hashA);
        m[13] = (byte)a;
        Int(m, 14, (int)hashB);
        m[18] = (byte)b;
        return m;
    }

    /// <summary>A host's roster: the host with one seat and this joining machine, number 1, with one, both on the local network.</summary>
    public static byte[] RosterForOne()
    {
        var r = new byte[3 + (4 * 2) + 4 + 2];
        r[0] = Roster;
        r[1] = 1;
        r[2] = 2;
        (r[3], r[4], r[5], r[6]) = ((byte)0, (byte)1, (byte)1, (byte)1);
        (r[^2], r[^1]) = ((byte)1, (byte)1);
        return r;
    }

    /// <summary>A host's start of match 1 of party 1 for that roster, with the input delay given.</summary>
    public static byte[] StartForOne(int delay, int seed = 12345, int assists = 0)
    {
        // Then each machine number's grace (two bytes, all ones for a machine that plays); the last byte is the assists every machine plays the match with.
        var s = new byte[1 + 4 + 4 + 4 + 1 + 1 + 1 + 1 + (4 * 2) + (4 * 2) + 1];
        s.AsSpan(17 + (4 * 2), 4 * 2).Fill(0xFF);
        s[^1] = (byte)assists;
        s[0] = Start;
        Int(s, 1, 1);
        Int(s, 5, 1);
        Int(s, 9, seed);
        s[13] = (byte)delay;
        (s[14], s[15], s[16]) = ((byte)1, (byte)1, (byte)2);
        (s[17], s[18], s[19], s[20]) = ((byte)0, (byte)1, (byte)1, (byte)1);
        return s;
    }

    public static void Int(byte[] to, int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(to.AsSpan(at), value);

    private void Received(byte[] data)
    {
        if (data.Length == 0)
        {
            return;
        }
        switch (data[0])
        {
            case Roster when data.Length > 1:
                Me = data[1];
                break;
            case Start when data.Length >= 14:
                TakeStart(data);
                break;
            case Input when data.Length == 11 && BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(2)) == Match:
                TheirFrame = Math.Max(TheirFrame, BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(6)));
                // A machine in step plays a frame as soon as the other side's presses for it are in, and
                // sends its own for the frame the delay after it. Answering only up to the other side's
                // frame would play a whole delay behind: at one frame of delay, every frame would wait
                // for a round trip through both machines' loops.
                while (PlayAlong && NextFrame <= TheirFrame + Delay)
                {
                    Send(Press(NextFrame++));
                }
                break;
        }
    }

    /// <summary>Plays the match this start begins, as a host that sent it does.</summary>
    public void TakeStart(byte[] s)
    {
        Match = BinaryPrimitives.ReadInt32LittleEndian(s.AsSpan(5));
        Delay = s[13];
        NextFrame = Delay + 1;
        TheirFrame = 0;
    }

    private static void AddText(List<byte> to, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        to.Add((byte)bytes.Length);
        to.AddRange(bytes);
    }

    public void Dispose() => _net.Stop();
}
