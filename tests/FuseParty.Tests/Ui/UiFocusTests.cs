/*
 * Checks which button of a UI canvas holds the keyboard focus, how keys and the pointer move it,
 * and how its mark is drawn. A test builds screens with UiFixture, shows them and steps the host
 * one frame, so the focus has settled before a key comes. From there Key and Walk press one key a
 * frame and the test reads Focus, while Commands rebuilds the draw list to look for commands whose
 * source is the focus. Positions are in reference units from the centre, with y pointing up.
 */
using System.Numerics;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Ui;

public sealed class UiFocusTests : IDisposable
{
    private readonly UiFixture _ui = new();

    private UiFocus Focus => _ui.Canvas.Focus;

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void TabVisitsTheTopmostScreensFocusableButtonsInOrderAndWraps()
    {
        var under = UiFixture.Screen("Under");
        UiFixture.Button(under, "Covered", new Vector2(0, 600), new Vector2(200, 100));
        var top = UiFixture.Screen("Top");
        // Built out of reading order, so only the sort can put them in it: C at the bottom first, and
        // B2 beside B on its row, a little higher, which still reads after B (rows, then left to right).
        var c = UiFixture.Button(top, "C", new Vector2(0, -450), new Vector2(200, 100));
        var b2 = UiFixture.Button(top, "B2", new Vector2(150, -280), new Vector2(200, 100));
        // Locked, MouseOnly and Hidden each fail one condition for taking the focus: clickable,
        // focusable, active. They stand between A and B in height, so one counted by mistake would
        // show up inside the order.
        UiFixture.Button(top, "Locked", new Vector2(0, 150), new Vector2(200, 100)).Clickable = false;
        var a = UiFixture.Button(top, "A", new Vector2(0, 300), new Vector2(200, 100));
        UiFixture.Button(top, "MouseOnly", new Vector2(0, 0), new Vector2(200, 100)).Focusable = false;
        UiFixture.Button(top, "Hidden", new Vector2(0, -150), new Vector2(200, 100)).SceneObject.SetActive(false);
        var b = UiFixture.Button(top, "B", new Vector2(-150, -300), new Vector2(200, 100));
        _ui.Show(under);
        _ui.Show(top);
        _ui.Host.StepFrame();

        Assert.Equal([a, b, b2, c], Focus.Order);
        Assert.Same(a, Focus.Focused);
        // The focus is on A before any key, but nothing shows it yet. In the walk below the fourth
        // Tab reaches C, the fifth wraps to A, and BackTab wraps the other way to C.
        Assert.False(Focus.MarkShown);

        // The first key only shows the mark where the focus already is.
        Assert.Equal(["A", "B", "B2", "C", "A", "C", "B2"], Walk(InputKey.Tab, InputKey.Tab, InputKey.Tab, InputKey.Tab, InputKey.Tab, InputKey.BackTab, InputKey.BackTab));
    }

    [Fact]
    public void TheArrowsGoToTheNearestButtonThatWayAndStopAtTheEdge()
    {
        var screen = UiFixture.Screen("Grid");
        // A 3 by 3 grid, numbered row by row from the top left; 300 units apart.
        for (var i = 0; i < 9; i++)
        {
            // The column is i % 3 and the row i / 3, with y falling as the row grows: i = 5 gives
            // x 300 and y 0, the button named 6 at the right of the middle row.
            UiFixture.Button(screen, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2((i % 3 - 1) * 300, (1 - (i / 3)) * 300), new Vector2(200, 200));
        }
        _ui.Show(screen);
        _ui.Host.StepFrame();

        // The opening Down only brings up the mark, so the walk begins on 1 and not on 4. A
        // repeated name is a key with no button that way, as when the third Right stays on 3.
        Assert.Equal(
            ["1", "2", "3", "3", "6", "9", "9", "8", "5", "4", "4"],
            Walk(InputKey.Down, InputKey.Right, InputKey.Right, InputKey.Right, InputKey.Down, InputKey.Down, InputKey.Down, InputKey.Left, InputKey.Up, InputKey.Left, InputKey.Left));
    }

    [Fact]
    public void AScreenStartsAtItsDefaultButtonEachTimeItComesUp()
    {
        var menu = UiFixture.Screen("Menu");
        var first = UiFixture.Button(menu, "First", new Vector2(0, 200), new Vector2(200, 100));
        var chosen = UiFixture.Button(menu, "Chosen", new Vector2(0, 0), new Vector2(200, 100));
        // First stands higher and comes earlier in reading order; the flag makes the screen start
        // at Chosen instead.
        chosen.DefaultFocus = true;
        var dialog = UiFixture.Screen("Dialog").Inactive();
        var ok = UiFixture.Button(dialog, "Ok", new Vector2(0, -400), new Vector2(200, 100));
        _ui.Show(menu);
        _ui.Show(dialog);
        _ui.Host.StepFrame();
        Assert.Same(chosen, Focus.Focused);

        // Two presses are needed: one shows the mark on Chosen, the next moves up to First.
        Key(InputKey.Up);
        Key(InputKey.Up);
        Assert.Same(first, Focus.Focused);

        dialog.SetActive(true);
        _ui.Host.StepFrame();
        Assert.Same(ok, Focus.Focused);

        // Closing the dialog counts as Menu coming up anew: the focus returns to the default
        // button, not to First, where the keys had left it.
        dialog.SetActive(false);
        _ui.Host.StepFrame();
        Assert.Same(chosen, Focus.Focused);
    }

    [Fact]
    public void EnterPressesTheFocusedButtonAndAPointerPressOnAButtonInTheSameFrameWins()
    {
        var screen = UiFixture.Screen("Screen");
        var a = UiFixture.Button(screen, "A", new Vector2(0, 200), new Vector2(200, 100));
        var b = UiFixture.Button(screen, "B", new Vector2(0, -200), new Vector2(200, 100));
        var log = new List<string>();
        a.AddClickHandler(() => log.Add("A"));
        b.AddClickHandler(() => log.Add("B"));
        _ui.Show(screen);
        _ui.Host.StepFrame();

        // Unlike Tab and the arrows, Enter acts at once even while the mark is hidden: it presses
        // A and shows the mark in the same frame.
        Key(InputKey.Enter);
        Assert.Equal(["A"], log);
        Assert.True(Focus.MarkShown);
        Assert.Equal(ButtonState.Pressed, a.StateAt(false));

        // The pointer press and Space fall in the same frame, since Key does the stepping. Just B
        // is added to the log, so the key's press on the focused A is dropped.
        _ui.Host.InjectPointerPress(_ui.Canvas.ButtonCenter(b));
        Key(InputKey.Space);
        Assert.Equal(["A", "B"], log);

        // A press that misses every button leaves the keys their say.
        _ui.Host.InjectPointerPress(new Vector2(5, 5));
        Key(InputKey.Space);
        Assert.Equal(["A", "B", "A"], log);
    }

    [Fact]
    public void MovingThePointerHidesTheMarkAndTakesTheFocusToTheButtonItMovesOver()
    {
        var screen = UiFixture.Screen("Screen");
        var a = UiFixture.Button(screen, "A", new Vector2(0, 200), new Vector2(200, 100));
        var b = UiFixture.Button(screen, "B", new Vector2(0, -200), new Vector2(200, 100));
        _ui.Show(screen);
        _ui.Host.StepFrame();
        Key(InputKey.Down);
        Assert.True(Focus.MarkShown);
        Assert.Same(a, Focus.Focused);

        // The point is near the window's corner, away from both buttons: the mark goes, yet the
        // focus stays on A for the keys to resume from.
        _ui.Host.Scene.Input.InjectPointerMove(new Vector2(5, 5));
        _ui.Host.StepFrame();
        Assert.False(Focus.MarkShown);
        Assert.Same(a, Focus.Focused);
        Assert.DoesNotContain(Commands(), c => c.Source is UiFocus);

        _ui.Host.Scene.Input.InjectPointerMove(_ui.Canvas.ButtonCenter(b));
        _ui.Host.StepFrame();
        Assert.Same(b, Focus.Focused);
        Assert.False(Focus.MarkShown);

        // Back on the keys: the mark comes back where the pointer left the focus, and then moves.
        Key(InputKey.Up);
        Assert.True(Focus.MarkShown);
        Assert.Same(b, Focus.Focused);
        Key(InputKey.Up);
        Assert.Same(a, Focus.Focused);
    }

    [Fact]
    public void TheMarkIsDrawnLastAroundTheFocusedButtonAndRoundButtonsGetARing()
    {
        var screen = UiFixture.Screen("Screen");
        var wide = UiFixture.Button(screen, "Wide", new Vector2(0, 200), new Vector2(400, 100));
        var round = UiFixture.Button(screen, "Round", new Vector2(0, -200), new Vector2(160, 160));
        round.Sprites = new ButtonSprites(Sprite.Circle("Dot", UiFixture.Blue));
        _ui.Show(screen);
        _ui.Host.StepFrame();
        Assert.DoesNotContain(Commands(), c => c.Source is UiFocus);

        Key(InputKey.Tab);
        var commands = Commands();
        // The mark must come after everything else in the list, or a later sprite could cover it.
        Assert.Same(Focus, commands[^1].Source);
        var marks = commands.Where(c => c.Source is UiFocus).ToList();
        Assert.Equal(Focus.Mark.LayerCount, marks.Count);
        Assert.True(_ui.Canvas.TryGetWindowRect(wide.SceneObject, out var rect));
        Assert.All(marks, m => Assert.True(m.Rect.X < rect.X && m.Rect.Right > rect.Right && m.Rect.Y < rect.Y && m.Rect.Bottom > rect.Bottom, "the mark lies outside the button"));
        Assert.All(marks, m => Assert.Equal(SpriteShape.RoundedRectangle, m.Shape));
        // The focused button also wears its highlighted look, as under the pointer.
        Assert.True(_ui.Canvas.IsHighlighted(wide));

        Key(InputKey.Tab);
        Assert.All(Commands().Where(c => c.Source is UiFocus), m => Assert.Equal(SpriteShape.Ring, m.Shape));
    }

    [Fact]
    public void AScreenWithoutButtonsHasNoFocusAndPressesNothing()
    {
        var menu = UiFixture.Screen("Menu");
        var start = UiFixture.Button(menu, "Start", Vector2.Zero, new Vector2(200, 100));
        var pressed = 0;
        start.AddClickHandler(() => pressed++);
        var overlay = UiFixture.Screen("Overlay");
        // The card spans 300 to 500 units above the centre and does not touch Start, so it is the
        // order of the screens, not an overlap, that keeps the keys from the menu.
        UiFixture.Image(overlay, "Card", new Vector2(0, 400), new Vector2(600, 200), UiFixture.Grey);
        _ui.Show(menu);
        _ui.Show(overlay);
        _ui.Host.StepFrame();

        Key(InputKey.Enter);
        Key(InputKey.Tab);
        Assert.Null(Focus.Focused);
        Assert.Equal(0, pressed);
        Assert.DoesNotContain(Commands(), c => c.Source is UiFocus);
    }

    [Fact]
    public void MovingTheFocusAndDrawingItsMarkAllocateNothingOnceWarm()
    {
        var screen = UiFixture.Screen("Grid");
        var panel = new SceneObject("Panel", screen);
        UiRect.Stretched(panel, 40);
        UiGrid.Add(panel, 5, new Vector2(180, 180), new Vector2(20, 20));
        for (var i = 0; i < 30; i++)
        {
            UiFixture.Button(panel, "Tile", Vector2.Zero, Vector2.One);
        }
        _ui.Show(screen);
        var keys = new[] { InputKey.Right, InputKey.Down, InputKey.Tab, InputKey.Left, InputKey.BackTab, InputKey.Up };
        // Two passes over the six keys, each with a draw list, get first-time allocations out of
        // the way before counting starts.
        for (var i = 0; i < 12; i++)
        {
            Key(keys[i % keys.Length]);
            _ui.Canvas.BuildDrawList(540, 960);
        }

        var rounds = AllocationRounds.Measure(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                _ui.Host.Scene.Input.PressKey(keys[i % keys.Length]);
                // Down on even turns and released on odd ones, so the pad gives a fresh press
                // every other frame instead of one long hold.
                _ui.Host.InjectGamepad(1, (i & 1) == 0 ? GamepadButtons.DpadDown : GamepadButtons.None);
                _ui.Host.StepFrame();
                _ui.Canvas.BuildDrawList(540, 960);
            }
        });

        // With the mark still showing at the end, its drawing was part of what was measured.
        Assert.True(Focus.MarkShown);
        Assert.True(rounds.Quietest == 0, rounds.ToString());
    }

    private void Key(InputKey key)
    {
        // The key is acted on by the frame stepped after it, so each key gets a frame of its own.
        _ui.Host.Scene.Input.PressKey(key);
        _ui.Host.StepFrame();
    }

    /// <summary>Presses the keys one frame each; the focused button's name after each.</summary>
    private List<string> Walk(params InputKey[] keys)
    {
        var names = new List<string>();
        foreach (var key in keys)
        {
            Key(key);
            names.Add(Focus.Focused?.SceneObject.Name ?? "-");
        }
        return names;
    }

    /// <summary>
    /// Built anew on each call, so a list taken before a key does not show where the mark went
    /// after it.
    /// </summary>
    private List<UiDrawCommand> Commands() => _ui.Canvas.BuildDrawList(540, 960).Commands.ToArray().ToList();
}
