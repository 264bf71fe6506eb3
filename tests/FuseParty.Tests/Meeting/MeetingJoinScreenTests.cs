/*
 * Plays hosting and joining by code through the screens of two game machines, with the meeting
 * server polled in the same thread. Machine 0 hosts through HostOnline and machine 1 types the
 * code through OpenJoinAndType; RunUntil then turns the server and both machines until the outcome
 * shows. The machines take turns at being the current one, so _net.Use must come before anything
 * that reads OptionsManager.Instance or a machine's screens, and again after stepping.
 */
using System.Diagnostics;
using System.Globalization;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Tests.Online;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Meeting;

/// <summary>
/// The lobby's HOST ONLINE and the join screen with a meeting server set in the options: two whole
/// games over real UDP on 127.0.0.1 and a real meeting server in this process, everything done
/// through the screens' own buttons and keys. Packets take real time, so the turns run until the
/// outcome is seen or the patience runs out.
/// </summary>
public sealed class MeetingJoinScreenTests : IDisposable
{
    /// <summary>
    /// This is real time for one wait, not for a whole test, since each RunUntil starts a stopwatch
    /// of its own.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly OnlineMachines _net = new(2);
    private readonly MeetingRig _rig = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public MeetingJoinScreenTests()
    {
        for (var i = 0; i < 2; i++)
        {
            // OptionsManager.Instance belongs to the machine in use, so without this switch both
            // addresses would be set on the same machine.
            _net.Use(i);
            // Without broadcast the local search finds no party, so the friend can only come in by
            // way of the code.
            _net.Machines[i].Screens.Scene.Network = new UdpWithoutBroadcast();
            Assert.True(OptionsManager.Instance!.SetMeetingServer(Server));
        }
        _net.Online(0).MachineName = "Alice";
        _net.Online(1).MachineName = "Bob";
        // The machines share one clock running in real time, because their timeouts have to fit
        // packets that really travel.
        _net.Clock = () => _clock.Elapsed.TotalSeconds;
    }

    public void Dispose()
    {
        _net.Dispose();
        _rig.Dispose();
    }

    private string Server => "127.0.0.1:" + _rig.Port.ToString(CultureInfo.InvariantCulture);

    private PartyFixture HostMachine => _net.Machines[0];

    private PartyFixture Guest => _net.Machines[1];

    [Fact]
    public void HostOnlineShowsTheCodeLargeAndAFriendWhoTypesItAlonePlaysTheMatch()
    {
        var code = HostOnline(seats: 1);

        _net.Use(0);
        var lobby = HostMachine.Lobby;
        Assert.Matches("^[A-Z]{6}$", code);
        Assert.True(ScreenFixture.Shown(lobby.codeText!.SceneObject), "the code stands in the title's place");
        Assert.Equal(code, lobby.codeText.Text);
        Assert.False(ScreenFixture.Shown(lobby.title!.SceneObject));
        Assert.Equal("Friends join with this code  \u00B7  1 machine", lobby.onlineText!.Text);

        // The code goes in as small letters to show that the field raises them; OpenJoinAndType
        // checks the capitals.
        OpenJoinAndType(code.ToLowerInvariant());
        // The local network is still searched: its list shows beside the code, as without a meeting server.
        Assert.True(ScreenFixture.Shown(Guest.Screens.Ui.uiJoin!.noneFound!.SceneObject));
        Assert.Equal(UIJoin.NONE_FOUND_MEETING, Guest.Screens.Ui.uiJoin.noneFound!.Text);
        // With the address left empty, Enter has nothing but the code to join by.
        Assert.Equal("", Guest.Screens.Ui.uiJoin.address!.Text);
        Guest.Screens.Host.InjectKey(InputKey.Enter);
        RunUntil(() => _net.Online(1).State == OnlineState.Joined && _net.Online(0).MachineCount == 2, "the friend joining by the code");
        // RunUntil stops as soon as the state is right, so one more step lets the screens catch up
        // before their texts are read.
        _net.StepAll();

        _net.Use(1);
        Assert.False(ScreenFixture.Shown(Guest.Screens.Ui.UIJoin), "joining closes the join screen");
        Assert.Contains("code " + code, Guest.Lobby.onlineText!.Text, StringComparison.Ordinal);
        _net.Use(0);
        Assert.Equal("Friends join with this code  \u00B7  2 machines", lobby.onlineText.Text);
        // The friend came in by the host's inside address, which the meeting server passed on: on a home
        // network a private one, on this machine whatever its own is (the table of addresses pins which is which).
        Assert.Contains(lobby.seatText[1]!.Text, new[] { "P2  \u00B7  Bob  \u00B7  local network", "P2  \u00B7  Bob  \u00B7  direct" });
        Assert.Equal(1, _rig.Server.Introductions);

        HostMachine.Party.aiCount = 1;
        _net.Start();
        RunUntil(_net.AllShowResult, "the match ending on both machines");
        Assert.Equal(_net.PlayLines(0), _net.PlayLines(1));
        // Two empty records would also be equal, so an explosion must be found to show that a
        // match was really played.
        Assert.Contains(_net.PlayLines(0), l => l.Contains("\"ev\":\"explode\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AFriendWhoPressesWatchWithTheCodeAloneSeesTheMatchAndSeatsNobody()
    {
        var code = HostOnline(seats: 2);

        OpenJoinAndType(code);
        Guest.Screens.Press(Guest.Screens.Ui.uiJoin!.watch!);
        RunUntil(() => _net.Online(1).State == OnlineState.Joined && _net.Online(0).WatcherCount == 1, "the friend coming in to watch by the code");
        _net.StepAll();

        _net.Use(0);
        // The guest's lobby had a seat of its own, yet watching adds neither a machine nor a seat:
        // the count stays at the host's one machine and two seats.
        Assert.Equal(1, _net.Online(0).MachineCount);
        Assert.Equal(2, _net.Online(0).SeatCount);
        Assert.Equal(1, _rig.Server.Introductions);
        _net.Use(1);
        Assert.True(_net.Online(1).IsWatching);
        Assert.StartsWith(UILobby.WATCHING, Guest.Lobby.onlineText!.Text, StringComparison.Ordinal);

        _net.Use(0);
        HostMachine.Party.aiCount = 1;
        _net.Start();
        RunUntil(_net.AllShowResult, "the match ending on both machines");
        Assert.Equal(_net.PlayLines(0), _net.PlayLines(1));
        Assert.Contains(_net.PlayLines(1), l => l.Contains("\"ev\":\"explode\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// What stands in the way of the join; it decides both how the test is set up and which words
    /// are expected.
    /// </summary>
    public enum Trouble
    {
        ServerDown,
        UnknownCode,
        PartyFull,
    }

    /// <summary>
    /// A full party is tried only for playing, since a watcher takes no seat.
    /// </summary>
    [Theory]
    [InlineData(Trouble.ServerDown, false)]
    [InlineData(Trouble.UnknownCode, false)]
    [InlineData(Trouble.PartyFull, false)]
    [InlineData(Trouble.ServerDown, true)]
    [InlineData(Trouble.UnknownCode, true)]
    public void AJoinThatCannotGoThroughSaysWhyInPlainWords(Trouble trouble, bool watch)
    {
        // Only the full party replaces this code with a real one. In the other cases machine 0
        // never hosts, so the server holds no party under it.
        var code = "QQQQQQ";
        // These are only beginnings, compared with StartsWith, because the port in the first text
        // is picked while the test runs.
        var expected = trouble switch
        {
            Trouble.ServerDown => "The meeting server cannot be reached (127.0.0.1:",
            Trouble.UnknownCode => "No party has that code: check it with your friend",
            _ => "Refused: The party is full",
        };
        if (trouble == Trouble.PartyFull)
        {
            // Four seats fill the party, so the guest's single seat no longer fits.
            code = HostOnline(seats: 4);
        }
        if (trouble == Trouble.ServerDown)
        {
            // A port nobody listens on: the join asks, hears nothing and gives up.
            _net.Use(1);
            Assert.True(OptionsManager.Instance!.SetMeetingServer("127.0.0.1:" + LocalUdp.FreePort().ToString(CultureInfo.InvariantCulture)));
        }

        OpenJoinAndType(code);
        if (watch)
        {
            Guest.Screens.Press(Guest.Screens.Ui.uiJoin!.watch!);
        }
        else
        {
            Guest.Screens.Host.InjectKey(InputKey.Enter);
        }
        // The troubles do not all end in the same state, so either one ends the wait and the note
        // tells them apart.
        RunUntil(() => _net.Online(1).State is OnlineState.Refused or OnlineState.Ended, "the join ending");
        // Checked in both directions, so that a join that failed is known to have been asked for
        // in the way the button or key meant.
        Assert.Equal(watch, _net.Online(1).IsWatching);
        _net.StepAll();

        _net.Use(1);
        Assert.StartsWith(expected, Guest.Screens.Ui.uiJoin!.note!.Text, StringComparison.Ordinal);
        Assert.True(ScreenFixture.Shown(Guest.Screens.Ui.UIJoin), "the join screen stays, to try again");
        Assert.True(Guest.Screens.Ui.uiJoin.join!.Clickable);
        Assert.True(Guest.Screens.Ui.uiJoin.watch!.Clickable);
    }

    [Fact]
    public void AHostWhoseMeetingServerCannotBeReachedSaysSoAndStaysOpenOnItsNetwork()
    {
        _net.Use(0);
        Assert.True(OptionsManager.Instance!.SetMeetingServer("127.0.0.1:" + LocalUdp.FreePort().ToString(CultureInfo.InvariantCulture)));
        HostMachine.OpenLobby();
        HostMachine.PressKeys(0);
        Assert.True(OptionsManager.Instance.SetOnlinePort(LocalUdp.FreePort()));
        HostMachine.Screens.Press(HostMachine.Lobby.hostOnline!);
        // The host has its code at once, before any answer from the meeting server, and the same
        // code must still be shown after the server is given up.
        var code = _net.Online(0).Code;
        Assert.EndsWith("reaching the meeting server ...", HostMachine.Lobby.onlineText!.Text, StringComparison.Ordinal);

        RunUntil(() => _net.Online(0).MeetingError is not null, "the host giving the meeting server up");
        _net.StepAll();

        _net.Use(0);
        // Losing the meeting server is kept apart from the party's own state: MeetingError is set
        // while the party goes on hosting.
        Assert.Equal(OnlineState.Hosting, _net.Online(0).State);
        Assert.StartsWith("Code " + code, HostMachine.Lobby.onlineText.Text, StringComparison.Ordinal);
        Assert.EndsWith("The meeting server cannot be reached", HostMachine.Lobby.onlineText.Text, StringComparison.Ordinal);
        Assert.True(ScreenFixture.Shown(HostMachine.Lobby.title!.SceneObject), "no code to show large: the title stays");
    }

    /// <summary>Machine 0 opens its lobby with this many seats and hosts online; returns the code once the meeting server holds it.</summary>
    private string HostOnline(int seats)
    {
        _net.Use(0);
        HostMachine.OpenLobby();
        HostMachine.PressKeys(Enumerable.Range(0, seats).ToArray());
        // A port found free at that moment keeps hosting from failing on one that is already
        // taken.
        Assert.True(OptionsManager.Instance!.SetOnlinePort(LocalUdp.FreePort()));
        HostMachine.Screens.Press(HostMachine.Lobby.hostOnline!);
        Assert.Equal(OnlineState.Hosting, _net.Online(0).State);
        // Hosting begins before the server has the party. A friend asking in between would be told
        // that the code is unknown, so the code is handed out only after registration.
        RunUntil(() => _net.Online(0).MeetingRegistered, "the meeting server holding the party");
        _net.StepAll();
        return _net.Online(0).Code;
    }

    /// <summary>Machine 1 opens its lobby with one seat and the join screen, and types the code where the focus lies.</summary>
    private void OpenJoinAndType(string code)
    {
        _net.Use(1);
        Guest.OpenLobby();
        Guest.PressKeys(1);
        Guest.Screens.Press(Guest.Lobby.joinOnline!);
        Guest.Screens.Scene.Input.TypeText(code);
        // The typed text reaches the field when machine 1 takes its next step, so the check below
        // needs this one.
        _net.Step(1);
        _net.Use(1);
        Assert.Equal(code.ToUpperInvariant(), Guest.Screens.Ui.uiJoin!.code!.Text);
    }

    /// <summary>
    /// Turns the server and both machines until the condition holds, and fails with the machines'
    /// state once Patience is used up. The condition is tested first, so one that already holds
    /// returns without a step.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(waited.Elapsed < Patience, $"{what} did not happen within {Patience.TotalSeconds} s: {_net.Describe()}");
            // The server is polled here in the test's own thread, so a wait that only stepped the
            // machines would leave their messages unread.
            _rig.Server.Poll();
            _net.StepAll();
            // The short sleep gives packets time to arrive and keeps the loop from taking a whole
            // processor core.
            Thread.Sleep(1);
        }
    }
}
