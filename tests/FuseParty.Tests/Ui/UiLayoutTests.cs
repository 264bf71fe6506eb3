/*
 * Checks the canvas's layout by building small trees of scene objects and comparing the resulting
 * draw commands with numbers worked out by hand. The reference layout is 1080 by 1920 units with y
 * up, while draw rectangles are in window pixels from the top left with y down. Tests at 1080x1920
 * can therefore read units as pixels, and those at 540x960 halve them. Rectangles are compared
 * through AssertRect, which allows for rounding.
 */
using System.Numerics;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Tests.Ui;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the space left over is split
    /// evenly into two bars. For 1920x1080 that is 0.5625: the layout is 607.5 wide, leaving (1920
    /// - 607.5) / 2 = 656.25 on the left. For 600x1600 the width decides, and the bars lie above
    /// and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1080, 1080, 0.5625f, 236.25f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]
    [InlineData(600, 1600, 0.5555556f, 0f, 266.66666f)]
    public void ReferenceLayoutIsScaledUniformlyAndCentredWithBars(int width, int height, float scale, float left, float top)
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var full = screen.AddComponent<UiImage>();
        full.Sprite = Sprite.Rectangle("Back", UiFixture.Grey);
        var box = UiFixture.Image(screen, "Box", new Vector2(100, 300), new Vector2(200, 100), UiFixture.Red);
        ui.Show(screen);

        var list = ui.Canvas.BuildDrawList(width, height);

        Assert.Equal(scale, list.Scale, 4);
        AssertRect(new UiPixelRect(left, top, 1080 * scale, 1920 * scale), list.Viewport);
        AssertRect(list.Viewport, ui.CommandOf(full, width, height).Rect);
        // Centred at (640, 1260) reference units from the bottom-left, i.e. 660 units below the top.
        var boxRect = ui.CommandOf(box, width, height).Rect;
        // 540 and 610 are the box's left and top in units: the centre (640, 660) less half of 200
        // by 100. At 600x1600 the top becomes 266.67 + 610 * 0.5556 = 605.56.
        AssertRect(new UiPixelRect(left + (540 * scale), top + (610 * scale), 200 * scale, 100 * scale), boxRect);
    }

    [Fact]
    public void AnchorsPivotAndSizePlaceAChildInItsParentsRect()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var panel = new SceneObject("Panel", screen);
        // The anchor serves as the pivot too: the panel's top left corner lies 40 right of the
        // screen's top left and 60 below it.
        UiRect.Anchored(panel, new Vector2(0, 1), new Vector2(40, -60), new Vector2(500, 400));
        var corner = new SceneObject("Corner", panel);
        // Anchor (1, 0) with no offset puts this object's bottom right corner on the panel's: x
        // 540 - 100 = 440, y 460 - 50 = 410.
        UiRect.Anchored(corner, new Vector2(1, 0), Vector2.Zero, new Vector2(100, 50));
        var cornerImage = corner.AddComponent<UiImage>();
        cornerImage.Sprite = Sprite.Rectangle("Corner", UiFixture.Red);
        var inset = new SceneObject("Inset", panel);
        UiRect.Stretched(inset, 25);
        var insetImage = inset.AddComponent<UiImage>();
        insetImage.Sprite = Sprite.Rectangle("Inset", UiFixture.Blue);
        ui.Show(screen);

        // At 1080x1920 one unit is one pixel: the panel spans x 40..540 and y 60..460 from the top.
        AssertRect(new UiPixelRect(440, 410, 100, 50), ui.CommandOf(cornerImage, 1080, 1920).Rect);
        AssertRect(new UiPixelRect(65, 85, 450, 350), ui.CommandOf(insetImage, 1080, 1920).Rect);
    }

    [Fact]
    public void LocalScaleScalesTheElementAndItsChildrenAboutItsPivot()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var panel = new SceneObject("Panel", screen);
        UiRect.Centered(panel, Vector2.Zero, new Vector2(400, 400));
        // The panel shrinks towards its centre, so its left edge moves from x 340 to 440, and the
        // child's offset of 100 and its size are halved with it.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var child = UiFixture.Image(panel, "Child", new Vector2(100, 0), new Vector2(100, 100), UiFixture.Red);
        // The fixture anchors an image at its parent's centre; an equal minimum and maximum move
        // that point to the middle of the left edge and leave the size as set.
        child.SceneObject.GetComponent<UiRect>()!.AnchorMin = new Vector2(0, 0.5f);
        child.SceneObject.GetComponent<UiRect>()!.AnchorMax = new Vector2(0, 0.5f);
        ui.Show(screen);

        // Unscaled the child would be centred 100 units right of the panel's left edge (x 340 + 100);
        // halved about the panel's centre (540) it lands at 540 - 100 + 50 = 490, 50 units wide.
        AssertRect(new UiPixelRect(465, 935, 50, 50), ui.CommandOf(child, 1080, 1920).Rect);
    }

    [Fact]
    public void GridPlacesShownChildrenInRowsFromTheTopLeft()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var panel = new SceneObject("Panel", screen);
        UiRect.Stretched(panel);
        UiGrid.Add(panel, 3, new Vector2(200, 100), new Vector2(20, 10)).TopPadding = 50;
        var images = new UiImage[5];
        for (var i = 0; i < images.Length; i++)
        {
            // This position and size would show at once if the grid failed to replace them.
            images[i] = UiFixture.Image(panel, "Cell " + i, new Vector2(999, 999), Vector2.One, UiFixture.Red);
        }
        // A hidden child takes up no cell: 0, 2 and 3 fill the first row and 4 opens the second,
        // at y 50 + 100 + 10 = 160.
        images[1].SceneObject.Inactive();
        ui.Show(screen);

        // Three cells of 200 with two gaps of 20 make 640 units, centred: the block starts at x 220.
        AssertRect(new UiPixelRect(220, 50, 200, 100), ui.CommandOf(images[0], 1080, 1920).Rect);
        AssertRect(new UiPixelRect(440, 50, 200, 100), ui.CommandOf(images[2], 1080, 1920).Rect);
        AssertRect(new UiPixelRect(220, 160, 200, 100), ui.CommandOf(images[4], 1080, 1920).Rect);
    }

    [Fact]
    public void TextSizeBecomesWindowPixelsAndFollowsItsAlignment()
    {
        using var ui = new UiFixture();
        // Half the font size per character gives widths that can be reckoned by hand, without a
        // loaded font.
        ui.Canvas.TextMeasurer = (text, size) => new Vector2(text.Length * size * 0.5f, size);
        var screen = UiFixture.Screen("Screen");
        var labelObject = new SceneObject("Label", screen);
        UiRect.Centered(labelObject, Vector2.Zero, new Vector2(600, 200));
        var label = labelObject.AddComponent<UiText>();
        label.Text = "Stage: 51";
        label.FontSize = 80;
        label.HorizontalAlign = HorizontalAlign.Right;
        label.VerticalAlign = VerticalAlign.Top;
        ui.Show(screen);

        var right = ui.CommandOf(label, 540, 960);
        Assert.Equal(40f, right.FontSize, 3);
        // The box spans x 120..420 and y 430..530 at half scale; nine glyphs of 20 px make 180 px.
        AssertRect(new UiPixelRect(240, 430, 180, 40), right.Rect);
        Assert.Same(label.Text, right.Text);

        label.HorizontalAlign = HorizontalAlign.Center;
        label.VerticalAlign = VerticalAlign.Middle;
        label.Text = "A label far too long for its box";
        // 32 characters at 40 px would need 640 px in a box of 300, so the font has to drop to 300
        // / (32 * 0.5) = 18.75 px.
        label.ShrinkToFit = true;
        var shrunk = ui.CommandOf(label, 540, 960);
        Assert.Equal(300f, shrunk.Rect.Width, 2);
        Assert.True(shrunk.FontSize < 40f);
        Assert.Equal(270f, shrunk.Rect.Center.X, 2);
        Assert.Equal(480f, shrunk.Rect.Center.Y, 2);
    }

    [Fact]
    public void ChildrenDrawOverTheirParentAndLaterSiblingsOverEarlierOnes()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var back = UiFixture.Image(screen, "Back", Vector2.Zero, new Vector2(800, 800), UiFixture.Grey);
        var inner = UiFixture.Image(back.SceneObject, "Inner", Vector2.Zero, new Vector2(100, 100), UiFixture.Red);
        var button = UiFixture.Button(screen, "Button", Vector2.Zero, new Vector2(300, 100));
        var labelObject = new SceneObject("Label", button.SceneObject);
        UiRect.Stretched(labelObject);
        var label = labelObject.AddComponent<UiText>();
        label.Text = "Play";
        var hiddenScreen = UiFixture.Screen("Hidden").Inactive();
        var hidden = UiFixture.Image(hiddenScreen, "Never", Vector2.Zero, new Vector2(10, 10), UiFixture.Blue);
        var top = UiFixture.Image(screen, "Top", Vector2.Zero, new Vector2(50, 50), UiFixture.Blue);
        ui.Show(screen);
        ui.Show(hiddenScreen);

        var list = ui.Canvas.BuildDrawList(540, 960);

        var sources = new List<object?>();
        foreach (var command in list.Commands)
        {
            sources.Add(command.Source);
        }
        // The tree is walked depth first: a parent, then its children in the order they were
        // added. The pieces overlap at the centre, so this order decides what is seen on top. The
        // screen itself has no image and adds nothing.
        Assert.Equal(new object?[] { back, inner, button, label, top }, sources);
        Assert.DoesNotContain(hidden, sources);
    }

    private static void AssertRect(UiPixelRect expected, UiPixelRect actual)
    {
        // Scales such as 0.5555556 are rounded, so edges are compared to two decimals and not
        // exactly.
        const int digits = 2;
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Width, actual.Width, digits);
        Assert.Equal(expected.Height, actual.Height, digits);
    }
}
