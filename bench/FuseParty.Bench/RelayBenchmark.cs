using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using FuseParty.Host.Logging;
using FuseParty.Host.Network;
using FuseParty.Meeting;

namespace FuseParty.Bench;

/// <summary>
/// The meeting server's relay on the core the meeting benchmark pinned: a second process binds both
/// sides of one relay and sends small datagrams from the joiner's side as fast as it can for a few
/// seconds, and the server's loop passes them on without a pause between polls. Datagrams relayed per
/// second of the process's processor time; the loop never idles while they come, so that is its rate.
/// </summary>
internal static class RelayBenchmark
{
    private const double Seconds = 3;

    /// <summary>About a press message's size with the network library's header.</summary>
    private const int DatagramBytes = 40;

    public static void Run(Process self)
    {
        var limits = new MeetingLimits { RelayBytesPerSecond = int.MaxValue, RelaySilenceSeconds = 3600, RelayBindSeconds = 3600 };
        var log = new HostLog();
        using var relay = new MeetingRelay(limits, new MeetingLog(log, limits.LogLinesPerKind, limits.LogWindowSeconds), log);
        var pair = relay.Open("RELAYS", new IPEndPoint(IPAddress.Loopback, 1), Now())!;
        using var clients = Start(pair);
        var watch = Stopwatch.StartNew();
        while (relay.Datagrams == 0 && watch.Elapsed.TotalSeconds < 10)
        {
            relay.Poll(Now());
        }
        self.Refresh();
        var cpu = self.TotalProcessorTime;
        var first = relay.Datagrams;
        watch.Restart();
        while (watch.Elapsed.TotalSeconds < Seconds)
        {
            relay.Poll(Now());
        }
        self.Refresh();
        var used = (self.TotalProcessorTime - cpu).TotalSeconds;
        var relayed = relay.Datagrams - first;
        clients.WaitForExit(10_000);
        Console.WriteLine($"relay: {relayed} datagrams of {DatagramBytes} bytes in {used * 1000:F0} ms of processor time: {relayed / used:F0} datagrams/s relayed");
    }

    /// <summary>The second process: binds both sides, then sends from the joiner's side until the time is up.</summary>
    public static int RunClients(string[] args)
    {
        var joinerPort = int.Parse(args[0], CultureInfo.InvariantCulture);
        var joinerTicket = ulong.Parse(args[1], CultureInfo.InvariantCulture);
        var hostPort = int.Parse(args[2], CultureInfo.InvariantCulture);
        var hostTicket = ulong.Parse(args[3], CultureInfo.InvariantCulture);
        using var joiner = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var host = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        joiner.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        host.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var toJoinerSide = new IPEndPoint(IPAddress.Loopback, joinerPort);
        var bind = new byte[MeetingWire.BindOnWire];
        // The network library's header byte comes first, as the game sends a bind.
        MeetingWire.WriteRelayBind(bind.AsSpan(1), hostTicket);
        host.SendTo(bind, new IPEndPoint(IPAddress.Loopback, hostPort));
        MeetingWire.WriteRelayBind(bind.AsSpan(1), joinerTicket);
        joiner.SendTo(bind, toJoinerSide);
        Thread.Sleep(200);
        var datagram = new byte[DatagramBytes];
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < Seconds + 2)
        {
            joiner.SendTo(datagram, toJoinerSide);
        }
        return 0;
    }

    private static Process Start(RelayPair pair)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(RelayBenchmark).Assembly.Location);
        }
        foreach (var a in new[] { "meeting-relay-clients", Text(pair.JoinerPort), pair.JoinerTicket.ToString(CultureInfo.InvariantCulture), Text(pair.HostPort), pair.HostTicket.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
