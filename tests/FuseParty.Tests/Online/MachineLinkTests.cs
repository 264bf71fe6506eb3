/*
 * Checks how PartyAddress.OnLocalNetwork sorts the text of an address, with rows on both sides of
 * the range limits.
 */
using FuseParty.Game.Online;

namespace FuseParty.Tests.Online;

/// <summary>Which machines the lobby says are on the host's own network: the address a machine asked in from.</summary>
public sealed class MachineLinkTests
{
    [Theory]
    [InlineData("192.168.1.5", true)]
    [InlineData("10.20.30.40", true)]
    [InlineData("172.16.0.1", true)]
    [InlineData("172.31.255.254", true)]
    [InlineData("127.0.0.1", true)]
    [InlineData("169.254.10.1", true)]
    [InlineData("::1", true)]
    [InlineData("fe80::1", true)]
    [InlineData("fd12:3456::7", true)]
    [InlineData("::ffff:192.168.1.5", true)]
    [InlineData("172.15.255.255", false)]
    [InlineData("172.32.0.1", false)]
    [InlineData("192.169.0.1", false)]
    [InlineData("11.0.0.1", false)]
    [InlineData("203.0.113.7", false)]
    [InlineData("2001:db8::7", false)]
    [InlineData("::ffff:203.0.113.7", false)]
    [InlineData("loop", false)]
    [InlineData("", false)]
    public void AMachineFromAPrivateLoopbackOrLinkLocalAddressIsOnTheLocalNetwork(string origin, bool local) =>
        Assert.Equal(local, PartyAddress.OnLocalNetwork(origin));
}
