using System.Net;
using System.Net.Sockets;

namespace FuseParty.Meeting;

/// <summary>
/// One relayed machine: a socket its joiner sends to and one its host hears it from, so the host
/// sees every relayed joiner as a peer of its own. Each side is learnt from the first bind that
/// reaches its socket with its ticket, at whatever outside address and port its router gave it for
/// the server's port; from then on only datagrams from there are passed on, unread.
/// </summary>
internal sealed class RelayPair : IDisposable
{
    public RelayPair(string code, IPEndPoint asker, double now)
    {
        Code = code;
        Asker = asker;
        Opened = now;
        JoinerTicket = Ticket();
        HostTicket = Ticket();
        JoinerSide = OpenSocket();
        try
        {
            HostSide = OpenSocket();
        }
        catch
        {
            JoinerSide.Dispose();
            throw;
        }
    }

    /// <summary>The party the joiner asked for.</summary>
    public string Code { get; }

    /// <summary>Where the joiner asked from, on the server's own port: a repeated ask is answered with the same relay.</summary>
    public IPEndPoint Asker { get; }

    public double Opened { get; }

    public ulong JoinerTicket { get; }

    public ulong HostTicket { get; }

    public Socket JoinerSide { get; }

    public Socket HostSide { get; }

    public int JoinerPort => ((IPEndPoint)JoinerSide.LocalEndPoint!).Port;

    public int HostPort => ((IPEndPoint)HostSide.LocalEndPoint!).Port;

    /// <summary>Where the joiner's datagrams come from; null until its bind came.</summary>
    public SocketAddress? JoinerAt { get; set; }

    public SocketAddress? HostAt { get; set; }

    public double JoinerHeard { get; set; }

    public double HostHeard { get; set; }

    public long Datagrams { get; set; }

    public long Bytes { get; set; }

    /// <summary>Whether the relay has run its course at <paramref name="now"/>: a side never bound in time, or one gone silent.</summary>
    public bool Over(double now, MeetingLimits limits) =>
        JoinerAt is null || HostAt is null
            ? now - Opened >= limits.RelayBindSeconds
            : now - Math.Min(JoinerHeard, HostHeard) >= limits.RelaySilenceSeconds;

    public void Dispose()
    {
        JoinerSide.Dispose();
        HostSide.Dispose();
    }

    private static ulong Ticket()
    {
        Span<byte> bytes = stackalloc byte[8];
        System.Security.Cryptography.RandomNumberGenerator.Fill(bytes);
        return BitConverter.ToUInt64(bytes);
    }

    /// <summary>A socket on a free port for both address families where the machine has IPv6, else for IPv4.</summary>
    private static Socket OpenSocket()
    {
        if (Socket.OSSupportsIPv6)
        {
            var dual = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                dual.DualMode = true;
                dual.Bind(new IPEndPoint(IPAddress.IPv6Any, 0));
                dual.Blocking = false;
                return dual;
            }
            catch (SocketException)
            {
                dual.Dispose();
            }
        }
        var v4 = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            v4.Bind(new IPEndPoint(IPAddress.Any, 0));
            v4.Blocking = false;
            return v4;
        }
        catch
        {
            v4.Dispose();
            throw;
        }
    }
}
