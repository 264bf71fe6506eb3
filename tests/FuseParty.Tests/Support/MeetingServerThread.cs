using System.Net;
using System.Runtime.ExceptionServices;
using FuseParty.Host.Logging;
using FuseParty.Meeting;

namespace FuseParty.Tests.Support;

/// <summary>
/// A meeting server polled on a thread of its own while a test waits for the programs that meet
/// through it; its log is kept in memory. Its figures are read from the test's thread while the
/// server thread changes them: each is one number, read whole.
/// </summary>
internal sealed class MeetingServerThread : IDisposable
{
    private readonly MeetingServer _server;
    private readonly LockedLog _log = new();
    private readonly Thread _thread;
    private volatile bool _stop;

    /// <param name="port">The port to listen on; 0 for any free one.</param>
    /// <param name="enter">
    /// Run first on the server's thread, to move it into a network namespace: every socket the server
    /// opens, the relays' too, is opened on that thread. The test's own network when null.
    /// </param>
    public MeetingServerThread(int port = 0, Action? enter = null, MeetingLimits? limits = null)
    {
        var log = new HostLog();
        log.AddSink(_log);
        _server = new MeetingServer(limits ?? new MeetingLimits(), log);
        using var started = new ManualResetEventSlim();
        ExceptionDispatchInfo? failed = null;
        _thread = new Thread(() =>
        {
            try
            {
                enter?.Invoke();
                _server.Start(port);
            }
            catch (Exception e)
            {
                failed = ExceptionDispatchInfo.Capture(e);
                return;
            }
            finally
            {
                started.Set();
            }
            while (!_stop)
            {
                _server.Poll();
                Thread.Sleep(2);
            }
        })
        {
            IsBackground = true,
        };
        _thread.Start();
        started.Wait();
        failed?.Throw();
        Port = _server.Port;
    }

    public int Port { get; }

    public int Parties => _server.Parties;

    public long Introductions => _server.Introductions;

    /// <summary>Parties that came to be relayed since the start.</summary>
    public long RelayedTotal => _server.RelayedTotal;

    /// <summary>Datagrams the relays passed on since the start.</summary>
    public long RelayedDatagrams => _server.RelayedDatagrams;

    /// <summary>Datagrams the relays dropped since the start because their party was over its bytes a second.</summary>
    public long RelayDroppedOverCap => _server.RelayDroppedOverCap;

    /// <summary>The server's log lines so far.</summary>
    public string[] Log() => _log.Lines();

    /// <summary>The code of the party hosted on 127.0.0.1:<paramref name="port"/>; read once its registration is in, while nothing else changes the table.</summary>
    public string CodeOf(int port) =>
        _server.CodeOf(new IPEndPoint(IPAddress.Loopback, port)) ?? throw new InvalidOperationException($"no party from port {port}");

    public void WaitForParties(int count)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (_server.Parties < count)
        {
            Assert.True(waited.Elapsed.TotalSeconds < 60, $"waited 60 s for {count} parties to register");
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        _server.Dispose();
    }

    /// <summary>The server writes from its own thread while the test reads.</summary>
    private sealed class LockedLog : ILogSink
    {
        private readonly List<string> _lines = new();

        public void Write(LogLevel level, string message)
        {
            lock (_lines)
            {
                _lines.Add(message);
            }
        }

        public string[] Lines()
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }
}
