using System.Numerics;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Tests.Ui;

/// <summary>
/// The player's text size on the canvas: a text grows by it as far as its rect holds it, never draws
/// smaller than designed, and one that keeps its look does not grow. Measured with the canvas's own
/// estimate (0.55 of the size per glyph, one size per line), at 540 x 960, half a pixel per unit.
/// </summary>
public sealed class UiTextScaleTests
{
    [Theory]
    // Room to spare: 80 units is 40 px, and 1.5 times that.
    [InlineData("Stage", 600, 200, true, 1.5f, 60f)]
    [InlineData("Stage", 600, 200, true, 1.25f, 50f)]
    // As designed at 1.
    [InlineData("Stage", 600, 200, true, 1f, 40f)]
    // Only 100 units high: it grows to the rect's 50 px, no further.
    [InlineData("Stage", 600, 100, true, 1.5f, 50f)]
    // Five glyphs of 0.55 their size: 300 units, 150 px, hold 54.5 px of size.
    [InlineData("Stage", 300, 200, true, 1.5f, 300f * 0.5f / (5 * 0.55f))]
    // Already wider than its rect as designed: it stays as it was, never smaller.
    [InlineData("Stage: 51", 300, 200, true, 1.5f, 40f)]
    // Two lines need twice the height: 200 units hold 50 px a line.
    [InlineData("Stage\nover", 600, 200, true, 1.5f, 50f)]
    // A text whose size is its look.
    [InlineData("Stage", 600, 200, false, 1.5f, 40f)]
    public void ATextGrowsByTheTextSizeAsFarAsItsRectHoldsIt(string text, float width, float height, bool follows, float scale, float pixels)
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var obj = new SceneObject("Label", screen);
        UiRect.Centered(obj, Vector2.Zero, new Vector2(width, height));
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = 80;
        label.FollowsTextScale = follows;
        ui.Show(screen);
        ui.Canvas.TextScale = scale;

        var drawn = ui.CommandOf(label);

        Assert.Equal(pixels, drawn.FontSize, 2);
        // Drawn where its alignment puts it in its rect: centred on the screen's middle.
        Assert.Equal(270f, drawn.Rect.Center.X, 2);
        Assert.Equal(480f, drawn.Rect.Center.Y, 2);
    }

    [Fact]
    public void ATextThatShrinksToFitGrowsNoWiderThanItsRect()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var obj = new SceneObject("Label", screen);
        UiRect.Centered(obj, Vector2.Zero, new Vector2(500, 200));
        var label = obj.AddComponent<UiText>();
        label.Text = "A label far too long for its box";
        label.FontSize = 80;
        label.ShrinkToFit = true;
        ui.Show(screen);
        var designed = ui.CommandOf(label).FontSize;

        ui.Canvas.TextScale = 1.5f;
        var chosen = ui.CommandOf(label);

        Assert.Equal(designed, chosen.FontSize, 3);
        Assert.Equal(250f, chosen.Rect.Width, 2);
    }
}
