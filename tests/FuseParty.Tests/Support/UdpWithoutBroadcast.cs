using FuseParty.Host.Network;

namespace FuseParty.Tests.Support;

/// <summary>
/// Real UDP for hosting and joining, for the tests that play over 127.0.0.1; the local network's search
/// sends nothing and hears nothing, and a host answers no broadcast.
/// </summary>
internal sealed class UdpWithoutBroadcast(UdpNetwork? udp = null) : INetwork
{
    private readonly UdpNetwork _udp = udp ?? new();

    public INetEndpoint Listen(int port, bool answerDiscovery) => _udp.Listen(port, answerDiscovery: false);

    public INetEndpoint Connect(string host, int port, ReadOnlySpan<byte> hello) => _udp.Connect(host, port, hello);

    public INetEndpoint Discoverer() => new Silent();

    public INetEndpoint ConnectByCode(string meetingHost, int meetingPort, string code, ReadOnlySpan<byte> hello) =>
        _udp.ConnectByCode(meetingHost, meetingPort, code, hello);

    private sealed class Silent : INetEndpoint
    {
        public void Poll(INetHandler handler)
        {
        }

        public void Send(int peer, NetChannel channel, ReadOnlySpan<byte> data)
        {
        }

        public void Flush()
        {
        }

        public void Disconnect(int peer, ReadOnlySpan<byte> reason)
        {
        }

        public double RoundTripMs(int peer) => 0;

        public void Broadcast(int port, ReadOnlySpan<byte> data)
        {
        }

        public void Dispose()
        {
        }
    }
}
