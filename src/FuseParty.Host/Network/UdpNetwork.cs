using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace FuseParty.Host.Network;

/// <summary>
/// The real network: UDP through LiteNetLib, which brings the reliable ordered channels, the round
/// trip measurement, the silence limit and the local network's broadcast. Events are queued by the
/// library and handed over in <see cref="INetEndpoint.Poll"/> on the game's thread.
/// </summary>
public sealed partial class UdpNetwork : INetwork
{
    /// <summary>A machine that says nothing for this long has left the party.</summary>
    public const int SilenceLimitMs = 5000;

    /// <summary>What a connection request may carry at most; a longer hello is refused unread.</summary>
    public const int MaxHello = 256;

    /// <summary>How long after connecting a round trip is taken as measured.</summary>
    public const int MeasureMs = 1000;

    /// <summary>
    /// Whether the search for parties may broadcast on the local network. Only a window a person plays in
    /// turns it on: a headless run, a bot or a test that wanders onto the join screen must not send
    /// anything to the machine's real network, so there the search stays silent and finds nothing.
    /// </summary>
    public bool LocalBroadcast { get; init; }

    /// <summary>Finds the addresses behind a host name typed in to join; the machine's own resolver unless a test sets another.</summary>
    public IHostLookup Lookup { get; init; } = new SystemHostLookup();

    /// <summary>
    /// Whether a joiner through a meeting server connects where its punch got through. Only a test
    /// turns it off (or sets FUSEPARTY_TEST_NO_PUNCH=1 for a program it starts), to stand for a
    /// router that punching cannot pass, so that the join goes through the server's relay.
    /// </summary>
    public bool Punch { get; init; } = Environment.GetEnvironmentVariable("FUSEPARTY_TEST_NO_PUNCH") != "1";

    /// <summary>How long a host name may take to be found before the join gives up as unreachable.</summary>
    public TimeSpan LookupLimit { get; init; } = TimeSpan.FromSeconds(5);

    public INetEndpoint Listen(int port, bool answerDiscovery)
    {
        var endpoint = new UdpEndpoint(answerDiscovery, listening: true) { MeetingLookup = Lookup, MeetingLookupLimit = LookupLimit };
        if (!endpoint.Manager.Start(IPAddress.Any, IPAddress.IPv6Any, port))
        {
            endpoint.Dispose();
            throw new NetworkException($"port {port} cannot be opened (another program may use it)");
        }
        return endpoint;
    }

    public INetEndpoint Connect(string host, int port, ReadOnlySpan<byte> hello)
    {
        var endpoint = new UdpEndpoint(answerDiscovery: false, listening: false);
        if (!endpoint.Manager.Start())
        {
            endpoint.Dispose();
            throw new NetworkException("no UDP port could be opened on this machine");
        }
        if (IPAddress.TryParse(host, out var address))
        {
            endpoint.Manager.Connect(new IPEndPoint(address, port), hello);
        }
        else
        {
            // A name: looked up away from the game, which keeps its frames (and its waiting line) going meanwhile.
            var connectHello = hello.ToArray();
            endpoint.LookUp(Lookup, host, port, at => endpoint.Manager.Connect(at, connectHello), endpoint.ReportUnreachable, LookupLimit);
        }
        return endpoint;
    }

    public INetEndpoint Discoverer()
    {
        var endpoint = new UdpEndpoint(answerDiscovery: false, listening: false) { Broadcasts = LocalBroadcast };
        if (!endpoint.Manager.Start())
        {
            endpoint.Dispose();
            throw new NetworkException("no UDP port could be opened on this machine");
        }
        return endpoint;
    }

    private sealed partial class UdpEndpoint : INetEndpoint, INetEventListener
    {
        private readonly bool _answerDiscovery;
        private readonly bool _listening;
        private readonly byte[] _answer = new byte[MaxHello];
        private readonly Dictionary<int, long> _connectedAt = new();
        private readonly Dictionary<int, RoundTripSamples> _trips = new();
        private INetHandler? _handler;
        private Task<IPAddress[]>? _lookup;
        private CancellationTokenSource? _cancelLookup;
        private long _lookupStarted;
        private TimeSpan _lookupLimit;
        private int _lookupPort;
        private Action<IPEndPoint>? _lookupThen;
        private Action? _lookupFailed;

        public UdpEndpoint(bool answerDiscovery, bool listening)
        {
            _answerDiscovery = answerDiscovery;
            _listening = listening;
            Manager = new NetManager(this)
            {
                ChannelsCount = 2,
                DisconnectTimeout = SilenceLimitMs,
                UnconnectedMessagesEnabled = true,
                BroadcastReceiveEnabled = answerDiscovery,
                UpdateTime = 5,
                // Pings often enough that a round trip is measured well before the first match starts.
                PingInterval = 200,
                AutoRecycle = true,
                IPv6Enabled = true,
            };
        }

        public NetManager Manager { get; }

        public bool Broadcasts { get; init; }

        public void Poll(INetHandler handler)
        {
            _handler = handler;
            try
            {
                if (FinishLookUp() && MeetingRound())
                {
                    Manager.PollEvents();
                    if (Manager.NatPunchEnabled)
                    {
                        Manager.NatPunchModule.PollEvents();
                    }
                }
            }
            finally
            {
                _handler = null;
            }
        }

        public void Send(int peer, NetChannel channel, ReadOnlySpan<byte> data)
        {
            if (Manager.TryGetPeerById(peer, out var p) && p is NetPeer netPeer && netPeer.ConnectionState == ConnectionState.Connected)
            {
                netPeer.Send(data, (byte)channel, DeliveryMethod.ReliableOrdered);
            }
        }

        public void Flush() => Manager.TriggerUpdate();

        public void Disconnect(int peer, ReadOnlySpan<byte> reason)
        {
            if (Manager.TryGetPeerById(peer, out var p))
            {
                Manager.DisconnectPeer(p, reason.ToArray());
            }
        }

        /// <summary>
        /// The median of the last pings' round trips; -1 until the peer has been connected long enough
        /// for a few pings to come back.
        /// </summary>
        public double RoundTripMs(int peer)
        {
            if (!Manager.TryGetPeerById(peer, out var p))
            {
                return 0;
            }
            if (_connectedAt.TryGetValue(peer, out var at) && System.Diagnostics.Stopwatch.GetElapsedTime(at).TotalMilliseconds < MeasureMs)
            {
                return -1;
            }
            return _trips.TryGetValue(peer, out var trips) && trips.Count > 0 ? trips.Median() : p.RoundTripTime;
        }

        public void Broadcast(int port, ReadOnlySpan<byte> data)
        {
            if (!Broadcasts)
            {
                return;
            }
            var writer = new LiteNetLib.Utils.NetDataWriter();
            writer.Put(data.ToArray());
            Manager.SendBroadcast(writer, port);
        }

        public void Dispose()
        {
            // A lookup still under way is given up: its late answer connects nothing.
            _lookup = null;
            _cancelLookup?.Cancel();
            _cancelLookup?.Dispose();
            _cancelLookup = null;
            Manager.Stop(sendDisconnectMessages: true);
        }

        /// <summary>Looks <paramref name="name"/> up away from the game; <paramref name="then"/> or <paramref name="failed"/> runs in a later poll.</summary>
        public void LookUp(IHostLookup lookup, string name, int port, Action<IPEndPoint> then, Action failed, TimeSpan limit)
        {
            _cancelLookup = new CancellationTokenSource();
            _lookupStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            _lookupLimit = limit;
            _lookupPort = port;
            _lookupThen = then;
            _lookupFailed = failed;
            _lookup = lookup.LookUpAsync(name, _cancelLookup.Token);
        }

        /// <summary>
        /// Connects once the name's addresses are in; a name with none, or one that takes too long, is a
        /// host that cannot be reached. False when that was reported (the handler may have closed this endpoint).
        /// </summary>
        private bool FinishLookUp()
        {
            if (_lookup is not { } lookup)
            {
                return true;
            }
            if (!lookup.IsCompleted && System.Diagnostics.Stopwatch.GetElapsedTime(_lookupStarted) < _lookupLimit)
            {
                return true;
            }
            _lookup = null;
            var address = lookup.IsCompletedSuccessfully ? Reachable(lookup.Result) : null;
            if (address is null)
            {
                _cancelLookup?.Cancel();
                _lookupFailed?.Invoke();
                return false;
            }
            _lookupThen?.Invoke(new IPEndPoint(address, _lookupPort));
            return true;
        }

        /// <summary>An IPv4 address where the name has one (the usual home network), else its first IPv6 one.</summary>
        private static IPAddress? Reachable(IPAddress[] addresses)
        {
            IPAddress? v6 = null;
            foreach (var a in addresses)
            {
                if (a.AddressFamily == AddressFamily.InterNetwork)
                {
                    return a;
                }
                v6 ??= a.AddressFamily == AddressFamily.InterNetworkV6 ? a : null;
            }
            return v6;
        }

        public void ReportUnreachable() => _handler?.OnDisconnected(-1, NetLoss.Unreachable, ReadOnlySpan<byte>.Empty);

        public void OnPeerConnected(NetPeer peer)
        {
            if (IsMeeting(peer) || IsAbandoned(peer))
            {
                return;
            }
            Reached(peer);
            _connectedAt[peer.Id] = System.Diagnostics.Stopwatch.GetTimestamp();
            if (_trips.TryGetValue(peer.Id, out var trips))
            {
                // The number of a peer that left is given to the next one: its pings are not this one's.
                trips.Clear();
            }
            else
            {
                _trips[peer.Id] = new RoundTripSamples();
            }
            _handler?.OnConnected(peer.Id);
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
        {
            if (IsMeeting(peer))
            {
                MeetingClosed(info);
                return;
            }
            if (IsAbandoned(peer))
            {
                return;
            }
            var why = info.Reason switch
            {
                DisconnectReason.ConnectionRejected => NetLoss.Refused,
                DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable
                    or DisconnectReason.UnknownHost => NetLoss.Unreachable,
                DisconnectReason.Timeout => NetLoss.Silent,
                _ => NetLoss.Closed,
            };
            var reason = info.AdditionalData is { } data && data.AvailableBytes is > 0 and <= MaxHello
                ? data.GetRemainingBytesSpan()
                : ReadOnlySpan<byte>.Empty;
            _handler?.OnDisconnected(peer.Id, why, reason);
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            if (IsMeeting(peer))
            {
                MeetingSaid(reader.GetRemainingBytesSpan());
                return;
            }
            if (channelNumber > (byte)NetChannel.Match || deliveryMethod != DeliveryMethod.ReliableOrdered)
            {
                // Nothing of ours goes any other way; the handler counts it as a malformed message.
                _handler?.OnMessage(peer.Id, (NetChannel)255, ReadOnlySpan<byte>.Empty);
                return;
            }
            _handler?.OnMessage(peer.Id, (NetChannel)channelNumber, reader.GetRemainingBytesSpan());
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
            if (_handler is null || reader.AvailableBytes > MaxHello || MeetingAnswered(remoteEndPoint, reader))
            {
                return;
            }
            if (messageType == UnconnectedMessageType.Broadcast && _answerDiscovery)
            {
                var length = _handler.AnswerDiscovery(_answer);
                if (length > 0)
                {
                    Manager.SendUnconnectedMessage(_answer, 0, length, remoteEndPoint);
                }
                return;
            }
            if (messageType == UnconnectedMessageType.BasicMessage)
            {
                var address = remoteEndPoint.Address.IsIPv4MappedToIPv6 ? remoteEndPoint.Address.MapToIPv4() : remoteEndPoint.Address;
                _handler.OnPartyFound(address.ToString(), remoteEndPoint.Port, reader.GetRemainingBytesSpan());
            }
        }

        /// <summary>Each ping that comes back: the library gives half its round trip.</summary>
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
            if (_trips.TryGetValue(peer.Id, out var trips))
            {
                trips.Add(2 * latency);
            }
        }

        public void OnConnectionRequest(ConnectionRequest request)
        {
            if (_handler is null || !_listening || request.Data.AvailableBytes > MaxHello)
            {
                request.Reject();
                return;
            }
            _handler.OnRequest(new UdpRequest(request, RouteOf(request.RemoteEndPoint)), request.Data.GetRemainingBytesSpan());
        }
    }

    private sealed class UdpRequest(ConnectionRequest request, NetRoute route) : NetRequest
    {
        public override NetRoute Route => route;

        public override string Address => request.RemoteEndPoint.ToString();

        /// <summary>
        /// The machine's address without its port; for a relayed machine the server's port as well,
        /// since every relayed machine comes from the server's address, each from a port of its own,
        /// and the server has held each to its own rate already.
        /// </summary>
        public override string Origin => route == NetRoute.Relayed ? Address
            : (request.RemoteEndPoint.Address.IsIPv4MappedToIPv6 ? request.RemoteEndPoint.Address.MapToIPv4() : request.RemoteEndPoint.Address).ToString();

        public override int Accept() => request.Accept().Id;

        public override void Reject(ReadOnlySpan<byte> reason) => request.Reject(reason.ToArray());
    }
}
