using FuseParty.Host.Network;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// The search for parties broadcasts on the machine's real network, so only the window a person plays
/// in may do it: a headless run, a bot or a test that reaches the join screen must stay silent there.
/// </summary>
public sealed class LocalBroadcastTests
{
    [Fact]
    public void AHeadlessSceneNeverBroadcastsOnTheLocalNetwork()
    {
        using var host = new TestHost();

        var network = Assert.IsType<UdpNetwork>(host.Scene.Network);

        Assert.False(network.LocalBroadcast);
        Assert.False(new UdpNetwork().LocalBroadcast);
    }
}
