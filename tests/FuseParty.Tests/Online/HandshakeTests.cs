/*
 * Checks what a host does with a machine that asks to join: it refuses one whose code, version,
 * platform or seat count does not fit, and numbers the seats of those it takes. The refusal tests
 * open the host's lobby, press a key for each seat and call Host, ready the joiner likewise, then
 * call Join and run the machines until the joiner's State leaves Connecting. Version and Platform
 * are set before Join, so that the host judges the changed values. The last test needs no machines
 * and covers how a typed address is split into host and port.
 */
using System.Runtime.InteropServices;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Logging;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

public sealed class HandshakeTests
{
    public enum Mismatch
    {
        Code,
        Version,
        Platform,
        FullParty,
    }

    [Theory]
    [InlineData(Mismatch.Code, "Wrong party code")]
    [InlineData(Mismatch.Version, "Another game version (the host has 1.4.0, this machine 1.3.9)")]
    [InlineData(Mismatch.Platform, "Another platform (the host runs Linux X64, this machine Windows X64)")]
    [InlineData(Mismatch.FullParty, "The party is full")]
    public void AMachineThatDoesNotFitThePartyIsRefusedWithTheReasonOnBothSides(Mismatch mismatch, string reason)
    {
        using var m = new OnlineMachines(2);
        for (var i = 0; i < 2; i++)
        {
            // Fixed values on both machines let the expected reasons be literal text and leave the
            // case under test as the only difference.
            m.Online(i).Version = "1.4.0";
            m.Online(i).Platform = "Linux X64";
        }
        var host = m.Machines[0];
        m.Use(0);
        host.OpenLobby();
        // Three seats here and two on the joiner make 5, one more than fits; the seat numbering
        // test below shows that 4 are taken. The other cases have 1 + 1 seats, so size cannot be
        // what refuses them.
        host.PressKeys(mismatch == Mismatch.FullParty ? [0, 1, 2] : [0]);
        Assert.True(m.Online(0).Host(OnlineMachines.Port, OnlineMachines.Code));
        var joiner = m.Machines[1];
        m.Use(1);
        joiner.OpenLobby();
        joiner.PressKeys(mismatch == Mismatch.FullParty ? [0, 1] : [0]);
        var client = m.Online(1);
        if (mismatch == Mismatch.Version)
        {
            client.Version = "1.3.9";
        }
        if (mismatch == Mismatch.Platform)
        {
            client.Platform = "Windows X64";
        }
        // The right code is sent in lower case. If the host compared case, the version, platform
        // and full party cases would fail with "Wrong party code" instead of their own reason.
        Assert.True(client.Join(LoopbackNetwork.Address + ":" + OnlineMachines.Port, mismatch == Mismatch.Code ? "ZZZZZZ" : OnlineMachines.Code.ToLowerInvariant()));

        // Waiting for any state but Connecting, not for Refused, means that a joiner let in by
        // mistake fails at the assertion below with its actual state.
        m.RunUntil(() => m.Online(1).State != OnlineState.Connecting, 30, "the host's answer");

        Assert.Equal(OnlineState.Refused, m.Online(1).State);
        Assert.Equal(reason, m.Online(1).RefusedReason);
        // The count includes the host itself, so 1 means the refused machine was not added.
        Assert.Equal(1, m.Online(0).MachineCount);
        // The lobby's notices show these to the players; the logs keep them on both sides.
        Assert.True(m.Machines[1].Screens.Host.MemoryLog.Contains(LogLevel.Warning, "The host refused this machine: " + reason + "."));
        Assert.True(m.Machines[0].Screens.Host.MemoryLog.Contains(LogLevel.Warning, "Refused a machine at loop: " + reason + "."));
    }

    public enum Other
    {
        Processor,
        PatchVersion,
    }

    /// <summary>The host keeps what this build says of itself; the joiner differs only in its processor, or only in the version's last number.</summary>
    [Theory]
    [InlineData(Other.Processor)]
    [InlineData(Other.PatchVersion)]
    public void AMachineOfTheSameSystemWithAnotherProcessorOrVersionIsRefused(Other other)
    {
        using var m = new OnlineMachines(2);
        var host = m.Online(0);
        // Picks a processor this machine does not have: X64 on Arm64, and Arm64 on everything
        // else.
        var processor = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? Architecture.X64 : Architecture.Arm64;
        var joinerPlatform = JoinHello.PlatformName(processor);
        var v = Version.Parse(host.Version);
        // Build is the third number in .NET's Version, so 1.4.0 becomes 1.4.1. Version.Parse
        // throws on a suffix such as "-beta", so this needs a purely numeric host version.
        var joinerVersion = new Version(v.Major, v.Minor, v.Build + 1).ToString(3);
        var reason = other == Other.Processor
            ? "Another platform (the host runs " + host.Platform + ", this machine " + joinerPlatform + ")"
            : "Another game version (the host has " + host.Version + ", this machine " + joinerVersion + ")";
        m.Use(0);
        m.Machines[0].OpenLobby();
        m.Machines[0].PressKeys(0);
        Assert.True(host.Host(OnlineMachines.Port, OnlineMachines.Code));
        m.Use(1);
        m.Machines[1].OpenLobby();
        m.Machines[1].PressKeys(0);
        var client = m.Online(1);
        if (other == Other.Processor)
        {
            client.Platform = joinerPlatform;
        }
        else
        {
            client.Version = joinerVersion;
        }
        Assert.True(client.Join(LoopbackNetwork.Address + ":" + OnlineMachines.Port, OnlineMachines.Code));

        m.RunUntil(() => m.Online(1).State != OnlineState.Connecting, 30, "the host's answer");

        Assert.Equal(OnlineState.Refused, m.Online(1).State);
        Assert.Equal(reason, m.Online(1).RefusedReason);
        Assert.Equal(1, m.Online(0).MachineCount);
    }

    [Fact]
    public void AJoinersNameAndVersionReachTheHostsLogWithTheirBidirectionalControlsEscaped()
    {
        using var m = new OnlineMachines(2);
        m.HostWithAJoinerReady();
        // Read raw, "Bob\u202Eexe.gnp" shows as "Bobpng.exe", and the rest of the line runs backwards.
        m.Online(1).MachineName = "Bob\u202Eexe.gnp\u2066";
        // This version differs from the host's, so the join is refused, and the reason quotes it:
        // that is how these characters reach the host's log.
        m.Online(1).Version = "0.0.1\u200F\u061C";
        Assert.True(m.Online(1).Join(LoopbackNetwork.Address + ":" + OnlineMachines.Port, OnlineMachines.Code));

        m.RunUntil(() => m.Online(1).State != OnlineState.Connecting, 30, "the host's answer");

        var lines = m.Machines[0].Screens.Host.MemoryLog.Lines;
        Assert.Contains(lines, l => l.Message.Contains("this machine 0.0.1\\u200F\\u061C)", StringComparison.Ordinal));
        // IndexOfAny takes the string as a set of characters, so a single raw control character in
        // any line fails this.
        Assert.DoesNotContain(lines, l => l.Message.AsSpan().IndexOfAny("\u202E\u2066\u200F\u061C") >= 0);

        // Now the right version: the name goes into the line that says it joined.
        m.Online(1).Version = m.Online(0).Version;
        m.Use(1);
        m.Online(1).Leave();
        Assert.True(m.Online(1).Join(LoopbackNetwork.Address + ":" + OnlineMachines.Port, OnlineMachines.Code));
        m.RunUntil(() => m.Online(1).State == OnlineState.Joined, 30, "the join");

        Assert.True(m.Machines[0].Screens.Host.MemoryLog.Contains(LogLevel.Info, "Bob\\u202Eexe.gnp\\u2066 joined the party"));
        Assert.DoesNotContain(lines, l => l.Message.AsSpan().IndexOfAny("\u202E\u2066\u200F\u061C") >= 0);
    }

    [Fact]
    public void TheRightCodeIsTakenInAnyCaseAndSeatsAreNumberedAcrossMachinesWithTheHostsFirst()
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 2, 1]);

        for (var i = 0; i < 3; i++)
        {
            var o = m.Online(i);
            Assert.Equal(4, o.SeatCount);
            // With 1, 2 and 1 seats, seat 0 is the host's, seats 1 and 2 belong to machine 1 and
            // seat 3 to machine 2. Each machine must give the same answer.
            Assert.Equal([0, 1, 1, 2], new[] { o.MachineOfSeat(0), o.MachineOfSeat(1), o.MachineOfSeat(2), o.MachineOfSeat(3) });
        }
        Assert.True(m.Online(1).IsLocalSeat(1) && m.Online(1).IsLocalSeat(2) && !m.Online(1).IsLocalSeat(0));
        Assert.Equal(PartyDevice.Remote, m.Party(0).seats[3].Device);
        Assert.False(m.Online(1).CanStartHere);
    }

    [Theory]
    [InlineData("192.168.1.5:27016", "192.168.1.5", 27016, true)]
    [InlineData("  gamebox:4000 ", "gamebox", 4000, true)]
    [InlineData("gamebox", "gamebox", 27015, true)]
    [InlineData("[fe80::1]:27020", "fe80::1", 27020, true)]
    [InlineData("gamebox:0", "gamebox", 0, false)]
    [InlineData("gamebox:port", "gamebox", 0, false)]
    [InlineData("", "", 27015, false)]
    public void AnAddressIsReadAsHostAndPort(string text, string host, int port, bool valid)
    {
        // A missing port becomes 27015, outer spaces are trimmed and IPv6 brackets are dropped.
        // Port 0, a port that is no number and empty text are refused; the host and port in those
        // rows are not compared.
        Assert.Equal(valid, PartyAddress.TryParse(text, out var h, out var p));
        if (valid)
        {
            Assert.Equal((host, port), (h, p));
        }
    }
}
