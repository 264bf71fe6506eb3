/*
 * Drives the lobby and join screens of two machines and compares what each shows with its online
 * state. Machine 0 hosts and machine 1 joins: Host and JoinByTyping take them there through
 * buttons and keys, and RunUntil then steps both machines until the exchange between them is done.
 * Where a join is to succeed, Host runs first, because the code to type comes from it. Use(i)
 * makes a machine the current one and has to come before work on its screens.
 */
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Ui;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// The online party as the players see it in the lobby: HOST ONLINE, the join screen typed into, the
/// messages of a refusal and of the host leaving. Two whole games on the in-process network, each
/// stepped a frame in turn, everything done through the screens' own buttons and keys.
/// </summary>
public sealed class OnlineLobbyScreenTests : IDisposable
{
    private readonly OnlineMachines _net = new(2);

    public OnlineLobbyScreenTests()
    {
        // Two names, so each lobby can be seen to name the other machine's seats.
        _net.Online(0).MachineName = "Alice";
        _net.Online(1).MachineName = "Bob";
    }

    public void Dispose() => _net.Dispose();

    private PartyFixture HostMachine => _net.Machines[0];
    private PartyFixture Guest => _net.Machines[1];

    [Fact]
    public void HostOnlineShowsTheCodeAndAddressAndAFriendJoinsByTypingThem()
    {
        var code = Host();
        Assert.Matches("^[A-Z]{6}$", code);
        Assert.Contains("Code " + code, HostMachine.Lobby.onlineText!.Text, StringComparison.Ordinal);
        Assert.Contains("27015", HostMachine.Lobby.onlineText.Text, StringComparison.Ordinal);
        Assert.Contains("1 machine", HostMachine.Lobby.onlineText.Text, StringComparison.Ordinal);
        // The button that started hosting now offers the way out; pressing it a second time ends
        // the party.
        Assert.Equal("GO OFFLINE", HostMachine.Lobby.hostOnlineText!.Text);
        Assert.False(HostMachine.Lobby.joinOnline!.Clickable, "a hosting machine joins no other party");

        // Typed in lower case: the code field keeps letters, upper case.
        JoinByTyping(LoopbackNetwork.Address + ":27015", code.ToLowerInvariant());
        // Both sides are awaited, since the guest's state and the host's count change through
        // messages and need not change in the same turn.
        _net.RunUntil(() => _net.Online(1).State == OnlineState.Joined && _net.Online(0).MachineCount == 2, 200, "the friend joining");
        // One more turn gives both lobbies a frame in which to show the new state before their
        // texts are read.
        _net.StepAll();

        _net.Use(1);
        var lobby = Guest.Lobby;
        Assert.False(ScreenFixture.Shown(Guest.Screens.Ui.UIJoin), "joining closes the join screen");
        Assert.True(ScreenFixture.Shown(Guest.Screens.Ui.UILobby));
        Assert.Contains("code " + code, lobby.onlineText!.Text, StringComparison.Ordinal);
        Assert.Contains("2 machines", lobby.onlineText.Text, StringComparison.Ordinal);
        // The host's seat is named after the host machine, not after a key of this one.
        Assert.NotEqual("this machine", _net.Online(1).SeatOwnerName(0));
        // Seat 0 is labelled P1, counting from one, with a middle dot before the owner. The name
        // is asked of the guest's own session, so the label and the session must agree.
        Assert.Equal("P1  \u00B7  " + _net.Online(1).SeatOwnerName(0), lobby.seatText[0]!.Text);
        Assert.StartsWith("P2  \u00B7  ", lobby.seatText[1]!.Text, StringComparison.Ordinal);
        Assert.False(lobby.start!.Clickable, "only the host starts");
        Assert.False(lobby.aiMore!.Clickable || lobby.aiLess!.Clickable || lobby.winsButton!.Clickable, "only the host sets up");
        Assert.Equal("The host sets up and starts the party", lobby.note!.Text);

        _net.Use(0);
        // The in-process network's "loop" is no address of the host's own network: a friend joined from outside it.
        Assert.Equal("P2  \u00B7  Bob  \u00B7  direct", HostMachine.Lobby.seatText[1]!.Text);
        Assert.Contains("2 machines", HostMachine.Lobby.onlineText.Text, StringComparison.Ordinal);
        Assert.True(HostMachine.Lobby.start!.Clickable);
        Assert.Equal("Bob joined the party", NoticeText(HostMachine));
    }

    /// <summary>
    /// The sizes cover one upright window and two wide ones, as the notice and the lobby lines may
    /// fall differently in each.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void AJoinNoticeOverTheLobbyLeavesHowToJoinAndThePartyCodeReadable(int width, int height)
    {
        var code = Host();
        JoinByTyping(LoopbackNetwork.Address + ":27015", code);
        _net.RunUntil(() => _net.Online(1).State == OnlineState.Joined && _net.Online(0).MachineCount == 2, 200, "the friend joining");
        _net.StepAll();
        _net.Use(0);
        var screens = HostMachine.Screens;
        // The window is sized before any rectangle is asked for, so the notice and the lines are
        // measured in the same window.
        screens.Canvas.WindowSize = new System.Numerics.Vector2(width, height);
        Assert.Equal("Bob joined the party", NoticeText(HostMachine));

        var notice = screens.Ui.UIOnlineNotices!.GetComponent<UIOnlineNotices>()!.notice!;
        Assert.True(screens.Canvas.TryGetWindowRect(notice, out var card));
        var lobby = screens.Ui.UILobby!;
        // The key lines are found by their object names, so renaming one in the lobby breaks this
        // test.
        foreach (var line in new[] { lobby.Find("Keys0")!, lobby.Find("Keys1")!, lobby.Find("Keys2")!, HostMachine.Lobby.onlineText!.SceneObject })
        {
            Assert.True(screens.Canvas.TryGetWindowRect(line, out var rect));
            Assert.False(ScreenParts.Overlap(card, rect), $"the notice {ScreenParts.Show(card)} covers {line.Name} {ScreenParts.Show(rect)}");
        }
    }

    /// <summary>
    /// Each row pairs the case the test branches on with the start of the guest's message. The
    /// host's notice is checked against the same text, so a changed wording is changed here once.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "wrong code", "Refused: Wrong party code" },
        { "other version", "Refused: Another game version" },
        { "full", "Refused: The party is full" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedJoinSaysWhyOnBothMachines(string why, string message)
    {
        // Four seats on the host leave no room for the guest's one. The other cases seat a single
        // player, so a lack of room cannot be what refuses them.
        var hostSeats = why == "full" ? new[] { 0, 1, 2, 3 } : [0];
        var code = Host(hostSeats);
        // The guest's version is changed before it asks to join, so the request already carries
        // one that differs from the host's.
        if (why == "other version")
        {
            _net.Online(1).Version = "0.0.1";
        }

        // A changed code is typed in one case alone, which leaves each row a single reason to be
        // refused.
        JoinByTyping(LoopbackNetwork.Address + ":27015", why == "wrong code" ? Other(code) : code);
        _net.RunUntil(() => _net.Online(1).State == OnlineState.Refused, 200, "the refusal");
        _net.StepAll();

        _net.Use(1);
        Assert.True(ScreenFixture.Shown(Guest.Screens.Ui.UIJoin), "a refused machine stays on the join screen");
        Assert.StartsWith(message, Guest.Screens.Ui.uiJoin!.note!.Text, StringComparison.Ordinal);
        _net.Use(0);
        // Cutting off "Refused: " leaves the reason, so "Refused: Wrong party code" on the guest
        // is expected as "Refused Bob: Wrong party code" on the host.
        Assert.StartsWith("Refused Bob: " + message["Refused: ".Length..], NoticeText(HostMachine), StringComparison.Ordinal);
        // A refused machine is not counted: the host is still alone in its party.
        Assert.Contains("1 machine", HostMachine.Lobby.onlineText!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHostLeavingEndsThePartyForTheFriendWithAMessage()
    {
        var code = Host();
        JoinByTyping(LoopbackNetwork.Address + ":27015", code);
        _net.RunUntil(() => _net.Online(1).State == OnlineState.Joined, 200, "the friend joining");

        _net.Use(0);
        // The host is off as soon as the press returns, which is why its lobby is checked without
        // a step. The guest learns of it through the network and has to be waited for.
        HostMachine.Screens.Press(HostMachine.Lobby.hostOnline!);
        Assert.Equal(OnlineState.Off, _net.Online(0).State);
        Assert.Equal("HOST ONLINE", HostMachine.Lobby.hostOnlineText!.Text);
        Assert.Equal("", HostMachine.Lobby.onlineText!.Text);
        _net.RunUntil(() => _net.Online(1).State == OnlineState.Ended, 200, "the friend hearing of it");
        _net.StepAll();

        _net.Use(1);
        var lobby = Guest.Lobby;
        Assert.True(ScreenFixture.Shown(Guest.Screens.Ui.UILobby));
        Assert.Equal("The host left the party", lobby.note!.Text);
        Assert.Equal("", lobby.onlineText!.Text);
        Assert.True(lobby.joinOnline!.Clickable, "the friend may join another party");
        // A party of two to four people.
        Assert.True(lobby.start!.Clickable || Guest.Party.seats.Count < 2, "the lobby is a local one again");
        // The label is again the name of the button that took the seat, with no machine name in
        // it.
        Assert.Equal("P1  \u00B7  " + PartyManager.ButtonName(Guest.Party.seats[0]), lobby.seatText[0]!.Text);
    }

    /// <summary>
    /// No machine hosts here, as the join must stop at the guest's own check. Three spaces count as
    /// no address, and three letters are as little a code as none.
    /// </summary>
    [Theory]
    [InlineData("", "ABCDEF", "Type the host's address and port, as 192.168.1.5:27015")]
    [InlineData("   ", "ABCDEF", "Type the host's address and port, as 192.168.1.5:27015")]
    [InlineData("loop:27015", "ABC", "The party code has six letters")]
    [InlineData("loop:27015", "", "The party code has six letters")]
    public void JoinWithoutAnAddressOrAWholeCodeSaysWhatIsMissingAndSendsNothing(string address, string code, string note)
    {
        JoinByTyping(address, code);

        _net.Use(1);
        Assert.Equal(note, Guest.Screens.Ui.uiJoin!.note!.Text);
        // The state is still Off after Enter was handled, so no join was begun.
        Assert.Equal(OnlineState.Off, _net.Online(1).State);
    }

    [Fact]
    public void AnAddressWithoutAPortTakesThePortFromTheOptions()
    {
        var code = Host();
        JoinByTyping(LoopbackNetwork.Address, code);

        _net.Use(1);
        // "loop" was typed and "loop:27015" is shown, so the port was filled in before the join
        // began.
        Assert.Equal("Joining loop:27015 ...", Guest.Screens.Ui.uiJoin!.note!.Text);
        _net.RunUntil(() => _net.Online(1).State == OnlineState.Joined, 200, "the friend joining");
    }

    /// <summary>
    /// JoinByTyping needs two Tabs from the freshly opened screen. After a click on the address a
    /// single Tab must reach the code, or the code would be typed into something else.
    /// </summary>
    [Fact]
    public void AClickIntoTheAddressThenOneTabTakesTheCodeToItsOwnFieldAndJoins()
    {
        var code = Host();
        _net.Use(1);
        Guest.OpenLobby();
        Guest.PressKeys(0);
        Guest.Screens.Press(Guest.Lobby.joinOnline!);
        var join = Guest.Screens.Ui.uiJoin!;

        // The click goes to the button on the field's own object, which gives the address the
        // focus before anything is typed.
        Guest.Screens.Press(join.address!.SceneObject.GetComponent<UiButton>()!);
        Type(LoopbackNetwork.Address + ":27015");
        Guest.Screens.Host.InjectKey(InputKey.Tab);
        _net.Step(1);
        Type(code);
        Guest.Screens.Host.InjectKey(InputKey.Enter);
        _net.Step(1);

        // Both fields are read back, so a code that landed in the address would show up here and
        // not just as a failed join.
        Assert.Equal(LoopbackNetwork.Address + ":27015", join.address.Text);
        Assert.Equal(code, join.code!.Text);
        Assert.Equal(UIJoin.JOINING + "loop:27015 ...", join.note!.Text);
        _net.RunUntil(() => _net.Online(1).State == OnlineState.Joined, 200, "the friend joining");
    }

    [Fact]
    public void OnTheJoinScreenTheSeatKeysTypeAndTakeNoSeatAndBackReturnsToTheLobby()
    {
        _net.Use(1);
        // No seat is taken before the join screen opens, so any seat found later could only come
        // from the keys and the pad pressed on it.
        Guest.OpenLobby();
        Guest.Screens.Press(Guest.Lobby.joinOnline!);
        Assert.True(ScreenFixture.Shown(Guest.Screens.Ui.UIJoin));

        // C and M are party keys; here they are letters of an address.
        Guest.Screens.Host.InjectKey(InputKey.C);
        // A keystroke is sent twice over, as a key, which is what takes seats in the lobby, and as
        // a character, which is what the field writes. Both are needed to show that one works and
        // the other does not.
        Guest.Screens.Scene.Input.TypeChar('c');
        _net.Step(1);
        Guest.Screens.Host.InjectKey(InputKey.M);
        Guest.Screens.Scene.Input.TypeChar('m');
        _net.Step(1);

        // A pad's A takes a seat in the lobby; over it, on the join screen, it presses the focused field.
        Guest.Screens.Host.InjectGamepad(0, GamepadButtons.None);
        // The pad spends one turn with nothing held, so that South is seen going down in the next.
        _net.Step(1);
        Guest.Screens.Host.InjectGamepad(0, GamepadButtons.South);
        _net.Step(1);

        Assert.Equal("cm", Guest.Screens.Ui.uiJoin!.address!.Text);
        Assert.Empty(Guest.Party.seats);

        Guest.Screens.Back();
        Assert.False(ScreenFixture.Shown(Guest.Screens.Ui.UIJoin));
        Assert.True(ScreenFixture.Shown(Guest.Screens.Ui.UILobby), "back on the join screen returns to the lobby, not the menu");
        // A key takes a seat again once the lobby is in front, so the join screen held the seat
        // keys back only while it was open.
        Guest.PressKeys(1);
        Assert.Single(Guest.Party.seats);
    }

    [Fact]
    public void LocalPartyPlayIsAsBeforeTheOnlineButtonsChangeNothingUntilPressed()
    {
        _net.Use(0);
        HostMachine.OpenLobby();
        HostMachine.PressKeys(0, 1);
        var lobby = HostMachine.Lobby;

        Assert.Equal("", lobby.onlineText!.Text);
        Assert.Equal("HOST ONLINE", lobby.hostOnlineText!.Text);
        Assert.True(lobby.joinOnline!.Clickable);
        Assert.True(lobby.start!.Clickable);
        Assert.Equal(OnlineState.Off, _net.Online(0).State);
        // Start takes the lobby into a match within the press itself, and the online session has
        // no part in it.
        HostMachine.Screens.Press(lobby.start);
        Assert.True(HostMachine.Party.inMatch);
        Assert.False(_net.Online(0).InOnlineMatch);
        HostMachine.RunToPlay();
        Assert.True(ScreenFixture.Shown(HostMachine.Screens.Ui.UIGameplay));
        Assert.False(ScreenFixture.Shown(HostMachine.Screens.Ui.uiGame!.options!.SceneObject), "a local match pauses for its options, from the pause screen");
    }

    /// <summary>Machine 0 opens its lobby, seats its players and presses HOST ONLINE; returns the code it shows.</summary>
    private string Host(int[]? seats = null)
    {
        // Machine 0 is still the current one on return; JoinByTyping switches to the guest by
        // itself, other callers have to.
        _net.Use(0);
        HostMachine.OpenLobby();
        // Without an argument one player sits down with key set 0; the full party passes four
        // sets.
        HostMachine.PressKeys(seats ?? [0]);
        HostMachine.Screens.Press(HostMachine.Lobby.hostOnline!);
        Assert.Equal(OnlineState.Hosting, _net.Online(0).State);
        // The code is read from the session and not from the lobby's text, so tests can check that
        // text against it.
        return _net.Online(0).Code;
    }

    /// <summary>Machine 1 opens its lobby, takes a seat, presses JOIN and types the address, Tab, the code and Enter.</summary>
    private void JoinByTyping(string address, string code)
    {
        _net.Use(1);
        Guest.OpenLobby();
        Guest.PressKeys(0);
        Guest.Screens.Press(Guest.Lobby.joinOnline!);
        Assert.True(ScreenFixture.Shown(Guest.Screens.Ui.UIJoin));
        Type(address);
        // From the newly opened screen the code field is two Tabs away. Each Tab gets a turn of
        // its own, so that the focus has moved before the next key arrives.
        Guest.Screens.Host.InjectKey(InputKey.Tab);
        _net.Step(1);
        Guest.Screens.Host.InjectKey(InputKey.Tab);
        _net.Step(1);
        Type(code);
        // Enter is pressed in the code field and handled in the one step after it. The exchange
        // with the host is left to the caller, who waits for Joined or Refused.
        Guest.Screens.Host.InjectKey(InputKey.Enter);
        _net.Step(1);
    }

    private void Type(string text)
    {
        // One character goes in per turn, to whatever has the focus on the guest, so the caller
        // sets the focus first. An empty text takes no turn at all.
        foreach (var c in text)
        {
            Guest.Screens.Scene.Input.TypeChar(c);
            _net.Step(1);
        }
    }

    /// <summary>
    /// Only the first letter changes, so the result is still six capitals and passes the guest's
    /// own check, leaving the refusal to the host. "ABCDEF" becomes "BBCDEF", and "QWERTY" becomes
    /// "AWERTY".
    /// </summary>
    private static string Other(string code) => code[0] == 'A' ? "B" + code[1..] : "A" + code[1..];

    private static string NoticeText(PartyFixture machine) =>
        machine.Screens.Ui.UIOnlineNotices!.GetComponent<UIOnlineNotices>()!.noticeText!.Text;
}
