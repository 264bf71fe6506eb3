using FuseParty.Host.Network;

namespace FuseParty.Tests.Meeting;

/// <summary>
/// One machine on the real network, as the game drives its endpoint: a host that lets every machine
/// in and notes how each came, or a joiner by code, each keeping a journal of what it heard.
/// </summary>
internal sealed class RelayMachine : INetHandler, IDisposable
{
    private INetEndpoint? _endpoint;

    private RelayMachine(INetEndpoint endpoint) => _endpoint = endpoint;

    /// <summary>A host on a free port, registered with the meeting server on 127.0.0.1:<paramref name="meetingPort"/>.</summary>
    public static RelayMachine Host(int meetingPort)
    {
        var machine = new RelayMachine(new UdpNetwork().Listen(0, answerDiscovery: false));
        machine._endpoint!.Register("127.0.0.1", meetingPort, null);
        return machine;
    }

    /// <summary>A joiner of the party of <paramref name="code"/> whose punch never connects, as behind a router that changes its port for every address.</summary>
    public static RelayMachine Joiner(int meetingPort, string code, bool punches = false) =>
        new(new UdpNetwork { Punch = punches }.ConnectByCode("127.0.0.1", meetingPort, code, "hello"u8));

    public string? Code { get; private set; }

    /// <summary>As a host: each machine let in, where it seemed to come from and how.</summary>
    public List<(int Peer, string Address, string Origin, NetRoute Route)> Requests { get; } = new();

    public List<int> Connected { get; } = new();

    public List<(int Peer, NetLoss Why, byte[] Reason)> Lost { get; } = new();

    public List<(int Peer, byte[] Data)> Heard { get; } = new();

    public void Poll() => _endpoint?.Poll(this);

    public void Send(int peer, ReadOnlySpan<byte> data)
    {
        _endpoint!.Send(peer, NetChannel.Lobby, data);
        _endpoint.Flush();
    }

    public void OnRequest(NetRequest request, ReadOnlySpan<byte> hello) => Requests.Add((request.Accept(), request.Address, request.Origin, request.Route));

    public void OnConnected(int peer) => Connected.Add(peer);

    public void OnDisconnected(int peer, NetLoss why, ReadOnlySpan<byte> reason) => Lost.Add((peer, why, reason.ToArray()));

    public void OnMessage(int peer, NetChannel channel, ReadOnlySpan<byte> data) => Heard.Add((peer, data.ToArray()));

    public void OnPartyFound(string address, int port, ReadOnlySpan<byte> answer)
    {
    }

    public int AnswerDiscovery(Span<byte> answer) => 0;

    public void OnMeeting(MeetingNews news, string? code, MeetingRefusal why) => Code = news == MeetingNews.Registered ? code : Code;

    /// <summary>Closes the machine's socket, as a player leaving does.</summary>
    public void Dispose()
    {
        _endpoint?.Dispose();
        _endpoint = null;
    }
}
