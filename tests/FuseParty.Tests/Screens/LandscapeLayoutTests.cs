using System.Numerics;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>Every screen is laid out for the window's shape: a portrait column for tall windows, the width used for wide ones.</summary>
public sealed class LandscapeLayoutTests
{
    private static readonly string[] Screens = ["UIMainmenu", "UIGameplay", "UITutorial", "UIPause", "UIResult", "UILeave", "UIStage", "UILobby", "UIPartyResult", "UIOptions", "UIControls", "UIAssists", "UIJoin"];

    public static TheoryData<string, int, int> ScreensAtEachShape()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in Screens)
        {
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080) })
            {
                data.Add(screen, w, h);
            }
        }
        return data;
    }

    private static SceneObject ScreenNamed(ScreenFixture f, string name) =>
        (SceneObject)typeof(FuseParty.Game.UI.UIManager).GetField(name)!.GetValue(f.Ui)!;

    private static SceneObject Show(ScreenFixture f, string name, int width, int height)
    {
        f.Canvas.WindowSize = new Vector2(width, height);
        f.RunToMenu();
        var screen = ScreenNamed(f, name);
        if (name == "UIGameplay")
        {
            // Its parts are filled in when a stage starts.
            f.StartFromMenu();
            f.TapThroughCountdown();
            return screen;
        }
        screen.SetActive(true);
        f.Host.StepFrame();
        // The longest lines these screens show: who paused an online match, and the party's winner.
        if (name == "UIPause")
        {
            f.Ui.uiPause!.pausedBy!.Text = "P2 paused";
        }
        if (name == "UIPartyResult")
        {
            screen.GetComponent<FuseParty.Game.UI.UIPartyResult>()!.title!.Text = "P2 TAKES THE PARTY!";
        }
        return screen;
    }

    [Theory]
    [MemberData(nameof(ScreensAtEachShape))]
    public void NoPartOfAScreenOverlapsAnotherNorReachesItWithTheFocusMark(string name, int width, int height) =>
        NoPartOverlaps(name, width, height, windowFont: false);

    /// <summary>The same with the texts as wide as the window draws them in its own font.</summary>
    [WindowFontTheory]
    [MemberData(nameof(ScreensAtEachShape))]
    public void NoPartOfAScreenOverlapsAnotherInTheWindowsFont(string name, int width, int height) =>
        NoPartOverlaps(name, width, height, windowFont: true);

    [Theory]
    [MemberData(nameof(ScreensAtEachShape))]
    public void EveryPartOfACardKeepsOffItsEdges(string name, int width, int height) =>
        KeepsOffTheEdges(name, width, height, windowFont: false);

    [WindowFontTheory]
    [MemberData(nameof(ScreensAtEachShape))]
    public void EveryPartOfACardKeepsOffItsEdgesInTheWindowsFont(string name, int width, int height) =>
        KeepsOffTheEdges(name, width, height, windowFont: true);

    private static void NoPartOverlaps(string name, int width, int height, bool windowFont)
    {
        using var f = new ScreenFixture();
        f.Canvas.TextMeasurer = windowFont ? ScreenParts.WindowTextMeasurer : null;
        if (windowFont)
        {
            // The font measures as drawn: a line of capitals at 50 pixels is several hundred wide.
            Assert.InRange(f.Canvas.TextMeasurer!("CLICK TO START", 50f).X, 300f, 600f);
        }
        var screen = Show(f, name, width, height);
        // The menu's promoted video is laid over the menu: a part of what the player sees there.
        var more = name == "UIMainmenu" && f.Scene.Objects.FirstOrDefault(o => o.Name == "CPVideo") is { } video ? new[] { video } : [];

        var parts = ScreenParts.Of(f.Canvas, width, height, ScreenParts.CardOf(screen), more);

        Assert.True(parts.Count >= 2, $"{name} shows {parts.Count} parts");
        var reach = ScreenParts.FocusReach * f.Canvas.ScaleFor(new Vector2(width, height));
        Assert.Empty(ScreenParts.Overlaps(parts, reach));
    }

    private static void KeepsOffTheEdges(string name, int width, int height, bool windowFont)
    {
        using var f = new ScreenFixture();
        f.Canvas.TextMeasurer = windowFont ? ScreenParts.WindowTextMeasurer : null;
        var screen = Show(f, name, width, height);
        var card = ScreenParts.CardOf(screen);
        if (ReferenceEquals(card, screen))
        {
            // A screen without a card: its parts keep inside the window.
            card = screen;
        }
        Assert.True(f.Canvas.TryGetWindowRect(card, out var cardRect));
        // Off a card's sides by more than its rounded corners, off its top and foot and the window's top and
        // foot by a little, and off the window's sides by enough that nothing there looks cut off.
        var unit = f.Canvas.ScaleFor(new Vector2(width, height));
        var side = (ReferenceEquals(card, screen) ? 16f : 36f) * unit;
        var inner = new UiPixelRect(cardRect.X + side, cardRect.Y + (8f * unit), cardRect.Width - (2f * side), cardRect.Height - (16f * unit));

        foreach (var part in ScreenParts.Of(f.Canvas, width, height, card))
        {
            var r = part.Drawn;
            Assert.True(r.X >= inner.X && r.Right <= inner.Right && r.Y >= inner.Y && r.Bottom <= inner.Bottom,
                $"{part.Object.Name} {ScreenParts.Show(r)} reaches the edge of {ScreenParts.Show(cardRect)}");
        }
    }

    [Theory]
    [InlineData("UIPause", 540, 960)]
    [InlineData("UIPause", 1280, 720)]
    [InlineData("UIPause", 1920, 1080)]
    [InlineData("UIResult", 540, 960)]
    [InlineData("UIResult", 1280, 720)]
    [InlineData("UIResult", 1920, 1080)]
    [InlineData("UIOptions", 1920, 1080)]
    [InlineData("UIControls", 540, 960)]
    [InlineData("UIControls", 1280, 720)]
    [InlineData("UIAssists", 540, 960)]
    [InlineData("UIAssists", 1280, 720)]
    public void TheCardsShownOverPlayLieInsideTheWindowAndClearOfTheBanner(string name, int width, int height)
    {
        using var f = new ScreenFixture();
        var screen = Show(f, name, width, height);
        var banner = FuseParty.Host.Ads.HouseAdLayout.Banner(new Vector2(width, height), f.Ads.bannerView!.Size);
        Assert.True(f.Canvas.TryGetWindowRect(screen.Find("Panel")!, out var card));
        // The card's shadow hangs 10 units under it.
        var shadow = 10f * f.Canvas.ScaleFor(new Vector2(width, height));

        Assert.True(card.Bottom + shadow <= banner.Y, $"the card's foot reaches {card.Bottom + shadow}, the banner starts at {banner.Y}");
        Assert.True(card.Y > 0f, $"the card starts at {card.Y}, on the window's top edge or above it");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheTutorialsLinesKeepOffTheirCardsSides(int width, int height)
    {
        using var f = new ScreenFixture();
        f.Canvas.WindowSize = new Vector2(width, height);
        f.RunToMenu();
        f.StartFromMenu();
        var tutorial = f.Ui.UITutorial!;
        Assert.True(ScreenFixture.Shown(tutorial));
        Assert.True(f.Canvas.TryGetWindowRect(tutorial.Find("Card")!, out var card));
        var unit = f.Canvas.ScaleFor(new Vector2(width, height));
        var inner = new UiPixelRect(card.X + (36f * unit), card.Y + (8f * unit), card.Width - (72f * unit), card.Height - (16f * unit));

        var lines = ScreenParts.Of(f.Canvas, width, height, tutorial).Where(p => p.Object.Name is "Line1" or "Line2").ToList();

        Assert.Equal(2, lines.Count);
        Assert.All(lines, p => Assert.True(p.Drawn.X >= inner.X && p.Drawn.Right <= inner.Right && p.Drawn.Y >= inner.Y && p.Drawn.Bottom <= inner.Bottom,
            $"{p.Object.Name} {ScreenParts.Show(p.Drawn)} reaches the edge of the card {ScreenParts.Show(card)}"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheFocusMarkOnAStageTileStaysClearOfTheTilesAroundIt(int width, int height)
    {
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = 50 });
        f.Canvas.WindowSize = new Vector2(width, height);
        f.RunToMenu();
        f.Press(f.Menu.stageSelect!);
        var tiles = f.Ui.uiStage!.panelStage!;
        // A tile inside the grid, with neighbours on every side.
        var middle = f.Canvas.IsWide ? 14 : 12;
        var button = tiles.GetChild(middle).SceneObject.GetComponentInChildren<FuseParty.Host.Ui.UiButton>()!;
        for (var i = 0; i < 60 && !ReferenceEquals(f.Canvas.Focus.Focused, button); i++)
        {
            f.Host.InjectKey(FuseParty.Host.Input.InputKey.Tab);
            f.Host.StepFrame();
        }
        Assert.Same(button, f.Canvas.Focus.Focused);

        var list = f.Canvas.BuildDrawList(width, height);
        var mark = list.Commands.ToArray().Where(c => ReferenceEquals(c.Source, f.Canvas.Focus)).Select(c => c.Rect).ToList();
        Assert.NotEmpty(mark);
        foreach (var neighbour in new[] { middle - 1, middle + 1, middle - (f.Canvas.IsWide ? 10 : 5), middle + (f.Canvas.IsWide ? 10 : 5) })
        {
            Assert.True(f.Canvas.TryGetWindowRect(tiles.GetChild(neighbour).SceneObject, out var tile));
            Assert.All(mark, m => Assert.False(ScreenParts.Overlap(m, tile), $"the mark {ScreenParts.Show(m)} reaches tile {neighbour + 1} {ScreenParts.Show(tile)}"));
        }
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(540, 960, true)]
    [InlineData(2560, 1080, false)]
    [InlineData(1280, 960, false)]
    public void TheInPlayBarSpansTheWindow(int width, int height, bool layoutFillsTheWidth)
    {
        using var f = new ScreenFixture();
        f.Canvas.WindowSize = new Vector2(width, height);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();

        var hud = f.Ui.uiGame!;
        Assert.True(f.Canvas.TryGetWindowRect(hud.SceneObject.Find("TopBar")!, out var bar));
        Assert.Equal(0f, bar.X, 1);
        Assert.Equal(width, bar.Width, 1);
        Assert.Equal(0f, bar.Y, 1);
        // The pause button and the stage's name sit on the bar, the pause at its right end.
        Assert.True(f.Canvas.TryGetWindowRect(hud.pause!.SceneObject, out var pause));
        Assert.True(f.Canvas.TryGetWindowRect(hud.stage!.SceneObject, out var stage));
        Assert.True(pause.Bottom <= bar.Bottom && stage.Bottom <= bar.Bottom);
        if (layoutFillsTheWidth)
        {
            Assert.True(pause.Right > width * 0.9f, $"the pause button ends at {pause.Right} of {width}");
            Assert.True(stage.X < width * 0.1f, $"the stage's name starts at {stage.X} of {width}");
        }
    }

    [Fact]
    public void TheLayoutFollowsTheWindowWhenItChangesShape()
    {
        using var f = new ScreenFixture();
        var screen = Show(f, "UIStage", 540, 960);
        var tiles = f.Ui.uiStage!.panelStage!;
        UiPixelRect Tile(int i)
        {
            f.Host.StepFrame();
            Assert.True(f.Canvas.TryGetWindowRect(tiles.GetChild(i).SceneObject, out var r));
            return r;
        }

        // Tall: five tiles a row, so the sixth starts the second row.
        Assert.True(Tile(5).Y > Tile(0).Bottom);
        Assert.False(f.Canvas.IsWide);

        // Resized wide (or F11 on a wide screen): ten a row, and the grid is wider than the window's height.
        f.Canvas.WindowSize = new Vector2(1280, 720);
        Assert.Equal(Tile(0).Y, Tile(9).Y, 1);
        Assert.True(Tile(10).Y > Tile(0).Bottom);
        Assert.True(Tile(9).Right - Tile(0).X > 720f);
        Assert.True(f.Canvas.IsWide);

        // Back to a tall window, and to 4:3, which is still laid out tall.
        f.Canvas.WindowSize = new Vector2(1024, 768);
        Assert.True(Tile(5).Y > Tile(0).Bottom);
        Assert.False(f.Canvas.IsWide);
        Assert.True(ScreenFixture.Shown(screen));
    }
}

/// <summary>A theory that needs the system's font, as the window uses; skipped on a machine without one.</summary>
public sealed class WindowFontTheoryAttribute : TheoryAttribute
{
    public WindowFontTheoryAttribute()
    {
        if (FuseParty.Fonts.FontLibrary.FindFontFile() is null)
        {
            Skip = "No TrueType font on this machine (package fonts-dejavu-core).";
        }
    }
}
