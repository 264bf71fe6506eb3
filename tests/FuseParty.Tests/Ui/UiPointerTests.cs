/*
 * Checks how the canvas hands a pointer press to its elements: which button gets it, what blocks
 * it and what lets it through. The tests build screens with the UiFixture helpers, show them, then
 * press with ui.Press on a button or ui.PressAt at a window point, and compare a log or counter.
 * Elements are placed in canvas units with y upward, while presses are in window pixels with y
 * downward, so points come from ButtonCenter or TryGetWindowRect. Both need the element to be
 * shown first. TapReader sees what is left of a press once the canvas has had it.
 */
using System.Numerics;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Tests.Ui;

public sealed class UiPointerTests
{
    /// <summary>
    /// The lower button spans x -200 to 200 and the upper one 0 to 200, so the upper covers exactly
    /// the right half. The upper is added later to the same parent, which puts it on top.
    /// </summary>
    [Fact]
    public void APressReachesOnlyTheTopmostButtonUnderThePointer()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var lower = UiFixture.Button(screen, "Lower", Vector2.Zero, new Vector2(400, 200));
        var upper = UiFixture.Button(screen, "Upper", new Vector2(100, 0), new Vector2(200, 200));
        var log = new List<string>();
        lower.AddClickHandler(() => log.Add("lower"));
        upper.AddClickHandler(() => log.Add("upper"));
        ui.Show(screen);

        // The upper button's centre lies inside the lower one too, so a log holding only "upper"
        // shows that the press is not passed on.
        ui.Press(upper);
        Assert.Equal(["upper"], log);
        Assert.True(ui.Canvas.PressHandled);

        // The left half of the lower button is not covered by the upper one.
        var lowerRect = ui.Canvas.TryGetWindowRect(lower.SceneObject, out var rect) ? rect : throw new InvalidOperationException();
        ui.PressAt(new Vector2(lowerRect.X + 10, lowerRect.Center.Y));
        Assert.Equal(["upper", "lower"], log);

        // An inactive button must stop taking presses. The point 50 pixels right of the lower
        // button's centre lay under the upper one until now, so the press has to fall to the
        // lower.
        upper.SceneObject.SetActive(false);
        ui.PressAt(ui.Canvas.ButtonCenter(lower) + new Vector2(50, 0));
        Assert.Equal(["upper", "lower", "lower"], log);

        // A point near the window's corner is outside both buttons: no handler runs, and
        // PressHandled must go back to false rather than keep its value from the press before.
        ui.PressAt(new Vector2(5, 5));
        Assert.Equal(3, log.Count);
        Assert.False(ui.Canvas.PressHandled);
    }

    /// <summary>
    /// The panel is a plain image with no button, yet it has to block. It reaches 450 units from
    /// the centre each way and so covers the Start button, whose handler must stay silent until the
    /// Leave screen is inactive again.
    /// </summary>
    [Fact]
    public void AScreenOverAnotherSwallowsPressesThatMissItsOwnButtons()
    {
        using var ui = new UiFixture();
        var menu = UiFixture.Screen("Menu");
        var start = UiFixture.Button(menu, "Start", Vector2.Zero, new Vector2(400, 200));
        var started = 0;
        start.AddClickHandler(() => started++);
        var leave = UiFixture.Screen("Leave").Inactive();
        UiFixture.Image(leave, "Panel", Vector2.Zero, new Vector2(900, 900), UiFixture.Grey);
        // Added after the panel so that it lies above it; the panel also covers this spot and
        // would otherwise take the press.
        var no = UiFixture.Button(leave, "No", new Vector2(0, -300), new Vector2(300, 120));
        var closed = 0;
        no.AddClickHandler(() => closed++);
        ui.Show(menu);
        ui.Show(leave);
        var startCenter = ui.Canvas.ButtonCenter(start);

        leave.SetActive(true);
        ui.PressAt(startCenter);
        Assert.Equal(0, started);
        Assert.True(ui.Canvas.PressHandled);

        ui.Press(no);
        Assert.Equal(1, closed);

        leave.SetActive(false);
        ui.PressAt(startCenter);
        Assert.Equal(1, started);
    }

    /// <summary>
    /// Not clickable is different from not there: the tile still wins the hit test at its centre,
    /// so the larger button below it gets nothing either. Turning Clickable back on is enough for
    /// the same press to run the handler.
    /// </summary>
    [Fact]
    public void AButtonThatIsNotClickableTakesThePressAndDoesNothing()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var under = UiFixture.Button(screen, "Under", Vector2.Zero, new Vector2(400, 400));
        var tile = UiFixture.Button(screen, "Tile", Vector2.Zero, new Vector2(200, 200));
        var underClicks = 0;
        var tileClicks = 0;
        under.AddClickHandler(() => underClicks++);
        tile.AddClickHandler(() => tileClicks++);
        tile.Clickable = false;
        ui.Show(screen);

        ui.Press(tile);
        Assert.Equal((0, 0), (underClicks, tileClicks));
        Assert.Same(tile, ui.Canvas.ButtonAt(ui.Canvas.ButtonCenter(tile)));

        tile.Clickable = true;
        ui.Press(tile);
        Assert.Equal((0, 1), (underClicks, tileClicks));
    }

    /// <summary>
    /// Two rules about children and overlays. An image inside a button passes its press up to that
    /// button, and a text that belongs to no button does not stop a press on what lies below it.
    /// </summary>
    [Fact]
    public void PressesOnAButtonsIconOrLabelReachTheButtonAndPlainTextLetsPressesThrough()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var sound = UiFixture.Button(screen, "Sound", new Vector2(0, 400), new Vector2(200, 200));
        var icon = UiFixture.Image(sound.SceneObject, "Icon", Vector2.Zero, new Vector2(120, 120), UiFixture.Blue);
        var start = UiFixture.Button(screen, "Start", Vector2.Zero, new Vector2(400, 200));
        // The caption is added after Start and its 600 by 100 rect covers Start's centre, so the
        // press on Start goes through the text.
        var captionObject = new SceneObject("Caption", screen);
        UiRect.Centered(captionObject, Vector2.Zero, new Vector2(600, 100));
        captionObject.AddComponent<UiText>().Text = "Tap to start";
        var log = new List<string>();
        sound.AddClickHandler(() => log.Add("sound"));
        start.AddClickHandler(() => log.Add("start"));
        ui.Show(screen);

        ui.Canvas.TryGetWindowRect(icon.SceneObject, out var iconRect);
        ui.PressAt(iconRect.Center);
        ui.Press(start);

        Assert.Equal(["sound", "start"], log);
    }

    /// <summary>
    /// Back sits exactly where StageSelect does, so a press handled a second time after the screens
    /// swap would show up as "back" in the log.
    /// </summary>
    [Fact]
    public void HandlersRunInOrderOnThePressAndAScreenTheyShowIsNotPressedInTheSameFrame()
    {
        using var ui = new UiFixture();
        var menu = UiFixture.Screen("Menu");
        var select = UiFixture.Button(menu, "StageSelect", Vector2.Zero, new Vector2(300, 150));
        var grid = UiFixture.Screen("Grid").Inactive();
        var back = UiFixture.Button(grid, "Back", Vector2.Zero, new Vector2(300, 150));
        var log = new List<string>();
        select.AddClickHandler(() => log.Add("sound"));
        select.AddClickHandler(() =>
        {
            log.Add("open");
            grid.SetActive(true);
            menu.SetActive(false);
        });
        back.AddClickHandler(() => log.Add("back"));
        ui.Show(menu);
        ui.Show(grid);

        // The difference of one proves that ui.Press steps a single frame, and therefore that both
        // handlers ran in the frame of the press and not on a later release.
        var frame = ui.Host.Clock.FrameCount;
        ui.Press(select);

        Assert.Equal(frame + 1, ui.Host.Clock.FrameCount);
        Assert.Equal(["sound", "open"], log);
        Assert.True(grid.ActiveInHierarchy);
        // Further frames without a new press must add nothing, although the pointer is still over
        // the place where Back now is.
        ui.Host.StepFrames(3);
        Assert.Equal(2, log.Count);
        ui.Press(back);
        Assert.Equal(["sound", "open", "back"], log);
    }

    /// <summary>
    /// Copies made from one template must not share handlers: each tile logs only its own level,
    /// and the template itself ends with none.
    /// </summary>
    [Fact]
    public void HandlersRegisteredOnTemplateCopiesKeepTheRecordEachCaptured()
    {
        using var ui = new UiFixture();
        var template = new SceneObject("StageButton");
        UiRect.Centered(template, Vector2.Zero, new Vector2(150, 150));
        template.AddComponent<UiButton>().Sprites = new ButtonSprites(Sprite.Rounded("Tile", UiFixture.Green, 20));
        var panel = UiFixture.Screen("Panel");
        UiGrid.Add(panel, 5, new Vector2(150, 150), new Vector2(20, 20));
        ui.Show(panel);
        var played = new List<int>();
        var tiles = new UiButton[10];
        for (var i = 0; i < tiles.Length; i++)
        {
            // A local of the loop body gives each handler its own value, so tiles[6] logs 7. A
            // lambda over i itself would see the final value 10 in all of them.
            var level = i + 1;
            tiles[i] = ui.Host.Scene.Instantiate(template, panel.Transform).GetComponent<UiButton>()!;
            tiles[i].AddClickHandler(() => played.Add(level));
        }

        ui.Press(tiles[6]);
        ui.Press(tiles[0]);

        Assert.Equal([7, 1], played);
        Assert.Equal(0, template.GetComponent<UiButton>()!.ClickHandlerCount);
    }

    [Fact]
    public void ButtonCentresFollowTheWindowSizeABotPressesAt()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var pause = new SceneObject("Pause", screen);
        UiRect.Anchored(pause, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 120));
        var button = pause.AddComponent<UiButton>();
        var pressed = 0;
        button.AddClickHandler(() => pressed++);
        ui.Show(screen);

        // Building the draw list at this size sets the window size that the following ButtonCenter
        // and PressAt calls work with.
        ui.Canvas.BuildDrawList(1920, 1080);
        var center = ui.Canvas.ButtonCenter(button);
        // The scale is 1080 / 1920 = 0.5625, so the 1080 units of width take 607.5 pixels and
        // leave (1920 - 607.5) / 2 = 656.25 on each side. The button's centre is 40 + 60 = 100
        // units in from the right and top edges, which gives about (1207.5, 56.25).
        Assert.Equal(656.25f + ((1080 - 100) * 0.5625f), center.X, 2);
        Assert.Equal(100 * 0.5625f, center.Y, 2);

        ui.PressAt(center);
        Assert.Equal(1, pressed);
        // A button on an inactive screen has no centre to press, and the lookup throws instead of
        // returning an old point.
        Assert.Throws<InvalidOperationException>(() =>
        {
            screen.SetActive(false);
            return ui.Canvas.ButtonCenter(button);
        });
    }

    /// <summary>
    /// The elements stand in a row at y 700, and the fallback point (270, 600) is well below them
    /// in the window. A tap is reported only where nothing blocks, while PointerPressed stays true
    /// in all four cases.
    /// </summary>
    [Theory]
    [InlineData("button", false)]
    [InlineData("blocking image", false)]
    [InlineData("plain text", true)]
    [InlineData("nothing", true)]
    public void APressThatAnElementCaughtIsNoTapForWhatReadsAfterTheCanvas(string under, bool tap)
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Hud");
        var button = UiFixture.Button(screen, "Pause", new Vector2(300, 700), new Vector2(140, 140));
        var image = UiFixture.Image(screen, "Badge", new Vector2(-300, 700), new Vector2(140, 140), UiFixture.Grey);
        var text = new SceneObject("Label", screen);
        UiRect.Centered(text, new Vector2(0, 700), new Vector2(300, 100));
        text.AddComponent<UiText>().Text = "Stage: 1";
        ui.Show(screen);
        var reader = new SceneObject("Play").AddComponent<TapReader>();
        ui.Host.Scene.Add(reader.SceneObject);
        var at = under switch
        {
            "button" => ui.Canvas.ButtonCenter(button),
            "blocking image" => Rect(ui, image.SceneObject).Center,
            "plain text" => Rect(ui, text).Center,
            _ => new Vector2(270, 600),
        };

        ui.PressAt(at);

        Assert.Equal(tap, reader.Tapped);
        Assert.True(ui.Host.Scene.Input.PointerPressed); // the press itself is still there to see
        // A tap lasts for one frame: the reader overwrites its flag on the next tick.
        ui.Host.StepFrame();
        Assert.False(reader.Tapped);
    }

    /// <summary>
    /// Gives elements that are not buttons a window rect to press in, and fails with the object's
    /// name rather than pressing at an empty rect.
    /// </summary>
    private static UiPixelRect Rect(UiFixture ui, SceneObject obj) =>
        ui.Canvas.TryGetWindowRect(obj, out var rect) ? rect : throw new InvalidOperationException($"{obj.Name} is not shown");

    /// <summary>A play-area reader that ticks after the canvas, as the contestants do.</summary>
    private sealed class TapReader : Component, IFrameTick
    {
        public bool Tapped { get; private set; }

        public int Order => FuseParty.Game.Core.GameFrameOrder.Humans;

        /// <summary>
        /// Assigned and not accumulated, so Tapped speaks only of the latest frame.
        /// </summary>
        public void Tick() => Tapped = Scene.Input.TapPressed;
    }
}
