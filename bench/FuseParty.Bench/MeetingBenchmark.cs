/*
 * Measures a MeetingServer in this process under load sent by a child process. Run starts both,
 * then leads the child through its phases by writing one line each for register, join and quit to
 * its standard input. RunClients, in the child, opens its sockets first and blocks on a ReadLine
 * before each phase, so the number and order of lines must agree on both sides. Run turns the
 * difference between two processor time readings into a rate, with PollUntil and Settle calling
 * Poll while they wait.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using FuseParty.Host.Logging;
using FuseParty.Host.Network;
using FuseParty.Meeting;
using LiteNetLib;

namespace FuseParty.Bench;

/// <summary>
/// The meeting server's cost: registrations and introductions per second of the processor time the
/// server's process spends (its poll loop and the network library's threads, pinned to one core), and
/// the managed memory each open party holds. The hosts and the joiner run in a second process of this
/// benchmark on the other cores, so neither their work nor their memory is counted.
/// </summary>
internal static class MeetingBenchmark
{
    private const int DefaultParties = 1000;
    private const int DefaultJoins = 10000;

    public static int Run(string[] args)
    {
        var parties = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : DefaultParties;
        var joins = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : DefaultJoins;
        // The count limits are twice the requested load, so they do not cap the run: the defaults
        // give room for 2000 parties and 20000 joins.
        var unlimited = new MeetingLimits
        {
            MaxParties = parties * 2,
            MaxPending = joins * 2,
            PendingPerParty = joins * 2,
            PendingSeconds = 3600,
            RegisterBurst = parties * 2,
            JoinBurst = joins * 2,
            MissBurst = joins * 2,
            LogLinesPerKind = 5,
        };
        using var server = new MeetingServer(unlimited, new HostLog());
        // Port 0 lets the system choose a free port, which the child then gets from server.Port.
        server.Start(0);
        // Started before the pin, because a child process inherits its parent's affinity and would
        // otherwise be confined to the server's core.
        using var clients = StartClients(server.Port, parties, joins);
        var core = OneCore.Pin();
        using var self = Process.GetCurrentProcess();
        // Gives start-up work time to finish, so that it falls into the baseline heap reading and
        // not into the parties' share.
        Settle(server, 300);
        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);

        clients.StandardInput.WriteLine("register");
        var cpu = self.TotalProcessorTime;
        // PollUntil returns the process's total so far, so subtracting the reading taken at the
        // start leaves this phase alone.
        var registerCpu = (PollUntil(server, self, () => server.Parties >= parties, "registrations") - cpu).TotalSeconds;
        Settle(server, 300);
        var heapAfter = GC.GetTotalMemory(forceFullCollection: true);

        clients.StandardInput.WriteLine("join");
        self.Refresh();
        cpu = self.TotalProcessorTime;
        var joinCpu = (PollUntil(server, self, () => server.JoinsHeard >= joins, "joins") - cpu).TotalSeconds;
        clients.StandardInput.WriteLine("quit");
        clients.WaitForExit(10_000);

        Console.WriteLine($"meeting server on core {core}: {parties} parties registered in {registerCpu * 1000:F0} ms of processor time: {parties / registerCpu:F0} registrations/s");
        Console.WriteLine($"{server.Introductions} introductions ({server.JoinsHeard} joins heard) in {joinCpu * 1000:F0} ms of processor time: {server.Introductions / joinCpu:F0} introductions/s");
        Console.WriteLine($"managed memory per open party: {(heapAfter - heapBefore) / (double)parties:F0} bytes");
        // Comes last and reuses this process, which is still pinned, so the relay figure is for
        // the same core.
        RelayBenchmark.Run(self);
        return 0;
    }

    /// <summary>The second process: registers the hosts when told, then asks for the joins, then waits to be told to quit.</summary>
    public static int RunClients(string[] args)
    {
        var port = int.Parse(args[0], CultureInfo.InvariantCulture);
        var parties = int.Parse(args[1], CultureInfo.InvariantCulture);
        var joins = int.Parse(args[2], CultureInfo.InvariantCulture);
        var server = new IPEndPoint(IPAddress.Loopback, port);
        var hosts = new List<NetManager>();
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => request.Accept();
        for (var i = 0; i < parties; i++)
        {
            var host = new NetManager(listener) { NatPunchEnabled = true };
            host.NatPunchModule.Init(new EventBasedNatPunchListener());
            host.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
            hosts.Add(host);
        }
        var joiner = new NetManager(new EventBasedNetListener()) { NatPunchEnabled = true };
        joiner.NatPunchModule.Init(new EventBasedNatPunchListener());
        joiner.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        // Waits for the register line; creating the sockets is already done and stays out of the
        // timed phase.
        Console.In.ReadLine();
        var hello = new byte[MeetingWire.MaxMessage];
        string? firstCode = null;
        for (var i = 0; i < hosts.Count; i++)
        {
            var code = Code(i);
            firstCode ??= code;
            var n = MeetingWire.WriteRegister(hello, code, new IPEndPoint(IPAddress.Loopback, hosts[i].LocalPort));
            // The registration travels as the connection request's data, cut to the n bytes
            // written because the buffer is reused for each host.
            hosts[i].Connect(server, hello.AsSpan(0, n));
            // Pauses after hosts 19, 39 and so on, to spread the burst: 1000 parties make 50
            // pauses, at least about 250 ms.
            if (i % 20 == 19)
            {
                Thread.Sleep(5);
            }
        }
        Console.In.ReadLine();
        // The joins all name the first party, which is why Run raises PendingPerParty along with
        // the join count.
        var token = MeetingWire.JoinToken(firstCode!);
        for (var i = 0; i < joins; i++)
        {
            joiner.NatPunchModule.SendNatIntroduceRequest(server, token);
            // Paced so the server's socket buffer is not overrun: a lost request would leave the count short.
            if (i % 10 == 9)
            {
                Thread.Sleep(1);
            }
        }
        // Keeps the hosts running until the quit line, so their parties stay connected while the
        // joins are measured.
        Console.In.ReadLine();
        foreach (var host in hosts)
        {
            host.Stop();
        }
        joiner.Stop();
        return 0;
    }

    /// <summary>
    /// Runs this same program again with the meeting-clients command, which Program.Main routes to
    /// RunClients. The arguments are read there by position, so their order must match. The caller
    /// disposes the returned process.
    /// </summary>
    private static Process StartClients(int port, int parties, int joins)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardInput = true, UseShellExecute = false };
        // Under the dotnet launcher the process path is the launcher itself, so the assembly must
        // be its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(MeetingBenchmark).Assembly.Location);
        }
        foreach (var a in new[] { "meeting-clients", port.ToString(CultureInfo.InvariantCulture), parties.ToString(CultureInfo.InvariantCulture), joins.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }

    /// <summary>
    /// Polls until <paramref name="done"/>, or until nothing more arrived for 3 s (a datagram lost on
    /// loopback); the process's processor time when the last of them was handled, read every 20 ms at most.
    /// </summary>
    private static TimeSpan PollUntil(MeetingServer server, Process self, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        // No count can equal -1, so the first pass always registers as a change and starts the
        // silence timer there.
        var last = -1L;
        var lastChange = watch.Elapsed;
        var lastRead = TimeSpan.Zero;
        self.Refresh();
        var cpuAtLast = self.TotalProcessorTime;
        while (!done())
        {
            server.Poll();
            // Sleeping between polls keeps the waiting itself from using much of the processor
            // time being measured.
            Thread.Sleep(1);
            var now = server.RegistrationsHeard + server.JoinsHeard;
            if (now != last)
            {
                (last, lastChange) = (now, watch.Elapsed);
                if (watch.Elapsed - lastRead > TimeSpan.FromMilliseconds(20))
                {
                    // Process caches its figures, so Refresh has to come before the reading.
                    self.Refresh();
                    (cpuAtLast, lastRead) = (self.TotalProcessorTime, watch.Elapsed);
                }
            }
            // Returns the reading from around the last arrival, so the 3 s of idle polling are not
            // charged: if messages stop at 5 s, the loop gives up at about 8 s with the figure
            // from about 5 s.
            if (watch.Elapsed - lastChange > TimeSpan.FromSeconds(3))
            {
                Console.WriteLine($"({what}: no more arrived for 3 s; some datagrams were lost on the way)");
                return cpuAtLast;
            }
        }
        self.Refresh();
        return self.TotalProcessorTime;
    }

    /// <summary>
    /// Polls for a fixed time, so messages still on their way are handled before the heap is read.
    /// </summary>
    private static void Settle(MeetingServer server, int ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < ms)
        {
            server.Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Writes i as a number in base CodeLetters.Length, lowest digit last, padded in front with the
    /// first letter. Index 0 is all first letters, and index CodeLetters.Length puts the second
    /// letter in the last place but one. Codes stay distinct until the digits run out.
    /// </summary>
    private static string Code(int i)
    {
        Span<char> code = stackalloc char[MeetingWire.CodeLength];
        for (var k = code.Length - 1; k >= 0; k--)
        {
            code[k] = MeetingWire.CodeLetters[i % MeetingWire.CodeLetters.Length];
            i /= MeetingWire.CodeLetters.Length;
        }
        return new string(code);
    }
}
