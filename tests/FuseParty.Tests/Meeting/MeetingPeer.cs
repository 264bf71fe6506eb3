using System.Net;
using FuseParty.Host.Network;
using LiteNetLib;

namespace FuseParty.Tests.Meeting;

/// <summary>
/// One machine as the meeting server sees it: a real LiteNetLib socket on a loopback address of its
/// own (127.0.0.x, so the server counts each as another home), which registers a party, asks to join
/// one, or sends whatever a test wants, and keeps a journal of what came back.
/// </summary>
internal sealed class MeetingPeer : IDisposable
{
    private readonly EventBasedNetListener _events = new();
    private readonly EventBasedNatPunchListener _punch = new();

    public MeetingPeer(string address = "127.0.0.1")
    {
        Manager = new NetManager(_events) { NatPunchEnabled = true, UnconnectedMessagesEnabled = true, UpdateTime = 5, DisconnectTimeout = UdpNetwork.SilenceLimitMs };
        Manager.NatPunchModule.Init(_punch);
        if (!Manager.Start(IPAddress.Parse(address), IPAddress.IPv6None, 0))
        {
            throw new InvalidOperationException($"no UDP port on {address}");
        }
        Inside = new IPEndPoint(IPAddress.Parse(address), Manager.LocalPort);
        _events.ConnectionRequestEvent += request =>
        {
            // As a host: a joiner knocks on the punched hole with its own hello.
            Knocks.Add(request.RemoteEndPoint);
            request.Accept();
        };
        _events.PeerConnectedEvent += peer => Connected.Add(peer);
        _events.PeerDisconnectedEvent += (peer, info) =>
        {
            if (info.AdditionalData is { AvailableBytes: > 0 } data && MeetingWire.TryReadRefusal(data.GetRemainingBytesSpan(), out var why))
            {
                Refusals.Add(why);
            }
        };
        _events.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            if (MeetingWire.TryReadCode(reader.GetRemainingBytesSpan(), out var code))
            {
                Code = code;
            }
        };
        _events.NetworkReceiveUnconnectedEvent += (from, reader, type) =>
        {
            // Reading the rest moves the reader to its end: read once.
            var said = reader.GetRemainingBytesSpan();
            if (MeetingWire.TryReadRefusal(said, out var why))
            {
                Refusals.Add(why);
            }
            if (MeetingWire.TryReadRelayOffer(said, out var port, out _))
            {
                Offers.Add(port);
            }
        };
        _punch.NatIntroductionSuccess += (target, type, token) => Introduced.Add(target);
    }

    public NetManager Manager { get; }

    public IPEndPoint Inside { get; }

    /// <summary>The code the server gave this host.</summary>
    public string? Code { get; private set; }

    public List<MeetingRefusal> Refusals { get; } = new();

    /// <summary>The ports of the relays the server offered this joiner.</summary>
    public List<int> Offers { get; } = new();

    /// <summary>The addresses the punch module reached, one per side that answered.</summary>
    public List<IPEndPoint> Introduced { get; } = new();

    /// <summary>Connection requests this machine was sent (as a host), by their senders.</summary>
    public List<IPEndPoint> Knocks { get; } = new();

    public List<NetPeer> Connected { get; } = new();

    /// <summary>Registers a party from this socket, asking for <paramref name="code"/> or for one to be assigned.</summary>
    public void Register(int serverPort, string? code = null)
    {
        var hello = new byte[MeetingWire.MaxMessage];
        var n = MeetingWire.WriteRegister(hello, code, Inside);
        SendHello(serverPort, hello.AsSpan(0, n));
    }

    /// <summary>Connects to the server with any hello at all, the form a stranger might send.</summary>
    public void SendHello(int serverPort, ReadOnlySpan<byte> hello) =>
        Manager.Connect(new IPEndPoint(IPAddress.Loopback, serverPort), hello);

    public void Join(int serverPort, string code) => AskIntroduction(serverPort, MeetingWire.JoinToken(code));

    public void AskIntroduction(int serverPort, string token) =>
        Manager.NatPunchModule.SendNatIntroduceRequest(new IPEndPoint(IPAddress.Loopback, serverPort), token);

    /// <summary>Asks for the relay of an introduction to the party of <paramref name="code"/>, as a joiner whose punch did not connect.</summary>
    public void AskRelay(int serverPort, string code)
    {
        var ask = new byte[MeetingWire.MaxMessage];
        var n = MeetingWire.WriteRelayAsk(ask, code);
        Manager.SendUnconnectedMessage(ask, 0, n, new IPEndPoint(IPAddress.Loopback, serverPort));
    }

    public void Leave() => Manager.DisconnectAll();

    public void Poll()
    {
        Manager.PollEvents();
        Manager.NatPunchModule.PollEvents();
    }

    public void Dispose() => Manager.Stop();
}
