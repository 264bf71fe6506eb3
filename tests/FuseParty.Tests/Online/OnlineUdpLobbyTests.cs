using System.Diagnostics;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Input;
using FuseParty.Host.Network;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// The lobby's host and join over real UDP on 127.0.0.1: one game hosts from its lobby on the port set
/// in its options, the other types 127.0.0.1 and that port and the code on its join screen, and both
/// lobbies end up showing the same two seats. Packets take real time, so the turns run until the join
/// is seen or a few seconds have passed. The join screen looks for parties on the local network as it
/// opens; here that search stays silent, so nothing leaves 127.0.0.1.
/// </summary>
public sealed class OnlineUdpLobbyTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly OnlineMachines _net = new(2);

    public OnlineUdpLobbyTests()
    {
        for (var i = 0; i < 2; i++)
        {
            _net.Use(i);
            _net.Machines[i].Screens.Scene.Network = new UdpWithoutBroadcast();
        }
    }

    public void Dispose() => _net.Dispose();

    [Fact]
    public void AFriendJoinsFromTheJoinScreenOverUdpOn127001()
    {
        var port = LocalUdp.FreePort();
        var host = _net.Machines[0];
        var guest = _net.Machines[1];

        _net.Use(0);
        host.OpenLobby();
        host.PressKeys(0);
        Assert.True(OptionsManager.Instance!.SetOnlinePort(port));
        host.Screens.Press(host.Lobby.hostOnline!);
        Assert.Equal(OnlineState.Hosting, _net.Online(0).State);
        var code = _net.Online(0).Code;
        Assert.Contains(":" + port, host.Lobby.onlineText!.Text, StringComparison.Ordinal);

        _net.Use(1);
        guest.OpenLobby();
        guest.PressKeys(1);
        guest.Screens.Press(guest.Lobby.joinOnline!);
        guest.Screens.Scene.Input.TypeText("127.0.0.1:" + port);
        _net.Step(1);
        guest.Screens.Host.InjectKey(InputKey.Tab);
        _net.Step(1);
        guest.Screens.Host.InjectKey(InputKey.Tab);
        _net.Step(1);
        guest.Screens.Scene.Input.TypeText(code);
        _net.Step(1);
        guest.Screens.Host.InjectKey(InputKey.Enter);
        _net.Step(1);

        var clock = Stopwatch.StartNew();
        while (!(_net.Online(1).State == OnlineState.Joined && _net.Online(0).MachineCount == 2 && _net.Party(1).seats.Count == 2))
        {
            Assert.True(clock.Elapsed < Patience, "the join over UDP did not finish: " + _net.Describe());
            _net.StepAll();
            Thread.Sleep(2);
        }
        _net.StepAll();

        _net.Use(1);
        Assert.False(ScreenFixture.Shown(guest.Screens.Ui.UIJoin));
        Assert.Contains("code " + code, guest.Lobby.onlineText!.Text, StringComparison.Ordinal);
        Assert.Contains("2 machines", guest.Lobby.onlineText.Text, StringComparison.Ordinal);
        Assert.False(guest.Lobby.start!.Clickable);
        _net.Use(0);
        Assert.Contains("2 machines", host.Lobby.onlineText.Text, StringComparison.Ordinal);
        Assert.True(host.Lobby.start!.Clickable);
        Assert.StartsWith("P2  \u00B7  ", host.Lobby.seatText[1]!.Text, StringComparison.Ordinal);
    }
}
