using System.Diagnostics;
using System.Net;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Network;
using FuseParty.Tests.Party;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// Joining by a host name typed on the join screen, over real UDP on 127.0.0.1: the name goes to a
/// lookup that answers only when the test says (or never), and meanwhile the joining game keeps
/// stepping its frames with its waiting line up. Packets and the lookup's time limit take real time,
/// so the turns run until the outcome is seen or a few seconds have passed.
/// </summary>
public sealed class HostNameJoinTests : IDisposable
{
    private const string Name = "partybox";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly OnlineMachines _net = new(2);
    private readonly HeldLookup _lookup = new();
    private readonly int _port = LocalUdp.FreePort();

    public void Dispose() => _net.Dispose();

    private PartyFixture Guest => _net.Machines[1];

    [Fact]
    public void AHostNameIsLookedUpWhileTheGameGoesOnWithItsWaitingLineAndThenJoined()
    {
        var code = Host();
        JoinByTyping(new UdpNetwork { Lookup = _lookup }, Name + ":" + _port, code);

        Assert.Equal(Name, _lookup.AskedFor);
        var waiting = UIJoin.JOINING + Name + ":" + _port + " ...";
        var frame = Guest.Screens.Host.Clock.FrameCount;
        for (var i = 0; i < 30; i++)
        {
            _net.StepAll();
        }
        _net.Use(1);
        Assert.Equal(frame + 30, Guest.Screens.Host.Clock.FrameCount);
        Assert.Equal(waiting, Guest.Screens.Ui.uiJoin!.note!.Text);
        Assert.Equal(OnlineState.Connecting, _net.Online(1).State);

        _lookup.Answer(IPAddress.IPv6Loopback, IPAddress.Loopback);
        RunUntil(() => _net.Online(1).State == OnlineState.Joined && _net.Online(0).MachineCount == 2, "the join by name");
    }

    [Fact]
    public void TheMachinesOwnResolverFindsLocalhostFromItsHostsFile()
    {
        var code = Host();
        JoinByTyping(new UdpNetwork(), "localhost:" + _port, code);

        RunUntil(() => _net.Online(1).State == OnlineState.Joined && _net.Online(0).MachineCount == 2, "the join by localhost");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANameNobodyKnowsOrThatFindsNoAnswerInTimeIsAHostThatCannotBeReached(bool neverAnswered)
    {
        var code = Host();
        JoinByTyping(new UdpNetwork { Lookup = _lookup, LookupLimit = TimeSpan.FromMilliseconds(300) }, Name + ":" + _port, code);
        if (!neverAnswered)
        {
            _lookup.Answer();
        }

        RunUntil(() => _net.Online(1).State != OnlineState.Connecting, "the join giving up");

        _net.StepAll();
        _net.Use(1);
        Assert.Equal(OnlineState.Ended, _net.Online(1).State);
        Assert.Equal(OnlineParty.UnreachableText, Guest.Screens.Ui.uiJoin!.note!.Text);
        // The lookup that ran out of time is told to stop.
        Assert.True(_lookup.Cancelled);
        Assert.Equal(1, _net.Online(0).MachineCount);
    }

    [Fact]
    public void BackDuringTheLookupGivesTheJoinUpAndALateAnswerConnectsNothing()
    {
        var code = Host();
        JoinByTyping(new UdpNetwork { Lookup = _lookup }, Name + ":" + _port, code);

        Guest.Screens.Back();
        Assert.True(_lookup.Cancelled);
        _lookup.Answer(IPAddress.Loopback);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMilliseconds(500))
        {
            _net.StepAll();
            Thread.Sleep(2);
        }

        Assert.Equal(OnlineState.Off, _net.Online(1).State);
        Assert.Equal(1, _net.Online(0).MachineCount);
    }

    private string Host()
    {
        _net.Use(0);
        var host = _net.Machines[0];
        host.Screens.Scene.Network = new UdpWithoutBroadcast();
        host.OpenLobby();
        host.PressKeys(0);
        Assert.True(OptionsManager.Instance!.SetOnlinePort(_port));
        host.Screens.Press(host.Lobby.hostOnline!);
        Assert.Equal(OnlineState.Hosting, _net.Online(0).State);
        return _net.Online(0).Code;
    }

    private void JoinByTyping(UdpNetwork udp, string address, string code)
    {
        _net.Use(1);
        Guest.Screens.Scene.Network = new UdpWithoutBroadcast(udp);
        Guest.OpenLobby();
        Guest.PressKeys(1);
        Guest.Screens.Press(Guest.Lobby.joinOnline!);
        Guest.Screens.Scene.Input.TypeText(address);
        _net.Step(1);
        Guest.Screens.Host.InjectKey(InputKey.Tab);
        _net.Step(1);
        Guest.Screens.Host.InjectKey(InputKey.Tab);
        _net.Step(1);
        Guest.Screens.Scene.Input.TypeText(code);
        _net.Step(1);
        Guest.Screens.Host.InjectKey(InputKey.Enter);
        _net.Step(1);
    }

    private void RunUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Patience, what + " did not come: " + _net.Describe());
            _net.StepAll();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// A lookup that answers when the test says. It gives up by itself after a while with no answer, so
    /// a game that waited for it on its own thread fails the test instead of hanging it.
    /// </summary>
    private sealed class HeldLookup : IHostLookup
    {
        private readonly TaskCompletionSource<IPAddress[]> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private CancellationToken _cancel;

        public string? AskedFor { get; private set; }

        public bool Cancelled => _cancel.IsCancellationRequested;

        public Task<IPAddress[]> LookUpAsync(string name, CancellationToken cancel)
        {
            AskedFor = name;
            _cancel = cancel;
            var giveUp = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            giveUp.Token.Register(() => _answer.TrySetResult([]));
            return _answer.Task;
        }

        public void Answer(params IPAddress[] addresses) => _answer.TrySetResult(addresses);
    }
}
