using System.Net;
using System.Net.Sockets;
using FuseParty.Host.Logging;
using FuseParty.Host.Network;
using LiteNetLib;

namespace FuseParty.Meeting;

/// <summary>
/// The meeting server: a party code maps to its host while the host stays connected, and a joiner
/// who names the code is introduced to the host through the punch module (each side learns the
/// other's inside and outside address and sends to both, and the two connect directly). Where they
/// have not connected within a few seconds the joiner asks for a relay, and the server passes that
/// pair's datagrams on unread (<see cref="MeetingRelay"/>). It keeps no game state. Every event is
/// handled on the thread that calls <see cref="Poll"/>.
/// </summary>
public sealed partial class MeetingServer : IDisposable, INetEventListener, INatPunchListener
{
    private readonly MeetingLimits _limits;
    private readonly Func<double> _now;
    private readonly MeetingLog _log;
    private readonly HostLog _hostLog;
    private readonly Dictionary<string, Party> _byCode = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Party> _byPeer = new();
    private readonly Queue<Introduction> _pending = new();
    private readonly AddressRateLimit _registers;
    private readonly AddressRateLimit _joins;
    private readonly AddressRateLimit _misses;
    private readonly byte[] _message = new byte[MeetingWire.MaxMessage];
    private readonly MeetingRelay _relay;

    /// <param name="now">Seconds on a clock that only goes forward; the machine's own unless a test sets one.</param>
    public MeetingServer(MeetingLimits limits, HostLog log, Func<double>? now = null)
    {
        _limits = limits;
        _hostLog = log;
        _now = now ?? (() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
        _log = new MeetingLog(log, limits.LogLinesPerKind, limits.LogWindowSeconds);
        _registers = new AddressRateLimit(limits.RegisterBurst, limits.RegisterSecondsPerTry, limits.MaxAddresses);
        _joins = new AddressRateLimit(limits.JoinBurst, limits.JoinSecondsPerTry, limits.MaxAddresses);
        _misses = new AddressRateLimit(limits.MissBurst, limits.MissSecondsPerTry, limits.MaxAddresses);
        _relay = new MeetingRelay(limits, _log, log);
        Manager = new NetManager(this)
        {
            ChannelsCount = 1,
            DisconnectTimeout = UdpNetwork.SilenceLimitMs,
            NatPunchEnabled = true,
            UnconnectedMessagesEnabled = true,
            UpdateTime = 5,
            AutoRecycle = true,
            IPv6Enabled = true,
        };
        Manager.NatPunchModule.Init(this);
    }

    internal NetManager Manager { get; }

    /// <summary>The port the server listens on, once started.</summary>
    public int Port => Manager.LocalPort;

    /// <summary>Parties open now.</summary>
    public int Parties => _byCode.Count;

    /// <summary>Introductions under way now.</summary>
    public int Pending => _pending.Count;

    /// <summary>Introductions made since the start.</summary>
    public long Introductions { get; private set; }

    /// <summary>Registrations asked for since the start, refused ones included.</summary>
    public long RegistrationsHeard { get; private set; }

    /// <summary>Joins asked for since the start, refused ones included.</summary>
    public long JoinsHeard { get; private set; }

    /// <summary>Messages dropped as out of form since the start.</summary>
    public long Malformed { get; private set; }

    /// <summary>Parties with a relay open now.</summary>
    public int RelayedNow => _relay.PartiesNow;

    /// <summary>Parties that came to be relayed since the start.</summary>
    public long RelayedTotal => _relay.PartiesTotal;

    /// <summary>Relayed machines now, over all parties: each holds two of the server's ports.</summary>
    public int RelayedMachines => _relay.Pairs;

    /// <summary>Datagrams and their bytes passed on by the relays since the start.</summary>
    public long RelayedDatagrams => _relay.Datagrams;

    public long RelayedBytes => _relay.Bytes;

    /// <summary>Datagrams the relays dropped since the start because their party was over its bytes a second.</summary>
    public long RelayDroppedOverCap => _relay.DroppedOverCap;

    /// <summary>The joiner's and the host's port of each relay open now, for tests.</summary>
    internal List<(int Joiner, int Host)> RelayPorts() => _relay.Ports();

    /// <summary>The most addresses any one rate table holds now.</summary>
    public int RateAddresses => Math.Max(_registers.Count, Math.Max(_joins.Count, _misses.Count));

    /// <summary>Opens the port (0 for any free one); throws <see cref="NetworkException"/> when it cannot.</summary>
    public void Start(int port)
    {
        if (!Manager.Start(IPAddress.Any, IPAddress.IPv6Any, port))
        {
            throw new NetworkException($"port {port} cannot be opened (another program may use it)");
        }
        var relaying = _limits.Relay
            ? $"relaying on: up to {_limits.MaxRelayed} parties at {_limits.RelayBytesPerSecond} bytes a second each"
            : "relaying off";
        _hostLog.Info($"Meeting server on UDP port {Port}: up to {_limits.MaxParties} parties, {_limits.MaxPending} introductions under way; {relaying}.");
    }

    /// <summary>Handles everything that arrived, and lets introductions whose time is up go.</summary>
    public void Poll()
    {
        Manager.PollEvents();
        Manager.NatPunchModule.PollEvents();
        var now = _now();
        while (_pending.Count > 0 && _pending.Peek().Ends <= now)
        {
            _pending.Dequeue().Party.Pending--;
        }
        _relay.Poll(now);
        _log.Tick(now);
    }

    /// <summary>The code of the party hosted from <paramref name="outside"/>, for tests and the benchmark.</summary>
    internal string? CodeOf(IPEndPoint outside)
    {
        foreach (var party in _byCode.Values)
        {
            if (party.Outside.Equals(outside))
            {
                return party.Code;
            }
        }
        return null;
    }

    public void Dispose()
    {
        Manager.Stop(sendDisconnectMessages: true);
        _relay.Dispose();
    }

    /// <summary>
    /// The key an address is counted under: an IPv4 address as it is, an IPv6 one by its first 64
    /// bits, since one home is given a whole /64 and could otherwise try from as many addresses.
    /// </summary>
    internal static string RateKey(IPEndPoint from)
    {
        var address = from.Address.IsIPv4MappedToIPv6 ? from.Address.MapToIPv4() : from.Address;
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }

    private sealed class Party(string code, int peer, IPEndPoint inside, IPEndPoint outside)
    {
        public string Code { get; } = code;
        public int Peer { get; } = peer;
        public IPEndPoint Inside { get; } = inside;
        public IPEndPoint Outside { get; } = outside;
        public int Pending { get; set; }
    }

    /// <summary>An introduction under way: the joiner it was made for may ask for a relay while it lasts, once.</summary>
    private sealed class Introduction(Party party, IPEndPoint joiner, double ends)
    {
        public Party Party { get; } = party;
        public IPEndPoint Joiner { get; } = joiner;
        public double Ends { get; } = ends;
        public bool Relayed { get; set; }
    }
}
