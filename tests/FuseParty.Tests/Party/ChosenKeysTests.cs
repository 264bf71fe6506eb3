/*
 * Changes keys and pad buttons, on the controls page or directly in OptionsManager, and checks
 * that play follows the new choice, ignores the old one and names the right one in its prompts.
 * ControlsPage supplies the steps: Open starts from the main menu, and CloseWithOptions must lead
 * back there before a game or lobby is opened. Injected input is seen only when a frame is
 * stepped, which Key and Pad do themselves and direct calls to InjectKey must follow with
 * StepFrame. The party tests hand PartyFixture's Screens to the same helpers.
 */
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using static FuseParty.Tests.Party.ControlsPage;

namespace FuseParty.Tests.Party;

/// <summary>The keys chosen on the controls page at work: in single play, in the party lobby and match, and in the prompts that name them.</summary>
public sealed class ChosenKeysTests
{
    /// <summary>
    /// Pairs the key pressed with whether it should throw once T is the chosen key.
    /// </summary>
    public static TheoryData<InputKey, bool> ThrowPresses => new()
    {
        { InputKey.T, true },
        { InputKey.Space, false },
        { InputKey.Enter, false },
    };

    [Theory]
    [MemberData(nameof(ThrowPresses))]
    public void AChosenThrowKeyThrowsInSinglePlayAndSpaceAndEnterNoLongerDo(InputKey pressed, bool throws)
    {
        using var f = new ScreenFixture(seed: 7);
        f.RunToMenu();
        Open(f);
        Choose(f, ThrowRow, InputKey.T);
        Assert.Equal("Throw key: T", Page(f).rowText[ThrowRow]!.Text);
        CloseWithOptions(f);

        f.StartFromMenu();
        var words = f.Ui.UITutorial!.GetComponent<TutorialWords>()!;
        Assert.Equal("Click or press T to throw the bomb\nbefore its fuse runs out!", words.how!.Text);
        Assert.Equal("Click or press T to begin", words.begin!.Text);
        // Space comes first, while the tutorial is still up: had T gone before it, there would be
        // nothing left for Space to get through wrongly.
        Key(f, InputKey.Space);
        Assert.True(ScreenFixture.Shown(f.Ui.UITutorial), "Space still went through the tutorial");
        Key(f, InputKey.T);
        Assert.True(ScreenFixture.Shown(f.Ui.UITimer), "T did not go through the tutorial");
        f.Host.RunUntil(() => f.Game.isGameplay, 120, "the end of the countdown");

        var human = f.Stage.holdusedPlayer[0];
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        // The press waits until the player carries the bomb and both are done moving into place,
        // so that Space or Enter having no effect is down to the key and not to the moment.
        f.Host.RunUntil(() => human is { isCarrying: true, isDone: true } && player.b is { isDone: true }, 3000, "the bomb reaching the player");
        Key(f, pressed);

        // A throw turns the carrier's isDone false. T must therefore leave it false, and Space and
        // Enter must leave it true.
        Assert.Equal(throws, !human.isDone);
        Assert.True(f.Game.isGameplay);
    }

    /// <summary>
    /// Chooses between K, picked on the page for the second party key, and C, which that row held
    /// before.
    /// </summary>
    public enum SeatPress
    {
        ChosenKey,
        OldKey,
    }

    [Theory]
    [InlineData(SeatPress.ChosenKey, true)]
    [InlineData(SeatPress.OldKey, false)]
    public void AChosenPartyKeySeatsAndThrowsInTheLobbyAndTheOldKeyDoesNeither(SeatPress press, bool acts)
    {
        using var f = new PartyFixture();
        Open(f.Screens);
        Choose(f.Screens, PartyKey2, InputKey.K);
        CloseWithOptions(f.Screens);

        f.OpenLobby();
        Assert.Equal("Left Shift \u00B7 K \u00B7 M \u00B7 Right Ctrl \u00B7 a pad's A", f.Lobby.keysText!.Text);
        var key = press == SeatPress.ChosenKey ? InputKey.K : InputKey.C;
        // P1 is seated first with another key, so the next press can only add P2: the count
        // becomes 2 with K and stays 1 with C.
        f.PressKeys(0);
        f.Screens.Host.InjectKey(key);
        f.Screens.Host.StepFrame();
        Assert.Equal(acts ? 2 : 1, f.Party.seats.Count);
        if (!acts)
        {
            // The old key seats nobody, so the chosen one seats P2 for the match.
            f.Screens.Host.InjectKey(InputKey.K);
            f.Screens.Host.StepFrame();
        }
        Assert.Equal("P2  \u00B7  K", f.Lobby.seatText[1]!.Text);

        f.Party.aiCount = 1;
        f.Screens.Press(f.Lobby.start!);
        var holder = f.PlayerOfSeat(1);
        // The bomb is aimed at P2, the seat whose key was changed; with another holder the press
        // below would prove nothing.
        f.AimHandOut(f.Screens.Stage.usedPlayer.IndexOf(f.Screens.Stage.player[1]));
        f.RunToPlay();
        var thrower = holder.c!;
        f.Screens.Host.RunUntil(() => holder.b is { isDone: true } && thrower.isDone, 120, "the bomb reaching P2");
        // The same key as in the lobby is tried again, now with P2 holding the bomb.
        f.Screens.Host.InjectKey(key);
        f.Screens.Host.StepFrame();

        Assert.Equal(!acts, thrower.isDone);
    }

    [Fact]
    public void APadsChosenButtonTakesItsSeatAndItsANoLongerDoes()
    {
        using var f = new PartyFixture();
        Open(f.Screens);
        // The first poll only plugs the pad in. Without it, North below would arrive together with
        // the pad and not count as a press.
        Pad(f.Screens, 1, GamepadButtons.None);
        f.Screens.Press(Page(f.Screens).row[Pad2]!);
        Pad(f.Screens, 1, GamepadButtons.North);
        // Letting go matters for later: a button still held would not be a new press in the lobby.
        Pad(f.Screens, 1, GamepadButtons.None);
        Assert.Equal("Pad 2: Y", Page(f.Screens).rowText[Pad2]!.Text);
        // Only the plugged-in pad's row draws its button, and draws the one just chosen.
        Assert.True(ScreenFixture.Shown(Page(f.Screens).padIcon[1]!.icon), "pad 2's row draws no button with pad 2 plugged in");
        Assert.Equal("Y", Page(f.Screens).padIcon[1]!.letter!.Text);
        Assert.False(ScreenFixture.Shown(Page(f.Screens).padIcon[0]!.icon), "pad 1's row draws a button with no pad 1");
        CloseWithOptions(f.Screens);

        f.OpenLobby();
        Assert.Equal("Left Shift \u00B7 C \u00B7 M \u00B7 Right Ctrl \u00B7 each pad's own button", f.Lobby.keysText!.Text);
        // South is the button drawn as A. It must seat nobody, which also leaves P1 free for the
        // press of North that follows.
        Pad(f.Screens, 1, GamepadButtons.South);
        Pad(f.Screens, 1, GamepadButtons.None);
        Assert.Empty(f.Party.seats);
        Pad(f.Screens, 1, GamepadButtons.North);

        Assert.Equal(new PartySeat(PartyDevice.Gamepad, 1), Assert.Single(f.Party.seats));
        Assert.Equal("P1  \u00B7  Pad 2 (Y)", f.Lobby.seatText[0]!.Text);
    }

    [Fact]
    public void ThePadsButtonIsDrawnBesideThePromptsOnlyWhileAPadIsPluggedIn()
    {
        using var f = new PartyFixture();
        // Only pad index 0 gets North; the others keep their button, which the tutorial part
        // relies on further down.
        OptionsManager.Instance!.SetPadButton(0, GamepadButtons.North);
        f.OpenLobby();
        var lobbyIcon = f.Screens.Ui.UILobby!.Find("PadIcon")!.GetComponent<PadPrompt>()!;
        f.Screens.Host.StepFrame();
        Assert.False(ScreenFixture.Shown(lobbyIcon.icon), "a pad's icon is drawn without a pad");

        Pad(f.Screens, 0, GamepadButtons.None);
        Assert.True(ScreenFixture.Shown(lobbyIcon.icon), "no icon beside the lobby's keys with a pad plugged in");
        Assert.Equal("Y", lobbyIcon.letter!.Text);

        // The Pad helper can only report a pad that is plugged in, so the unplugging is told to
        // the input directly.
        f.Screens.Scene.Input.SetGamepad(0, connected: false, GamepadButtons.None, default);
        f.Screens.Host.StepFrame();
        Assert.False(ScreenFixture.Shown(lobbyIcon.icon), "the icon stayed after the pad was unplugged");

        // StartFromMenu needs the main menu, so the lobby is left first.
        f.Screens.Back();
        f.Screens.StartFromMenu();
        var tutorialIcon = f.Screens.Ui.UITutorial!.Find("PadIcon")!.GetComponent<PadPrompt>()!;
        Assert.False(ScreenFixture.Shown(tutorialIcon.icon), "a pad's icon is drawn on the tutorial without a pad");
        // Another pad than before, index 2, whose button was not changed: the icon must show A and
        // not the Y of pad index 0.
        Pad(f.Screens, 2, GamepadButtons.None);
        Assert.True(ScreenFixture.Shown(tutorialIcon.icon), "no icon beside the tutorial's words with a pad plugged in");
        Assert.Equal("A", tutorialIcon.letter!.Text);
    }
}
