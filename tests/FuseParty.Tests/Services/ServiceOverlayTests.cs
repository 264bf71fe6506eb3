/*
 * Checks the draw list that ServiceOverlay builds on top of the game for the banner, a covering
 * video and the achievement notice. The overlay reads the scene's ads and game service on each
 * Build call, so one overlay can be kept while the fixture presses buttons and steps frames, then
 * built again to see the change. Timed texts depend on the number of frames stepped, and positions
 * on the width and height given to Build.
 */
using FuseParty.Host.Ads;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

/// <summary>What the window draws for the services: the banner strip, a covering video's countdown and close button, the notice.</summary>
public sealed class ServiceOverlayTests
{
    [Fact]
    public void InPlayTheBannerIsAStripAtTheBottomOfThePlayArea()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        var overlay = new ServiceOverlay(f.Scene.Ads, f.Scene.GameService);
        // The main menu has no banner, so the overlay must add nothing at all there, not even an
        // empty strip.
        Assert.Equal(0, overlay.Build(540, 960).Count);

        f.StartFromMenu();
        var list = overlay.Build(540, 960);

        Assert.True(list.Count > 0);
        // At 540 pixels wide the strip is 540 * 50 / 320 = 84.375 pixels high, so its top is at
        // 875.625 in a 960 pixel window. The half pixel allows for rounding.
        var shapes = Shapes(list);
        // 320 by 50 points across the play area's 540 pixels.
        Assert.All(shapes, c => Assert.InRange(c.Rect.Y, 960 - (540 * 50 / 320f) - 0.5f, 960));
        Assert.Contains(list.Commands.ToArray(), c => c.Text == "FuseParty");
    }

    [Fact]
    public void ARewardedVideoCountsDownThenSaysTheRewardIsEarnedAndItsCloseButtonIsWhereTheNetworkHitTests()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        var overlay = new ServiceOverlay(f.Scene.Ads, f.Scene.GameService);
        f.Press(f.Menu.adsButton!);
        f.Host.StepFrame();

        var first = Texts(overlay.Build(800, 900));
        Assert.Contains("Reward in 5", first);
        // Build also hands its size to the ads, which hit-test against it. Drawing must therefore
        // come before the close button is read, or its place would belong to another window size.
        Assert.Equal(new Vector2Like(800, 900), new Vector2Like(f.Scene.Ads.ViewSize.X, f.Scene.Ads.ViewSize.Y));
        var close = f.Scene.Ads.CloseButton;
        // The width limit matters: a backdrop also contains the button's centre, but it is far
        // wider than the button.
        Assert.Contains(overlay.Build(800, 900).Commands.ToArray(), c => c.Kind == UiDrawKind.Shape && c.Rect.Contains(close.Center) && c.Rect.Width <= close.Width + 1);
        // At 30 frames a second 75 frames are 2.5 seconds, which leaves 2.5 of the 5 and is shown
        // rounded up as 3. Another 80 frames bring it to about 5.2 seconds, past the end.
        f.Host.StepFrames(75);
        Assert.Contains("Reward in 3", Texts(overlay.Build(800, 900)));
        f.Host.StepFrames(80);
        Assert.Contains("Reward earned!", Texts(overlay.Build(800, 900)));
    }

    [Fact]
    public void ACompletedAchievementShowsItsNoticeForThreeSeconds()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        var overlay = new ServiceOverlay(f.Scene.Ads, f.Scene.GameService);
        f.Sdk.LoginSocial();
        f.Host.StepFrames(12);

        // The name a person reads, never the service's id.
        Assert.Contains("Achievement unlocked: Welcome to the party", Texts(overlay.Build(540, 960)));
        Assert.DoesNotContain(Texts(overlay.Build(540, 960)), t => t is not null && t.Contains("Achievement01", StringComparison.Ordinal));
        // At 30 frames a second 95 frames are about 3.2 seconds, just beyond the notice's three.
        f.Host.StepFrames(95);
        Assert.DoesNotContain("Achievement unlocked: Welcome to the party", Texts(overlay.Build(540, 960)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheAchievementNoticeNeverLiesOverTheGamesTitle(int width, int height)
    {
        using var f = new ScreenFixture();
        // Set before the menu is reached, so that the title is laid out for the same size the
        // overlay is built with.
        f.Canvas.WindowSize = new System.Numerics.Vector2(width, height);
        f.RunToMenu();
        var overlay = new ServiceOverlay(f.Scene.Ads, f.Scene.GameService);
        f.Sdk.LoginSocial();
        f.Host.StepFrames(12);
        var title = f.Ui.UIMainmenu!.Find("Title")!;
        var subtitle = f.Ui.UIMainmenu.Find("Subtitle")!;
        Assert.True(f.Canvas.TryGetWindowRect(title, out var titleRect));
        Assert.True(f.Canvas.TryGetWindowRect(subtitle, out var subtitleRect));

        // Single also fails if the notice is missing or drawn twice, so the overlap checks cannot
        // pass on an absent notice.
        var notice = overlay.Build(width, height).Commands.ToArray().Single(c => c.Kind == UiDrawKind.Text && c.Text!.StartsWith("Achievement", StringComparison.Ordinal));

        Assert.False(Overlap(notice.Rect, titleRect), $"the notice {notice.Rect} covers the title {titleRect}");
        Assert.False(Overlap(notice.Rect, subtitleRect), $"the notice {notice.Rect} covers the title's line {subtitleRect}");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at 10
    /// and one starting at 10 pass.
    /// </summary>
    private static bool Overlap(UiPixelRect a, UiPixelRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static List<UiDrawCommand> Shapes(UiDrawList list) => list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Shape).ToList();

    private static List<string?> Texts(UiDrawList list) => list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();

    /// <summary>
    /// Compares by value, so a width and height can be asserted as one pair and a failure prints
    /// both.
    /// </summary>
    private readonly record struct Vector2Like(float X, float Y);
}
