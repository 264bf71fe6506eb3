using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FuseParty.Game.Online;
using FuseParty.Host.Network;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// The round trip the game reads over real UDP, on 127.0.0.1 through a relay that holds back every
/// fourth answer to the host's pings by 150 ms, as a busy machine or a resent packet now and then
/// does: a local network is still read as one, and its matches play at one frame of delay.
/// </summary>
[Collection(RealTimeAlone.Name)]
public sealed class JumpyRoundTripTests
{
    private const int LateBy = 150;

    [Fact]
    public void OneLatePingInFourLeavesALocalNetworkAtOneFrameOfDelay()
    {
        var network = new UdpNetwork();
        var port = LocalUdp.FreePort();
        using var host = network.Listen(port, answerDiscovery: false);
        using var relay = new LateRelay(port);
        using var joiner = network.Connect("127.0.0.1", relay.Port, "hello"u8);
        var hostSide = new Side();
        var joinerSide = new Side();

        // Five pings a second: after three seconds the reading has all its samples, one in four of them late.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(3.5) || relay.Held < 4 || hostSide.Peer < 0 || host.RoundTripMs(hostSide.Peer) < 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the joining side never connected through the relay");
            host.Poll(hostSide);
            joiner.Poll(joinerSide);
            Thread.Sleep(5);
        }

        Assert.True(relay.Held >= 4, $"the relay held back {relay.Held} packets");
        var reading = host.RoundTripMs(hostSide.Peer);
        Assert.True(OnlineParty.DelayFor(reading) == 1, $"read {reading} ms for a local network with one ping in four late by {LateBy} ms");
    }

    private sealed class Side : INetHandler
    {
        public int Peer { get; private set; } = -1;

        public void OnRequest(NetRequest request, ReadOnlySpan<byte> hello) => Peer = request.Accept();

        public void OnConnected(int peer) => Peer = peer;

        public void OnDisconnected(int peer, NetLoss why, ReadOnlySpan<byte> reason) => Peer = -1;

        public void OnMessage(int peer, NetChannel channel, ReadOnlySpan<byte> data)
        {
        }

        public void OnPartyFound(string address, int port, ReadOnlySpan<byte> answer)
        {
        }

        public int AnswerDiscovery(Span<byte> answer) => 0;
    }

    /// <summary>
    /// Passes packets between a joining side and a host on 127.0.0.1, every fourth answer to the host's
    /// pings late. Counting every packet instead would fall in step with the pings and answers that
    /// alternate on the wire, and hold back all the answers or none.
    /// </summary>
    private sealed class LateRelay : IDisposable
    {
        private readonly UdpClient _outer = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly UdpClient _inner = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly CancellationTokenSource _stop = new();
        private readonly Task[] _loops;
        // The network library's packet kinds: the low five bits of the first byte, 5 for a ping's answer.
        private const int PropertyMask = 0x1F;
        private const int Pong = 5;

        private IPEndPoint? _joiner;
        private int _count;
        private int _held;

        public LateRelay(int hostPort)
        {
            _inner.Connect(IPAddress.Loopback, hostPort);
            _loops = [Task.Run(TowardsHost), Task.Run(TowardsJoiner)];
        }

        public int Port => ((IPEndPoint)_outer.Client.LocalEndPoint!).Port;

        public int Held => Volatile.Read(ref _held);

        private async Task TowardsHost()
        {
            while (!_stop.IsCancellationRequested)
            {
                var r = await _outer.ReceiveAsync(_stop.Token);
                _joiner = r.RemoteEndPoint;
                if (r.Buffer.Length > 0 && (r.Buffer[0] & PropertyMask) == Pong && ++_count % 4 == 0)
                {
                    Interlocked.Increment(ref _held);
                    _ = Task.Delay(LateBy, _stop.Token).ContinueWith(_ => _inner.Send(r.Buffer), TaskContinuationOptions.OnlyOnRanToCompletion);
                }
                else
                {
                    _inner.Send(r.Buffer);
                }
            }
        }

        private async Task TowardsJoiner()
        {
            while (!_stop.IsCancellationRequested)
            {
                var r = await _inner.ReceiveAsync(_stop.Token);
                if (_joiner is { } to)
                {
                    _outer.Send(r.Buffer, to);
                }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            try
            {
                Task.WaitAll(_loops, TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
            }
            _outer.Dispose();
            _inner.Dispose();
            _stop.Dispose();
        }
    }
}
