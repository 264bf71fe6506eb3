using FuseParty.Host.Ui;

namespace FuseParty.Host.Ads;

/// <summary>
/// Where the parts of a house advertisement lie in a window, in pixels. The network hit-tests the
/// close button with it and the window draws with it, so both always agree.
/// </summary>
public static class HouseAdLayout
{
    /// <summary>The play area: the largest 9:16 rect centred in the window, as the screens use.</summary>
    public static UiPixelRect PlayArea(System.Numerics.Vector2 view)
    {
        var scale = MathF.Min(view.X / 9f, view.Y / 16f);
        var w = 9f * scale;
        var h = 16f * scale;
        return new UiPixelRect((view.X - w) * 0.5f, (view.Y - h) * 0.5f, w, h);
    }

    /// <summary>The banner strip along the bottom of the play area, at the standard banner's proportions.</summary>
    public static UiPixelRect Banner(System.Numerics.Vector2 view, AdSize size)
    {
        var area = PlayArea(view);
        var height = area.Width * size.Height / size.Width;
        return new UiPixelRect(area.X, area.Bottom - height, area.Width, height);
    }

    /// <summary>The promotion's button on a covering advertisement, below its art and text.</summary>
    public static UiPixelRect CoveringButton(System.Numerics.Vector2 view)
    {
        var area = PlayArea(view);
        return new UiPixelRect(area.X + (area.Width * 0.18f), area.Y + (area.Height * 0.72f), area.Width * 0.64f, area.Height * 0.085f);
    }

    /// <summary>
    /// The game service's notice card: below the menu's title and its line in a tall window; in a window
    /// laid out wide (wider than <see cref="UiCanvas.WideAspect"/>), where the title stands at the top left,
    /// at the foot of the window, centred, where a wide screen keeps its bottom middle clear.
    /// </summary>
    public static UiPixelRect Notice(System.Numerics.Vector2 view)
    {
        var area = PlayArea(view);
        var width = area.Width * 0.84f;
        var height = area.Height * 0.07f;
        var top = view.X > view.Y * UiCanvas.WideAspect ? view.Y * 0.86f : area.Y + (area.Height * 0.3f);
        return new UiPixelRect(area.X + ((area.Width - width) * 0.5f), top, width, height);
    }

    /// <summary>The promotion's button at the banner's right end.</summary>
    public static UiPixelRect BannerButton(System.Numerics.Vector2 view, AdSize size)
    {
        var strip = Banner(view, size);
        return new UiPixelRect(strip.Right - (strip.Width * 0.3f), strip.Y + (strip.Height * 0.2f), strip.Width * 0.27f, strip.Height * 0.6f);
    }

    /// <summary>The close button of a covering advertisement: a round button in the window's top-right corner.</summary>
    public static UiPixelRect CloseButton(System.Numerics.Vector2 view)
    {
        var side = MathF.Max(32f, MathF.Min(view.X, view.Y) * 0.11f);
        var margin = side * 0.35f;
        return new UiPixelRect(view.X - margin - side, margin, side, side);
    }
}
