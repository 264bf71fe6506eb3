/*
 * Wraps the real UDP network for tests, passing hosting and joining through while turning the
 * search for parties off at both ends: hosts do not answer it, and the searching endpoint is an
 * empty one.
 */
using FuseParty.Host.Network;

namespace FuseParty.Tests.Online;

/// <summary>Real UDP for hosting and joining; the local network's search sends nothing and hears nothing.</summary>
internal sealed class UdpWithoutBroadcast : INetwork
{
    private readonly UdpNetwork _udp = new();

    /// <summary>
    /// The caller's answerDiscovery is ignored on purpose, so a host made here stays silent even
    /// when asked to answer.
    /// </summary>
    public INetEndpoint Listen(int port, bool answerDiscovery) => _udp.Listen(port, answerDiscovery: false);

    public INetEndpoint Connect(string host, int port, ReadOnlySpan<byte> hello) => _udp.Connect(host, port, hello);

    public INetEndpoint Discoverer() => new Silent();

    private sealed class Silent : INetEndpoint
    {
        /// <summary>
        /// No handler method is called, so a search through this endpoint finds no party.
        /// </summary>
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
