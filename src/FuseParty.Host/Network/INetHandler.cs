namespace FuseParty.Host.Network;

/// <summary>What a network endpoint reports, called from <see cref="INetEndpoint.Poll"/> on the caller's thread.</summary>
public interface INetHandler
{
    /// <summary>A machine asks to connect, with its hello; the handler accepts or rejects it before returning.</summary>
    void OnRequest(NetRequest request, ReadOnlySpan<byte> hello);

    void OnConnected(int peer);

    void OnDisconnected(int peer, NetLoss why, ReadOnlySpan<byte> reason);

    void OnMessage(int peer, NetChannel channel, ReadOnlySpan<byte> data);

    /// <summary>A party answered a discovery broadcast.</summary>
    void OnPartyFound(string address, int port, ReadOnlySpan<byte> answer);

    /// <summary>Writes this machine's answer to a discovery broadcast; 0 for none.</summary>
    int AnswerDiscovery(Span<byte> answer);

    /// <summary>The meeting server's word on this host's registration: its code, or why there is none (any more).</summary>
    void OnMeeting(MeetingNews news, string? code, MeetingRefusal why)
    {
    }
}
