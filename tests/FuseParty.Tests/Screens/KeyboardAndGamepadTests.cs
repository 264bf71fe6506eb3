/*
 * Plays the game through key presses and gamepad states alone, and checks where the canvas focus
 * goes and what each press sets off. The Key and Pad helpers inject one input and step one frame,
 * so its effect can be asserted on the next line. On menus a press goes to the focused button, and
 * the first one may only bring up the focus mark; in play nothing is focused and the same keys
 * throw the bomb. Many tests guard the border between the two, where one press must not act twice.
 */
using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The whole game played from the keyboard and a gamepad: the focus on each screen, the tap keys in play.</summary>
public sealed class KeyboardAndGamepadTests
{
    /// <summary>
    /// Each row gives the screen's name for the switch in the test, its buttons in Tab order, and
    /// the button focused when it opens.
    /// </summary>
    public static TheoryData<string, string[], string> FocusOrders => new()
    {
        // A rewarded video has loaded by the time the menu and the result come up, so their offers are buttons too.
        // Reading order: the top row, the offer, then the buttons down the screen, each row from the left.
        { "main menu", ["SignIn", "Options", "WatchAd", "Start", "StageSelect", "Replays", "Quit", "Party", "Sound"], "Start" },
        { "leave", ["Yes", "No"], "No" },
        { "stage select", ["Stage 1", "Stage 2", "Stage 3", "MainMenu"], "Stage 1" },
        { "pause", ["Resume", "Options", "MainMenu"], "Resume" },
        { "result", ["SkipAd", "Resume", "MainMenu"], "Resume" },
        { "options", ["MusicLess", "EffectsLess", "Sound", "FullScreen", "ReducedMotion", "TextSize", "Controls", "Assists", "Port", "MeetingServer", "Back"], "MusicLess" },
        // The throw key, then the party's keys and pads two abreast, row by row.
        { "controls", ["Row0", "Row1", "Row5", "Row2", "Row6", "Row3", "Row7", "Row4", "Row8", "Reset", "Back"], "Back" },
        { "assists", ["Captions", "Moment", "LongerFuses", "EarlyPress", "Back"], "Captions" },
    };

    [Theory]
    [MemberData(nameof(FocusOrders))]
    public void TabWalksEachScreensButtonsInOrderFromItsDefault(string screen, string[] order, string first)
    {
        // A latest stage of 3 gives the stage select screen the three tiles its row expects.
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = 3 });
        f.RunToMenu();
        switch (screen)
        {
            case "leave":
                f.Back();
                break;
            case "stage select":
                f.Press(f.Menu.stageSelect!);
                break;
            case "options":
                f.Press(f.Menu.options!);
                break;
            case "controls":
                f.Press(f.Menu.options!);
                f.Press(f.Ui.uiOptions!.controls!);
                break;
            case "assists":
                f.Press(f.Menu.options!);
                f.Press(f.Ui.uiOptions!.assists!);
                break;
            case "pause":
                f.StartFromMenu();
                f.TapThroughCountdown();
                f.Back();
                break;
            case "result":
                f.StartFromMenu();
                f.TapThroughCountdown();
                f.EndStage(score: 0);
                break;
        }
        // The focus order is read a frame after the screen opens, so that the canvas has taken in
        // the new buttons.
        f.Host.StepFrame();

        Assert.Equal(order, f.Canvas.Focus.Order.Select(Name));
        Assert.Equal(first, Name(f.Canvas.Focus.Focused!));

        // A back key already showed the mark; otherwise the first Tab only shows it.
        if (!f.Canvas.Focus.MarkShown)
        {
            Key(f, InputKey.Tab);
            Assert.Equal(first, Name(f.Canvas.Focus.Focused!));
        }
        var visited = new List<string>();
        // One Tab for each button makes a full round, which also proves that the focus wraps from
        // the last button to the first.
        for (var i = 0; i < order.Length; i++)
        {
            Key(f, InputKey.Tab);
            visited.Add(Name(f.Canvas.Focus.Focused!));
        }
        var start = Array.IndexOf(order, first);
        // The order is rotated to begin after the default. For "leave", No is at index 1, so
        // nothing is skipped to and the visits are Yes, No; for "pause" they are Options,
        // MainMenu, Resume.
        Assert.Equal(order.Skip(start + 1).Concat(order.Take(start + 1)), visited);
    }

    [Theory]
    [InlineData(InputKey.Enter)]
    [InlineData(InputKey.Space)]
    public void TheMenuOpensWithStartFocusedAndTheKeyStartsTheStage(InputKey key)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        Assert.Same(f.Menu.start, f.Canvas.Focus.Focused);

        Key(f, key);

        Assert.True(ScreenFixture.Shown(f.Ui.UITutorial), "the start button was pressed");
        // The tutorial waits for a tap, and Enter and Space count as taps, so the press that
        // opened it must not also close it and start the countdown.
        Assert.False(ScreenFixture.Shown(f.Ui.UITimer), "the same press also went through the tutorial");
    }

    [Fact]
    public void TheArrowsWalkTheStageGridByRowAndColumnDownToTheBackButton()
    {
        // Seven stages fill one row of five tiles and put 6 and 7 in the second, which gives the
        // walk a short row to run into.
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = 7 });
        f.RunToMenu();
        f.Press(f.Menu.stageSelect!);
        f.Host.StepFrame();

        var walk = new List<string>();
        foreach (var key in new[] { InputKey.Right, InputKey.Right, InputKey.Down, InputKey.Right, InputKey.Down, InputKey.Up, InputKey.Left })
        {
            Key(f, key);
            walk.Add(Name(f.Canvas.Focus.Focused!));
        }

        // Five tiles a row: the first key shows the mark on stage 1, 1 -> 2, down to 7, no 8 to its right, then the back button.
        Assert.Equal(["Stage 1", "Stage 2", "Stage 7", "Stage 7", "MainMenu", "Stage 7", "Stage 6"], walk);
        // The walk ended on stage 6, so Enter has to start that level and not the latest one, 7.
        Key(f, InputKey.Enter);
        Assert.Equal(6, f.Game.level);
    }

    [Fact]
    public void SpaceAndEnterTapThroughTheTutorialAndThrowInPlayWithoutReachingThePauseButton()
    {
        using var f = new ScreenFixture(seed: 7);
        f.RunToMenu();
        f.StartFromMenu();

        Key(f, InputKey.Space);
        Assert.True(ScreenFixture.Shown(f.Ui.UITimer), "Space went through the tutorial");
        f.Host.RunUntil(() => f.Game.isGameplay, 120, "the end of the countdown");
        Assert.True(ScreenFixture.Shown(f.Ui.uiGame!.pause!.SceneObject));
        // With no button focused in play, Enter and Space have nothing to press, though the pause
        // button is on screen.
        Assert.Null(f.Canvas.Focus.Focused);

        var human = f.Stage.holdusedPlayer[0];
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        // A throw needs the bomb settled in hand, so the wait covers the contestant carrying it
        // and both of them being done moving. The fixed seed keeps the run repeatable.
        f.Host.RunUntil(() => human is { isCarrying: true, isDone: true } && player.b is { isDone: true }, 3000, "the bomb reaching the player");
        Key(f, InputKey.Enter);

        // isDone turns false when the throw begins, which makes it the sign that the key reached
        // the player.
        Assert.False(human.isDone, "Enter did not throw");
        Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.True(f.Game.isGameplay);
    }

    [Fact]
    public void EnterOnThePauseScreenResumesWithoutAlsoThrowingTheBombInHand()
    {
        using var f = new ScreenFixture(seed: 7);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        var human = f.Stage.holdusedPlayer[0];
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        f.Host.RunUntil(() => human is { isCarrying: true, isDone: true } && player.b is { isDone: true }, 3000, "the bomb reaching the player");

        // Escape opens the pause screen with Resume focused, so the Enter that follows has both a
        // button to press and a bomb it could throw.
        Key(f, InputKey.Escape);
        Assert.Same(f.Ui.uiPause!.resume, f.Canvas.Focus.Focused);
        Key(f, InputKey.Enter);

        Assert.True(f.Game.isGameplay, "Enter did not resume");
        Assert.True(human.isDone, "the Enter that resumed also threw");
        // A fresh key press does throw, which shows that the bomb was still in hand and that only
        // the resuming Enter was held back.
        Key(f, InputKey.Space);
        Assert.False(human.isDone);
    }

    [Fact]
    public void APadsSouthPressesTheFocusedButtonAndItsDpadMovesTheFocus()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        // The pad first reports no buttons, so the next state counts as a new press.
        Pad(f, 1, GamepadButtons.None);

        Pad(f, 1, GamepadButtons.DpadDown);
        Pad(f, 1, GamepadButtons.None);
        // The first press only showed the mark on Start, so it takes this second one, after a
        // release, to move down to the stage select button.
        Pad(f, 1, GamepadButtons.DpadDown);
        Assert.Same(f.Menu.stageSelect, f.Canvas.Focus.Focused);

        Pad(f, 1, GamepadButtons.South);
        Assert.True(ScreenFixture.Shown(f.Ui.UIStage));
    }

    [Fact]
    public void APadsEastIsTheBackKeyAndItsStartIsTheBackKeyOnlyOverAStage()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        Pad(f, 0, GamepadButtons.None);

        // Start is tried on the menu first, where it must do nothing. East then opens the quit
        // confirmation and, after a release, closes it again.
        Pad(f, 0, GamepadButtons.Start);
        Assert.False(ScreenFixture.Shown(f.Ui.UILeave), "Start on the menu acted as the back key");
        Pad(f, 0, GamepadButtons.East);
        Assert.True(ScreenFixture.Shown(f.Ui.UILeave));
        Pad(f, 0, GamepadButtons.None);
        Pad(f, 0, GamepadButtons.East);
        Assert.False(ScreenFixture.Shown(f.Ui.UILeave));

        f.StartFromMenu();
        f.TapThroughCountdown();
        Pad(f, 0, GamepadButtons.Start);
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.False(f.Game.isGameplay);
        Pad(f, 0, GamepadButtons.None);
        // The release before this makes it a second press, and over a paused stage the back key
        // resumes play.
        Pad(f, 0, GamepadButtons.Start);
        Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.True(f.Game.isGameplay);
    }

    [Fact]
    public void MovingTheMouseHidesTheMarkUntilAKeyBringsItBack()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        Key(f, InputKey.Down);
        Assert.True(f.Canvas.Focus.MarkShown);

        // Two positions are needed: the first places the pointer and the second moves it, which is
        // what hides the mark.
        f.Scene.Input.SetPointer(new Vector2(10, 10), pressed: false);
        f.Scene.Input.SetPointer(new Vector2(30, 12), pressed: false);
        f.Host.StepFrame();
        Assert.False(f.Canvas.Focus.MarkShown);
        Assert.Same(f.Menu.start, f.Canvas.Focus.Focused);

        // The key that brings the mark back does not move the focus as well, so Start is still
        // focused after Down.
        Key(f, InputKey.Down);
        Assert.True(f.Canvas.Focus.MarkShown);
        Assert.Same(f.Menu.start, f.Canvas.Focus.Focused);
    }

    /// <summary>
    /// The press is only queued until the frame step handles it, so a test can assert straight
    /// after this returns.
    /// </summary>
    private static void Key(ScreenFixture f, InputKey key)
    {
        f.Scene.Input.PressKey(key);
        f.Host.StepFrame();
    }

    /// <summary>
    /// The buttons given are the whole set held on that pad, so a release is a call with None, and
    /// pressing the same button twice needs one in between.
    /// </summary>
    private static void Pad(ScreenFixture f, int pad, GamepadButtons down)
    {
        f.Host.InjectGamepad(pad, down);
        f.Host.StepFrame();
    }

    /// <summary>A button by its object's name; a stage tile by its number.</summary>
    private static string Name(UiButton button) =>
        button.SceneObject.Transform.Parent?.SceneObject.GetComponent<StageButton>() is { } tile
            ? "Stage " + tile.levelText!.Text
            : button.SceneObject.Name;
}
