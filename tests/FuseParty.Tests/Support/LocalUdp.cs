using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace FuseParty.Tests.Support;

internal static class LocalUdp
{
    /// <summary>The lowest port handed out; below it lie the ports other services are known to take.</summary>
    private const int Lowest = 20_000;

    private static readonly Lock Gate = new();
    private static readonly HashSet<int> Given = [];
    private static readonly Random Pick = new();

    /// <summary>
    /// A UDP port nothing on this machine uses at this moment. With the tests side by side, a port the
    /// system chose for a probe went, between the probe and the test's own opening of it, to another
    /// socket the system gave a port of its choosing ("port 39405 cannot be opened"). So the port is
    /// picked below the range the system chooses from, at random (other test runs on the machine pick
    /// too), never twice in this process, and is free when it is handed out.
    /// </summary>
    public static int FreePort()
    {
        var below = SystemRangeStart();
        lock (Gate)
        {
            for (var attempt = 0; below - Lowest > 1000 && attempt < 200; attempt++)
            {
                var port = Pick.Next(Lowest, below);
                if (!Given.Contains(port) && Free(port))
                {
                    Given.Add(port);
                    return port;
                }
            }
        }
        // A system whose own range starts low: one of its choosing, as before.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private static bool Free(int port)
    {
        try
        {
            using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>The first port of the range the system picks ports from by itself (Linux's default where it cannot be read).</summary>
    private static int SystemRangeStart()
    {
        try
        {
            var range = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            return int.Parse(range[0], CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 32_768;
        }
    }
}
