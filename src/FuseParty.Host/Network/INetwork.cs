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

    /// <summary>
    /// Starts joining the party of <paramref name="code"/> through the meeting server at
    /// <paramref name="meetingHost"/>:<paramref name="meetingPort"/>: once introduced, the endpoint
    /// connects to the host directly with the hello; the outcome comes through the handler as for
    /// <see cref="Connect"/> (a server that cannot be reached as <see cref="NetLoss.MeetingUnreachable"/>).
    /// </summary>
    INetEndpoint ConnectByCode(string meetingHost, int meetingPort, string code, ReadOnlySpan<byte> hello) =>
        throw new NetworkException("this network has no meeting servers");
}
