namespace FuseParty.Host.Network;

/// <summary>One machine's end of a party's network: a host listening, or a client connected to its host.</summary>
public interface INetEndpoint : IDisposable
{
    /// <summary>Delivers everything that arrived since the last call to the handler.</summary>
    void Poll(INetHandler handler);

    /// <summary>Sends on a reliable ordered channel; nothing is sent to a peer that is gone.</summary>
    void Send(int peer, NetChannel channel, ReadOnlySpan<byte> data);

    /// <summary>Sends what was queued now instead of at the transport's next round.</summary>
    void Flush();

    void Disconnect(int peer, ReadOnlySpan<byte> reason);

    /// <summary>The measured round trip to the peer in milliseconds; -1 while it is still being measured.</summary>
    double RoundTripMs(int peer);

    /// <summary>Asks the local network for parties on this port.</summary>
    void Broadcast(int port, ReadOnlySpan<byte> data);

    /// <summary>
    /// Registers the party this host endpoint listens for with a meeting server, asking for
    /// <paramref name="code"/> (null for one the server assigns); the answer comes through
    /// <see cref="INetHandler.OnMeeting"/>. The registration lasts while the endpoint is open.
    /// </summary>
    void Register(string meetingHost, int meetingPort, string? code) =>
        throw new NetworkException("this network has no meeting servers");
}
