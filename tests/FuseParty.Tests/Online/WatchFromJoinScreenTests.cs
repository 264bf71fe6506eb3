/*
 * Drives a two-machine setup in which machine 1 comes in as a watcher, and checks what both sides
 * then hold: seats, machine and watcher counts, screens, notices and play lines. Most tests let
 * machine 0 gather its seats, then open machine 1's join screen, fill in address and code, and
 * press WATCH; the pause test brings the watcher in directly. Use selects the machine whose
 * screens are touched next, so the helpers call it before they press or type. Waiting is done by
 * stepping the machines until a condition holds, within a limit. The full-house test adds bare
 * network endpoints that must be polled along with the machines.
 */
using FuseParty.Game.Online;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Network;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// WATCH on the join screen, pressed as a player would: machine 0 hosts two seats, machine 1 comes in
/// to watch through its own screens, on the in-process network.
/// </summary>
public sealed class WatchFromJoinScreenTests : IDisposable
{
    private readonly OnlineMachines _m = new(2);

    public void Dispose() => _m.Dispose();

    private UIJoin Join
    {
        // Reading this also makes machine 1 the current one, so a press written with Join goes to
        // the watcher's screens.
        get
        {
            _m.Use(1);
            return _m.Machines[1].Screens.Ui.uiJoin!;
        }
    }

    public enum Found
    {
        Typed,
        PickedFromTheList,
    }

    [Theory]
    [InlineData(Found.Typed)]
    [InlineData(Found.PickedFromTheList)]
    public void WatchSeatsNobodyAndShowsTheMatchAsThePlayersPlayIt(Found found)
    {
        // One entry for two machines: machine 0 takes both seats and machine 1 stays outside, free
        // to join by hand.
        _m.Gather([2], ai: 1, wins: 1);
        OpenJoinWithASeatTaken();
        if (found == Found.Typed)
        {
            TypeAddress(LoopbackNetwork.Address + ":" + OnlineMachines.Port);
        }
        else
        {
            // The list fills from the network search, so the first entry has to be waited for
            // before it can be pressed.
            _m.RunUntil(() => Shown(Join.found[0]), 100, "the host found on the network");
            _m.Machines[1].Screens.Press(Join.found[0]!);
        }
        // A party picked from the list gives the address only; the code is typed either way.
        TypeCode(OnlineMachines.Code);
        _m.Machines[1].Screens.Press(Join.watch!);
        _m.RunUntil(() => _m.Online(1).State == OnlineState.Joined, 200, "the watcher coming in");
        // One more step after the state changes, before the lobby and the join screen are looked
        // at.
        _m.StepAll();

        var host = _m.Online(0);
        Assert.Equal(1, host.WatcherCount);
        // The watcher appears in WatcherCount alone: the host still counts one machine and two
        // seats.
        Assert.Equal(1, host.MachineCount);
        Assert.Equal(2, host.SeatCount);
        _m.Use(1);
        var lobby = _m.Machines[1].Lobby;
        Assert.True(_m.Online(1).IsWatching);
        Assert.False(ScreenFixture.Shown(_m.Machines[1].Screens.Ui.UIJoin), "coming in closes the join screen");
        Assert.StartsWith(UILobby.WATCHING + "  \u00B7  code " + OnlineMachines.Code, lobby.onlineText!.Text, StringComparison.Ordinal);
        Assert.Equal(2, _m.Party(1).seats.Count);
        // Machine 1 knows of both seats, yet neither is local to it, although it had taken one in
        // its own lobby before joining.
        Assert.False(_m.Online(1).IsLocalSeat(0) || _m.Online(1).IsLocalSeat(1), "the watcher holds a seat");

        // The watcher's own seat key: nothing taken, and the lobby says why, not that the seats are full.
        _m.Machines[1].PressKeys(1);
        _m.StepAll();
        Assert.Equal(UILobby.WATCHER_NOTE, _m.Machines[1].Lobby.note!.Text);
        Assert.Equal(2, _m.Online(0).SeatCount);
        Assert.Equal(1, _m.Online(0).MachineCount);

        _m.Start();
        _m.RunUntil(_m.AllShowResult, 12000, "the match card on both machines");

        Assert.Equal(StageReplays.MatchLine(_m.Party(0)), StageReplays.MatchLine(_m.Party(1)));
        Assert.Equal(_m.PlayLines(0), _m.PlayLines(1));
        // Equal play lines could both be empty; an explosion shows that the watcher really
        // followed a match.
        Assert.Contains(_m.PlayLines(1), l => l.Contains("\"ev\":\"explode\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AWatchersPauseKeyPausesNobodyAndItsNoticeSaysSo()
    {
        _m.Gather([2], ai: 1, wins: 1);
        Assert.True(_m.Watch(1), _m.Describe());
        _m.Start();
        _m.RunUntil(() => _m.Online(1).InOnlineMatch && _m.Online(1).MatchFrame > 60, 2000, "the watcher well into the match");
        // The host's frame before the key presses, against which the match's progress is measured
        // below.
        var frame = _m.Online(0).MatchFrame;

        // Three presses, each in a step of its own, so the notice has three chances to be
        // repeated.
        for (var i = 0; i < 3; i++)
        {
            _m.Use(1);
            _m.Machines[1].Screens.Host.InjectKey(InputKey.Escape);
            _m.StepAll();
        }
        _m.RunUntil(() => TimesNoticed(OnlineParty.WatcherPauseText) > 0, 600, "the watcher's notice");
        // More than 150 frames past the first press: a pause on the host would have held the count
        // back and run into the limit.
        _m.RunUntil(() => _m.Online(0).MatchFrame > frame + 150, 600, "the match going on");

        Assert.Equal(-1, _m.Online(0).PausedBySeat);
        Assert.Equal(-1, _m.Online(1).PausedBySeat);
        _m.Use(1);
        Assert.False(ScreenFixture.Shown(_m.Machines[1].Screens.Ui.UIPause), "the watcher's pause screen came up");
        // Said once, however often the key is pressed.
        Assert.Equal(1, TimesNoticed(OnlineParty.WatcherPauseText));
    }

    /// <summary>How often the watcher's screen showed this notice, by its trace.</summary>
    private int TimesNoticed(string text)
    {
        _m.Use(1);
        // Counts trace lines holding both the notice mark and the text, so a notice that has
        // already left the screen is still counted.
        return File.ReadAllLines(_m.TracePaths[1]).Count(l => l.Contains("\"notice\"", StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void BackFromTheLobbyLeavesAsAWatcherLeaves()
    {
        _m.Gather([2]);
        OpenJoinWithASeatTaken();
        TypeAddress(LoopbackNetwork.Address + ":" + OnlineMachines.Port);
        TypeCode(OnlineMachines.Code);
        _m.Machines[1].Screens.Press(Join.watch!);
        _m.RunUntil(() => _m.Online(0).WatcherCount == 1, 200, "the watcher coming in");

        _m.Use(1);
        _m.Machines[1].Screens.Press(_m.Machines[1].Lobby.back!);
        _m.RunUntil(() => _m.Online(0).WatcherCount == 0, 200, "the host letting the watcher go");

        // The watcher's leaving costs the host nothing: it goes on hosting with both seats, while
        // machine 1 is back to Off.
        Assert.Equal(OnlineState.Hosting, _m.Online(0).State);
        Assert.Equal(2, _m.Online(0).SeatCount);
        Assert.Equal(OnlineState.Off, _m.Online(1).State);
    }

    [Fact]
    public void TheNinthWatcherIsToldOnTheJoinScreen()
    {
        _m.Gather([2]);
        var hello = new byte[256];
        // Version and platform are copied from the host so that they match its own. Write returns
        // how many bytes of the buffer it used, and only those are sent.
        var length = new JoinHello(OnlineMachines.Code, _m.Online(0).Version, _m.Online(0).Platform, 0, "watcher", Watch: true).Write(hello);
        var knocks = new List<INetEndpoint>();
        for (var i = 0; i < OnlineParty.MaxWatchers; i++)
        {
            // A watcher without a machine behind it: just an endpoint that has sent a hello. These
            // fill the places up to MaxWatchers, and the screens of machine 1 then ask for one
            // more.
            knocks.Add(_m.Network.Connect(LoopbackNetwork.Address, OnlineMachines.Port, hello.AsSpan(0, length)));
            // One address knocks each time, as from one home: the host lets it try again after a while.
            _m.RunUntil(() => _m.Online(0).WatcherCount == i + 1, 200, "watcher " + (i + 1) + " coming in", PollKnocks(knocks));
            for (var t = 0; t < 160; t++)
            {
                _m.StepAll();
                // Those already in are polled during the wait as well, or their links would go
                // quiet while the later ones come in.
                PollKnocks(knocks)();
            }
        }

        OpenJoinWithASeatTaken();
        TypeAddress(LoopbackNetwork.Address + ":" + OnlineMachines.Port);
        TypeCode(OnlineMachines.Code);
        _m.Machines[1].Screens.Press(Join.watch!);
        // The bare watchers are polled here too; if one dropped out, a place would be free and
        // machine 1 would be let in.
        _m.RunUntil(() => _m.Online(1).State == OnlineState.Refused, 200, "the host's answer", PollKnocks(knocks));
        _m.StepAll();

        _m.Use(1);
        Assert.Equal("Refused: " + OnlineParty.WatchersFullText, Join.note!.Text);
        Assert.True(ScreenFixture.Shown(_m.Machines[1].Screens.Ui.UIJoin), "the join screen stays, to try again");
        Assert.Equal(OnlineParty.MaxWatchers, _m.Online(0).WatcherCount);
        // Closed only after the count has been checked, since they are what keeps the party full.
        foreach (var knock in knocks)
        {
            knock.Dispose();
        }
    }

    /// <summary>
    /// One handler serves all the bare endpoints, as it keeps no state.
    /// </summary>
    private static readonly Deaf Nobody = new();

    /// <summary>Keeps the bare watchers' links alive; what they hear is no matter here.</summary>
    private static Func<string> PollKnocks(List<INetEndpoint> knocks) => () =>
    {
        foreach (var end in knocks)
        {
            end.Poll(Nobody);
        }
        return "";
    };

    private sealed class Deaf : INetHandler
    {
        /// <summary>
        /// These endpoints only connect outwards, so a request to join one of them is turned down.
        /// </summary>
        public void OnRequest(NetRequest request, ReadOnlySpan<byte> hello) => request.Reject(default);

        public void OnConnected(int peer)
        {
        }

        public void OnDisconnected(int peer, NetLoss why, ReadOnlySpan<byte> reason)
        {
        }

        public void OnMessage(int peer, NetChannel channel, ReadOnlySpan<byte> data)
        {
        }

        public void OnPartyFound(string address, int port, ReadOnlySpan<byte> answer)
        {
        }

        public int AnswerDiscovery(Span<byte> answer) => 0;
    }

    /// <summary>Machine 1 opens its lobby, takes a seat there (which a watcher leaves behind) and opens the join screen.</summary>
    private void OpenJoinWithASeatTaken()
    {
        _m.Use(1);
        var f = _m.Machines[1];
        f.OpenLobby();
        // The seat is taken before the join screen opens, so the tests can show that watching
        // gives it up.
        f.PressKeys(0);
        f.Screens.Press(f.Lobby.joinOnline!);
        Assert.True(ScreenFixture.Shown(f.Screens.Ui.UIJoin));
    }

    private void TypeAddress(string address)
    {
        _m.Use(1);
        // The field is pressed first to give it the typing, and the step afterwards lets the
        // machine take the text in.
        _m.Machines[1].Screens.Press(Join.address!.SceneObject.GetComponent<FuseParty.Host.Ui.UiButton>()!);
        _m.Machines[1].Screens.Scene.Input.TypeText(address);
        _m.Step(1);
    }

    private void TypeCode(string code)
    {
        _m.Use(1);
        _m.Machines[1].Screens.Press(Join.code!.SceneObject.GetComponent<FuseParty.Host.Ui.UiButton>()!);
        // Typed in lower case while the check below expects the code as the host has it, so the
        // field itself must change the letters.
        _m.Machines[1].Screens.Scene.Input.TypeText(code.ToLowerInvariant());
        _m.Step(1);
        _m.Use(1);
        Assert.Equal(code, Join.code.Text);
    }

    private static bool Shown(FuseParty.Host.Ui.UiButton? button) => ScreenFixture.Shown(button?.SceneObject);
}
