using FuseParty.Host.Ads;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;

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
        Assert.Equal(0, overlay.Build(540, 960).Count);

        f.StartFromMenu();
        var list = overlay.Build(540, 960);

        Assert.True(list.Count > 0);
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
        Assert.Equal(new Vector2Like(800, 900), new Vector2Like(f.Scene.Ads.ViewSize.X, f.Scene.Ads.ViewSize.Y));
        var close = f.Scene.Ads.CloseButton;
        Assert.Contains(overlay.Build(800, 900).Commands.ToArray(), c => c.Kind == UiDrawKind.Shape && c.Rect.Contains(close.Center) && c.Rect.Width <= close.Width + 1);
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

        Assert.Contains("Achievement unlocked: Achievement01", Texts(overlay.Build(540, 960)));
        f.Host.StepFrames(95);
        Assert.DoesNotContain("Achievement unlocked: Achievement01", Texts(overlay.Build(540, 960)));
    }

    private static List<UiDrawCommand> Shapes(UiDrawList list) => list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Shape).ToList();

    private static List<string?> Texts(UiDrawList list) => list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();

    private readonly record struct Vector2Like(float X, float Y);
}
