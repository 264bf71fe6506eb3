using System.Net;
using System.Net.Sockets;

namespace FuseParty.Tests.Online;

internal static class LocalUdp
{
    /// <summary>A UDP port nothing on 127.0.0.1 uses at this moment.</summary>
    public static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
