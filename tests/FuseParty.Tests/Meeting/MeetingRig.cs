using FuseParty.Host.Logging;
using FuseParty.Meeting;

namespace FuseParty.Tests.Meeting;

/// <summary>A meeting server on a free loopback port, its log in memory, and the machines that talk to it, polled together.</summary>
internal sealed class MeetingRig : IDisposable
{
    /// <summary>The longest any test waits for the network; a wait that runs out fails with what it waited for.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly List<MeetingPeer> _peers = new();
    private readonly List<RelayMachine> _machines = new();

    public MeetingRig(MeetingLimits? limits = null, Func<double>? now = null)
    {
        var log = new HostLog();
        log.AddSink(Log);
        Server = new MeetingServer(limits ?? new MeetingLimits(), log, now);
        Server.Start(0);
    }

    public MeetingServer Server { get; }

    public MemoryLogSink Log { get; } = new();

    public int Port => Server.Port;

    /// <summary>A machine on loopback address 127.0.0.<paramref name="home"/>: each home its own outside address.</summary>
    public MeetingPeer Peer(int home = 1)
    {
        var peer = new MeetingPeer($"127.0.0.{home}");
        _peers.Add(peer);
        return peer;
    }

    /// <summary>A machine driven as the game drives its endpoint, polled with the rest and closed with the rig.</summary>
    public RelayMachine Machine(RelayMachine machine)
    {
        _machines.Add(machine);
        return machine;
    }

    public void PollAll()
    {
        Server.Poll();
        foreach (var peer in _peers)
        {
            peer.Poll();
        }
        foreach (var machine in _machines)
        {
            machine.Poll();
        }
    }

    /// <summary>Polls everything until <paramref name="done"/> holds; fails naming <paramref name="what"/> when it never does.</summary>
    public void Until(Func<bool> done, string what)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(started.Elapsed < Patience, $"waited {Patience.TotalSeconds} s for {what}");
            PollAll();
            Thread.Sleep(2);
        }
    }

    /// <summary>Polls everything for a short while, for a test that shows something does not happen.</summary>
    public void Settle(int ms = 300)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (started.ElapsedMilliseconds < ms)
        {
            PollAll();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        foreach (var peer in _peers)
        {
            peer.Dispose();
        }
        foreach (var machine in _machines)
        {
            machine.Dispose();
        }
        Server.Dispose();
    }
}
