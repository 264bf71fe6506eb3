/*
 * Plays a one-match party between two processes whose datagrams pass through a forwarder, so the
 * test can cut the link without touching either program. The host listens on its own port while
 * the joining bot is given the forwarder's. The test watches the host's trace for the first throw,
 * blocks the forwarder for eight seconds, opens it again and waits for both processes to finish.
 * Exit codes, standard error, results and the joining machine's log then show that it came back
 * and caught up. The forwarder runs on a background thread that shares two volatile flags with the
 * test thread.
 */
using System.Net;
using System.Net.Sockets;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Online;

/// <summary>
/// The program's joining bot over real UDP on 127.0.0.1, its link to the host cut for 8 s in the
/// middle of the first match by a forwarder between the two: it notices, joins again by itself,
/// catches up and plays the party out with the same results as the host.
/// </summary>
public sealed class UdpRejoinTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fuseparty-udp-rejoin-" + Guid.NewGuid().ToString("N"));

    public UdpRejoinTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public void AJoiningBotWhoseLinkIsCutForEightSecondsJoinsAgainAndPlaysThePartyOut()
    {
        var hostPort = LocalUdp.FreePort();
        // Made before the joining process, which needs the forwarder's port on its command line.
        using var link = new UdpForwarder(hostPort);
        using var host = ProgramRunner.Start(Args("host", 5, "--party", "1", "--host-party", Port(hostPort), "--party-code", "BOMBAY"));
        using var join = ProgramRunner.Start(Args("join", 9, "--party", "1", "--join-party", "127.0.0.1:" + Port(link.Port), "--party-code", "BOMBAY"));

        var hostTrace = Path.Combine(_dir, "host.trace");
        var started = System.Diagnostics.Stopwatch.StartNew();
        // A throw in the host's trace means play has begun, so the cut falls inside the match.
        // After 60 s the loop ends without failing, and the checks below decide.
        while (!TraceHas(hostTrace, "\"ev\":\"throw\"") && started.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(2);
        }
        link.Blocked = true;
        Thread.Sleep(TimeSpan.FromSeconds(8));
        link.Blocked = false;

        var joined = join.WaitForExit(120);
        // The host is waited for second and has less time, as the two finish the same party
        // together.
        var hosted = host.WaitForExit(60);
        Assert.True(joined.ExitCode == 0, joined.StdErr);
        Assert.True(hosted.ExitCode == 0, hosted.StdErr);
        Assert.Contains("joining again", joined.StdErr, StringComparison.Ordinal);
        Assert.Contains("joined the party again", joined.StdErr, StringComparison.Ordinal);
        Assert.Equal(2, hosted.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(hosted.StdOut, joined.StdOut);
        var log = File.ReadAllText(Path.Combine(_dir, "join", "fuseparty.log"));
        Assert.Contains("Caught up with match 1", log, StringComparison.Ordinal);
    }

    private static bool TraceHas(string path, string what)
    {
        try
        {
            // The host still has its trace open for writing, so the sharing flags must allow that
            // or the open would fail. The whole file is read anew at each call.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(file);
            return reader.ReadToEnd().Contains(what, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            // A trace that does not exist yet also lands here, because FileNotFoundException is an
            // IOException; the caller just asks again.
            return false;
        }
    }

    private string[] Args(string name, int seed, params string[] more) =>
        ["--headless", "--autoplay", "--stages", "2", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_dir, name), "--trace", Path.Combine(_dir, name + ".trace"), .. more];

    private static string Port(int port) => port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Passes datagrams between one joining machine (whichever socket sent last) and the host, or
    /// drops them all while <see cref="Blocked"/>: a link that goes dead and comes back.
    /// </summary>
    private sealed class UdpForwarder : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which Port reads back from the bound socket.
        /// </summary>
        private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly IPEndPoint _host;
        private readonly Thread _thread;
        /// <summary>
        /// Used by the forwarding thread alone, so it needs no lock. It stays null until the
        /// joining machine has sent something.
        /// </summary>
        private IPEndPoint? _client;
        private volatile bool _stopped;

        public UdpForwarder(int hostPort)
        {
            _host = new IPEndPoint(IPAddress.Loopback, hostPort);
            // Receive gives up after 100 ms without a datagram, so the loop gets to look at
            // _stopped even on a silent link.
            _socket.Client.ReceiveTimeout = 100;
            _thread = new Thread(Pass) { IsBackground = true };
            _thread.Start();
        }

        public int Port => ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;

        /// <summary>
        /// Set by the test thread and read by the forwarding thread for each datagram, hence
        /// volatile.
        /// </summary>
        public volatile bool Blocked;

        private void Pass()
        {
            var from = new IPEndPoint(IPAddress.Any, 0);
            while (!_stopped)
            {
                byte[] data;
                try
                {
                    data = _socket.Receive(ref from);
                }
                catch (SocketException)
                {
                    // The receive timeout arrives as a SocketException too, so this is the
                    // ordinary path on a quiet link.
                    continue;
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
                // One socket serves both directions, and the sender decides which: a datagram from
                // the host's address and port goes to the client, any other goes to the host.
                var toHost = !from.Equals(_host);
                if (toHost)
                {
                    // Noted even while blocked, so a machine that joins again from a new socket
                    // gets the host's answers there.
                    _client = new IPEndPoint(from.Address, from.Port);
                }
                // Blocked datagrams have already been taken off the socket, so they are lost for
                // good and do not arrive in a burst when the link returns.
                if (Blocked || (!toHost && _client is null))
                {
                    continue;
                }
                try
                {
                    _socket.Send(data, data.Length, toHost ? _host : _client!);
                }
                catch (SocketException)
                {
                }
            }
        }

        public void Dispose()
        {
            _stopped = true;
            // The thread is given time to leave its loop before the socket goes away; 2 s is well
            // above the 100 ms receive timeout.
            _thread.Join(TimeSpan.FromSeconds(2));
            _socket.Dispose();
        }
    }
}
