namespace FuseParty.Host.Network;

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
