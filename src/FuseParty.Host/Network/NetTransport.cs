namespace FuseParty.Host.Network;

/// <summary>
/// The two reliable ordered channels a party speaks on: the lobby's (seats, set-up) and the match's
/// (start, inputs, hashes), so a busy match never holds a lobby message up, nor the other way round.
/// </summary>
public enum NetChannel : byte
{
    Lobby = 0,
    Match = 1,
}

/// <summary>Why a connection ended.</summary>
public enum NetLoss
{
    /// <summary>The other side closed it on purpose.</summary>
    Closed,

    /// <summary>Nothing came from the other side for the silence limit.</summary>
    Silent,

    /// <summary>The host could not be reached at all.</summary>
    Unreachable,

    /// <summary>The host answered the connection request with a refusal (its reason is given).</summary>
    Refused,
}

/// <summary>A connection request waiting for the host's answer; answered inside the handler's call.</summary>
public abstract class NetRequest
{
    public abstract string Address { get; }

    /// <summary>The address without its port: a machine that asks again from another port is still the same machine.</summary>
    public virtual string Origin => Address;

    /// <summary>Accepts the request; returns the new peer's id.</summary>
    public abstract int Accept();

    public abstract void Reject(ReadOnlySpan<byte> reason);
}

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
}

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
}

/// <summary>Opens endpoints: real UDP on the machine, or an in-process network in tests.</summary>
public interface INetwork
{
    /// <summary>Opens a host on the port; throws <see cref="NetworkException"/> when it cannot (port in use).</summary>
    INetEndpoint Listen(int port, bool answerDiscovery);

    /// <summary>Starts connecting to a host; the outcome comes through the handler.</summary>
    INetEndpoint Connect(string host, int port, ReadOnlySpan<byte> hello);

    /// <summary>An endpoint that only sends discovery broadcasts and hears their answers.</summary>
    INetEndpoint Discoverer();
}

public sealed class NetworkException(string message, Exception? inner = null) : Exception(message, inner);
