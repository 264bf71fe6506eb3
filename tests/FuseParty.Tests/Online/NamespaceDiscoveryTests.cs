using System.Diagnostics;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Input;
using FuseParty.Host.Network;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// The join screen finds a party on the local network by broadcasting, and only inside network
/// namespaces the test makes may anything broadcast: two games in this process, the host's network
/// end opened inside one namespace and the friend's inside another, on the same slow network as the
/// party runs. Packets take real time, so the turns run until the party shows up or a few seconds pass.
/// </summary>
[Collection(RealTimeAlone.Name)]
public sealed class NamespaceDiscoveryTests
{
    private const int PartyPort = 27100;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    [NamespaceFact]
    public void TheJoinScreenListsAPartyFoundOnTheLocalNetworkAndJoinsItFromTheList()
    {
        using var net = new NetNamespaces(2, oneWayMs: 20, jitterMs: 5, lossPercent: 0);
        using var m = new OnlineMachines(2);
        for (var i = 0; i < 2; i++)
        {
            // A house's network has a way out; without one the system will not send to 255.255.255.255.
            // Here it leads only to the other namespaces on the test's own switch.
            net.InNamespace(i, "ip", "route", "add", "default", "dev", "tap0");
            m.Use(i);
            m.Machines[i].Screens.Scene.Network = new InNamespace(net, i);
            Assert.True(OptionsManager.Instance!.SetOnlinePort(PartyPort));
        }
        var host = m.Machines[0];
        var guest = m.Machines[1];
        m.Online(0).MachineName = "den";
        m.Use(0);
        host.OpenLobby();
        host.PressKeys(0);
        host.Screens.Press(host.Lobby.hostOnline!);
        Assert.Equal(OnlineState.Hosting, m.Online(0).State);

        m.Use(1);
        guest.OpenLobby();
        guest.PressKeys(0);
        guest.Screens.Press(guest.Lobby.joinOnline!);
        var join = guest.Screens.Ui.uiJoin!;
        RunUntil(m, () => ScreenFixture.Shown(join.found[0]?.SceneObject), "the party found by the broadcast");

        m.Use(1);
        Assert.Equal("den  \u00B7  " + NetNamespaces.Address(0) + ":" + PartyPort + "  \u00B7  1 player", join.foundText[0]!.Text);
        guest.Screens.Press(join.found[0]!);
        m.Step(1);
        guest.Screens.Scene.Input.TypeText(m.Online(0).Code);
        m.Step(1);
        guest.Screens.Host.InjectKey(InputKey.Enter);
        RunUntil(m, () => m.Online(1).State == OnlineState.Joined && m.Online(0).MachineCount == 2, "the join of the party found");
        Assert.Equal(2, m.Party(1).seats.Count);
    }

    private static void RunUntil(OnlineMachines m, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Patience, what + " did not happen: " + m.Describe());
            m.StepAll();
            Thread.Sleep(2);
        }
    }

    /// <summary>Real UDP, every socket of machine <c>i</c> opened inside its namespace; its search for parties broadcasts there.</summary>
    private sealed class InNamespace(NetNamespaces net, int machine) : INetwork
    {
        private readonly UdpNetwork _udp = new() { LocalBroadcast = true };

        public INetEndpoint Listen(int port, bool answerDiscovery) => net.Inside(machine, () => _udp.Listen(port, answerDiscovery));

        public INetEndpoint Connect(string host, int port, ReadOnlySpan<byte> hello)
        {
            var bytes = hello.ToArray();
            return net.Inside(machine, () => _udp.Connect(host, port, bytes));
        }

        public INetEndpoint Discoverer() => net.Inside(machine, _udp.Discoverer);
    }
}
