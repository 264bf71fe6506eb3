/*
 * Puts screens into windows from tall to very wide and checks where things land, by setting
 * Canvas.WindowSize and reading rectangles back in window pixels through TryGetWindowRect. Each
 * test builds its own ScreenFixture and runs it to the menu before touching a screen. Tests that
 * need the pause go on through the countdown and then press back. The last test leaves the shape
 * alone and checks that the options label follows the display mode.
 */
using System.Numerics;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>Every screen is right at a tall window, a taller one, a desktop window and wide full screens.</summary>
public sealed class WindowShapeTests
{
    /// <summary>
    /// Pairs ten screens with five window shapes, giving 50 cases. The strings are field names of
    /// UIManager, which ScreenNamed looks up.
    /// </summary>
    public static TheoryData<string, int, int> DimmedScreensAtEachShape()
    {
        var data = new TheoryData<string, int, int>();
        string[] screens = ["UITutorial", "UIPause", "UIResult", "UILeave", "UIStage", "UILobby", "UIPartyResult", "UIOptions", "UIControls", "UIJoin"];
        // The layout's own 9:16, taller than it (bars above and below), and wider up to past 16:9 (bars at the sides).
        (int W, int H)[] shapes = [(540, 960), (540, 1200), (1280, 720), (1920, 1080), (2560, 1080)];
        foreach (var screen in screens)
        {
            foreach (var (w, h) in shapes)
            {
                data.Add(screen, w, h);
            }
        }
        return data;
    }

    /// <summary>
    /// Reads the screen by reflection. GetField with a bare name finds public fields only, so
    /// renaming or hiding one fails here at run time, not at compile time.
    /// </summary>
    private static SceneObject ScreenNamed(ScreenFixture f, string name) =>
        (SceneObject)typeof(FuseParty.Game.UI.UIManager).GetField(name)!.GetValue(f.Ui)!;

    [Theory]
    [MemberData(nameof(DimmedScreensAtEachShape))]
    public void TheDimmingLayerCoversTheWholeWindow(string screenName, int width, int height)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        var screen = ScreenNamed(f, screenName);
        // Switched on directly, so a screen can be measured without playing the game up to it.
        screen.SetActive(true);
        f.Canvas.WindowSize = new Vector2(width, height);

        var dim = screen.Find("Dim")!;
        Assert.True(f.Canvas.TryGetWindowRect(dim, out var rect), $"{screenName} shows its dimming layer");

        // At 1280 by 720 the 9:16 column is only 405 wide, leaving 875 pixels of bars. A layer
        // tied to the column would fail on both X and Width.
        Assert.Equal(0f, rect.X, 2);
        Assert.Equal(0f, rect.Y, 2);
        Assert.Equal(width, rect.Width, 2);
        Assert.Equal(height, rect.Height, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void APressInTheBarBesideThePauseCardIsTheDimmingLayersNotAThrow(int width, int height)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.Canvas.WindowSize = new Vector2(width, height);
        f.Back();
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause));

        // Left of the layout's column, where the bar is at a wide window.
        Assert.True(f.Canvas.TryGetWindowRect(f.Ui.UIPause!.Find("Panel")!, out var panel));
        // Proves that the press at x = 5 below falls outside the card, so only the layer behind it
        // can take it.
        Assert.True(panel.X > 20f);
        f.Host.InjectPointerPress(new Vector2(5f, height * 0.5f));
        f.Host.StepFrame();

        Assert.True(f.Canvas.PressHandled);
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheOptionsCardOverThePauseLiesClearOfTheBanner(int width, int height)
    {
        using var f = new ScreenFixture();
        // Sized before the run, so the menu, the pause and the banner all come up at this shape.
        f.Canvas.WindowSize = new Vector2(width, height);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.Back();
        f.Press(f.Ui.uiPause!.options!);
        Assert.True(f.BannerShown, "the banner runs under the pause");

        // The expected banner place comes from the layout function and the banner's own size, so
        // no pixel numbers are fixed here.
        var banner = FuseParty.Host.Ads.HouseAdLayout.Banner(new Vector2(width, height), f.Ads.bannerView!.Size);
        Assert.True(f.Canvas.TryGetWindowRect(f.Ui.UIOptions!.Find("Panel")!, out var card));

        // Y grows downwards, so the card's bottom may touch the banner's top edge but not pass it.
        Assert.True(card.Bottom <= banner.Y, $"the options card reaches {card.Bottom}, the banner starts at {banner.Y}");
        Assert.True(card.Y >= 0f, $"the options card starts above the window, at {card.Y}");
    }

    [Fact]
    public void F11WithTheOptionsOpenSaysFullScreenAtOnce()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Press(f.Menu.options!);
        var label = f.Ui.uiOptions!.fullScreenText!;
        Assert.Equal("Full screen: off", label.Text);

        // What the window does on F11: its mode changes without a press on the options screen.
        f.Scene.Display.FullScreen = true;
        // One frame is the whole allowance: the label has to pick up the mode by itself within it.
        f.Host.StepFrame();
        Assert.Equal("Full screen: on", label.Text);

        f.Scene.Display.FullScreen = false;
        f.Host.StepFrame();
        Assert.Equal("Full screen: off", label.Text);
    }
}
