/*
 * Drives the party lobby through real input and checks who is seated, what the lobby shows and
 * what is stored. Each test makes its own PartyFixture and opens the lobby. Keys then go in
 * through PressKeys, where the keys of one call count as pressed in the same frame, and pads
 * through InjectGamepad followed by StepFrame. The asserts compare the seat list in Party with the
 * texts and buttons of Lobby. Two tests go further: one opens a second game on copied data, the
 * other reads the trace file after the game has closed.
 */
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Stores;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Party;

public sealed class PartyLobbyTests
{
    /// <summary>
    /// Seats fill in the keys' order, not the order of the arguments: pressing 2 and 0 together
    /// puts key 0 in the first seat and key 2 in the second, so the second label reads P2 with M.
    /// Pressing key 0 again removes its seat, and key 2 moves up to be the only one, which is too
    /// few to start.
    /// </summary>
    [Fact]
    public void TwoPeoplePressingInTheSameFrameBothJoinAndASecondPressFreesTheSeat()
    {
        using var f = new PartyFixture();
        f.OpenLobby();
        Assert.False(f.Lobby.start!.Clickable);
        Assert.Equal("Two players are needed to start", f.Lobby.note!.Text);

        f.PressKeys(2, 0);

        Assert.Equal(new[] { new PartySeat(PartyDevice.Keyboard, 0), new PartySeat(PartyDevice.Keyboard, 2) }, f.Party.seats);
        Assert.True(f.Lobby.start.Clickable);
        Assert.Equal("P2  \u00B7  M", f.Lobby.seatText[1]!.Text);
        Assert.Equal("", f.Lobby.note.Text);

        f.PressKeys(0);
        Assert.Equal(new[] { new PartySeat(PartyDevice.Keyboard, 2) }, f.Party.seats);
        Assert.False(f.Lobby.start.Clickable);
    }

    [Fact]
    public void AFifthPlayerIsRefusedWithANoteOnScreen()
    {
        // Three keys and one pad fill the four seats, so the party limit is counted over keyboard
        // and gamepads together. The fourth key is then the fifth player: the list stays at four
        // and only the note changes.
        using var f = new PartyFixture();
        f.OpenLobby();
        f.PressKeys(0, 1, 2);
        // A pad just plugged in only sets where its buttons start; the press comes after.
        f.Screens.Host.InjectGamepad(1, GamepadButtons.None);
        f.Screens.Host.StepFrame();
        f.Screens.Host.InjectGamepad(1, GamepadButtons.South);
        f.Screens.Host.StepFrame();
        Assert.Equal(4, f.Party.seats.Count);
        Assert.Equal(new PartySeat(PartyDevice.Gamepad, 1), f.Party.seats[3]);

        f.PressKeys(3);

        Assert.Equal(4, f.Party.seats.Count);
        Assert.Equal("All four seats are taken", f.Lobby.note!.Text);
        Assert.True(ScreenFixture.Shown(f.Lobby.note.SceneObject));
    }

    [Fact]
    public void APadsATakesASeatWithoutPressingTheFocusedStartAndItsStartBeginsTheParty()
    {
        using var f = new PartyFixture();
        f.OpenLobby();
        f.PressKeys(0, 1);
        Assert.True(f.Lobby.start!.Clickable);
        // Two players are already seated, so start is clickable and has the focus when the pad
        // presses A. That press must be spent on the seat alone; if it also reached the focused
        // button, the match would begin before the third player was in.
        f.Screens.Host.InjectGamepad(2, GamepadButtons.None);
        f.Screens.Host.StepFrame();

        f.Screens.Host.InjectGamepad(2, GamepadButtons.South);
        f.Screens.Host.StepFrame();
        // South is let go before Start is pressed, so the later step holds a fresh press of Start
        // alone.
        f.Screens.Host.InjectGamepad(2, GamepadButtons.None);
        f.Screens.Host.StepFrame();

        Assert.Equal(3, f.Party.seats.Count);
        Assert.False(f.Party.inMatch, "the A that took a seat pressed no button");
        Assert.True(ScreenFixture.Shown(f.Screens.Ui.UILobby));

        f.Screens.Host.InjectGamepad(2, GamepadButtons.Start);
        f.Screens.Host.StepFrame();
        Assert.True(f.Party.inMatch);
        // Once the match is running, South must be the pad's confirm button.
        Assert.Equal(GamepadButtons.South, f.Screens.Scene.Input.PadConfirm);
    }

    /// <summary>
    /// Runs with two, three and four players because the computer cap is the same for each: 2 + 8
    /// gives ten contestants, and 4 + 8 gives exactly the twelve places of the ring.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheComputerCountStopsAtEightAndAMatchNeverHasMoreThanTwelveContestants(int players)
    {
        // The README's lobby: "the computer contestants (0 to 8, at most twelve contestants in all)".
        const int mostComputers = 8;
        const int ringPlaces = 12;
        using var f = new PartyFixture();
        f.OpenLobby();
        var keys = new int[players];
        for (var i = 0; i < players; i++)
        {
            keys[i] = i;
        }
        f.PressKeys(keys);
        // The loop ends when the button stops being clickable. The bound of twelve is above the
        // eight presses needed from zero, so a button that never turned off would fail the count
        // below instead of looping forever.
        for (var i = 0; i < ringPlaces && f.Lobby.aiMore!.Clickable; i++)
        {
            f.Screens.Press(f.Lobby.aiMore);
        }

        Assert.Equal(mostComputers, f.Party.aiCount);
        Assert.False(f.Lobby.aiMore!.Clickable);
        // Set past the cap by hand (a stored set-up of another run): the match still clamps it.
        f.Party.aiCount = ringPlaces;
        f.Screens.Press(f.Lobby.start!);
        Assert.Equal(mostComputers, f.Party.aiCount);
        // The stage must hold the clamped number, not the twelve written into aiCount: with three
        // players that is 3 + 8 = 11.
        Assert.Equal(players + mostComputers, f.Screens.Stage.usedPlayer.Count);
        Assert.InRange(f.Screens.Stage.usedPlayer.Count, 0, ringPlaces);
    }

    [Fact]
    public void TheComputerPlayersAreCappedByTheRingAndTheSetUpSurvivesARestart()
    {
        string dataDir;
        using (var f = new PartyFixture())
        {
            dataDir = f.Screens.DataDir;
            f.OpenLobby();
            f.PressKeys(0, 1, 2, 3);
            for (var i = 0; i < 12; i++)
            {
                if (f.Lobby.aiMore!.Clickable)
                {
                    f.Screens.Press(f.Lobby.aiMore);
                }
            }
            // The lobby sets 0 to 8 computer contestants.
            Assert.Equal(8, f.Party.aiCount);
            Assert.False(f.Lobby.aiMore!.Clickable);
            // One press brings the wins needed to 5, the value looked for again after the restart.
            f.Screens.Press(f.Lobby.winsButton!);
            Assert.Equal(5, f.Party.winsToTake);
            f.Screens.Back();
            Assert.True(ScreenFixture.Shown(f.Screens.Ui.UIMainmenu), "back leaves the lobby for the main menu");
            // A second copy of the folder outlives this fixture's clean-up.
            dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-party-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataDir);
            // The copy is made while the first game is still running, so it holds the set-up only
            // if the lobby has already written it to disk by now.
            foreach (var file in Directory.GetFiles(f.Screens.DataDir))
            {
                // The running copy's lock is held open for its whole run and is no data of the folder.
                if (Path.GetFileName(file) != DataFolderSession.LockFileName)
                {
                    File.Copy(file, Path.Combine(dataDir, Path.GetFileName(file)));
                }
            }
        }
        try
        {
            using var again = new PartyFixture(dataDir: dataDir);
            again.OpenLobby();
            Assert.Equal(8, again.Party.aiCount);
            Assert.Equal(5, again.Party.winsToTake);
            // Only the set-up is kept between runs; the seats start empty and have to be taken
            // again.
            Assert.Empty(again.Party.seats);
        }
        finally
        {
            // The second game is scoped to the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(dataDir, recursive: true);
        }
    }
    [Fact]
    public void EveryPressInTheLobbyLeavesASeatLineInTheTrace()
    {
        var trace = Path.Combine(Path.GetTempPath(), "fuseparty-seats-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            // The inner using closes the game, and with it the trace, before the file is read
            // below.
            using (var f = new PartyFixture(tracePath: trace))
            {
                f.OpenLobby();
                f.PressKeys(1, 0);
                // C is already seated, so this press makes it leave; the next call seats it again
                // along with M and Right Ctrl, which fills the fourth seat and leaves none for the
                // pad.
                f.PressKeys(1);
                f.PressKeys(1, 2, 3);
                f.Screens.Host.InjectGamepad(1, GamepadButtons.None);
                f.Screens.Host.StepFrame();
                f.Screens.Host.InjectGamepad(1, GamepadButtons.South);
                f.Screens.Host.StepFrame();
            }
            // Each line is cut at its button field, so whatever the trace writes before it, such
            // as a frame number, takes no part in the comparison.
            var seats = File.ReadAllLines(trace).Where(l => l.Contains("\"ev\":\"seat\"", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf("\"button\"", StringComparison.Ordinal))..]).ToArray();
            Assert.Equal(new[]
            {
                // Buttons seen in one frame are taken in the keys' order.
                "\"button\":\"Left Shift\",\"what\":\"joined\",\"seats\":1}",
                "\"button\":\"C\",\"what\":\"joined\",\"seats\":2}",
                "\"button\":\"C\",\"what\":\"left\",\"seats\":1}",
                "\"button\":\"C\",\"what\":\"joined\",\"seats\":2}",
                "\"button\":\"M\",\"what\":\"joined\",\"seats\":3}",
                "\"button\":\"Right Ctrl\",\"what\":\"joined\",\"seats\":4}",
                "\"button\":\"Pad 2 (A)\",\"what\":\"refused\",\"seats\":4}",
            }, seats);
        }
        finally
        {
            File.Delete(trace);
        }
    }
}
