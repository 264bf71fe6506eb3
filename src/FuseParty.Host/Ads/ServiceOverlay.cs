/*
 * Turns the current state of the advertisement network and the local game service into draw
 * commands each time Build is called. Build passes the window size to the network, then picks a
 * banner or a covering advertisement, not both, and adds the achievement notice last. Rectangles
 * come from HouseAdLayout, directly or through the network, so a button is drawn where the network
 * tests presses. Everything ends in Sprite, Rect and Text, which append to one shared list. Time,
 * focus and reward are only read here; the network's own Update changes them.
 */
using System.Numerics;
using FuseParty.Host.Social;
using FuseParty.Host.Ui;

namespace FuseParty.Host.Ads;

/// <summary>
/// What the outside services draw over the game, as one reused draw list in window pixels: the banner
/// strip, a covering interstitial or rewarded video (with its countdown and close button), and the
/// game service's achievement notice. The window draws the list after the screens.
/// </summary>
public sealed class ServiceOverlay
{
    private const float ReferenceWidth = 1080f;

    /// <summary>The art sprite is drawn as designed for a square of this many units, at whatever size it is shown.</summary>
    public const float ArtUnits = 540f;

    /// <summary>
    /// Indexed by the whole seconds left, so entry n must read n; the last entry matches the 5
    /// seconds of AdNetwork.RewardedSeconds.
    /// </summary>
    private static readonly string[] Countdown = ["Reward in 0", "Reward in 1", "Reward in 2", "Reward in 3", "Reward in 4", "Reward in 5"];

    private readonly AdNetwork _ads;
    private readonly LocalGameService _gameService;
    private readonly UiDrawList _list = new();
    /// <summary>
    /// The notice that _noticeText was built for; null at first, so the first notice builds its
    /// text.
    /// </summary>
    private AchievementNotice? _lastNotice;
    private string _noticeText = "";

    public ServiceOverlay(AdNetwork ads, LocalGameService gameService)
    {
        _ads = ads;
        _gameService = gameService;
    }

    /// <summary>Measures a text in pixels at a font size in pixels; an estimate is used without one.</summary>
    public Func<string, float, Vector2>? TextMeasurer { get; set; }

    /// <summary>Fills the draw list for a window of this size (and tells the network the size, for its close button).</summary>
    public UiDrawList Build(int width, int height)
    {
        var view = new Vector2(width, height);
        // Must come before any drawing: the network works out its button rectangles from ViewSize
        // when they are read, and would otherwise give those of the previous size.
        _ads.ViewSize = view;
        var area = HouseAdLayout.PlayArea(view);
        // Pixels per reference unit: a 540 by 960 window has a play area 540 wide, so one unit is
        // half a pixel.
        var unit = area.Width / ReferenceWidth;
        _list.Begin(width, height, unit, area);
        if (_ads.HouseAd is { } look)
        {
            if (_ads.VisibleBanner is { } banner && _ads.Showing is null)
            {
                DrawBanner(look, HouseAdLayout.Banner(view, banner.Size), unit);
            }
            if (_ads.Showing is { } ad)
            {
                DrawCovering(look, ad, view, area, unit);
            }
        }
        // Outside the HouseAd check, so a notice appears even when no advertisement look is set.
        if (_gameService.Notice is { } notice)
        {
            DrawNotice(notice, HouseAdLayout.Notice(view), unit);
        }
        // The same list instance is returned on every call, so the caller should be done with it
        // before the next Build.
        return _list;
    }

    private void DrawBanner(HouseAdCreative look, UiPixelRect strip, float unit)
    {
        Sprite(look.Backdrop, strip, unit);
        var h = strip.Height;
        var promotion = _ads.Promotion;
        // Without a game to promote the strip is the house's own, with no button: one would do nothing.
        var textWidth = strip.Width * (_ads.BannerButton is null ? 0.75f : 0.5f);
        Sprite(look.Art, new UiPixelRect(strip.X + (h * 0.15f), strip.Y + (h * 0.1f), h * 0.8f, h * 0.8f), h * 0.8f / ArtUnits);
        // Text starts 1.1 strip heights in, past the art. For a 320 by 50 banner that is 0.17 of
        // the width, so the narrower text box ends at 0.67, just short of the button at 0.7, and
        // the wider one at 0.92.
        Text(promotion?.Title ?? look.Title, new UiPixelRect(strip.X + (h * 1.1f), strip.Y + (h * 0.08f), textWidth, h * 0.5f), h * 0.42f, look.TextColor, HorizontalAlign.Left);
        Text(promotion?.Tagline ?? look.Tagline, new UiPixelRect(strip.X + (h * 1.1f), strip.Y + (h * 0.52f), textWidth, h * 0.4f), h * 0.26f, look.TextColor, HorizontalAlign.Left);
        if (_ads.BannerButton is { } button)
        {
            Sprite(look.Button, button, unit * 0.5f);
            Text(look.CallToAction, button, h * 0.24f, look.AccentColor, HorizontalAlign.Center);
        }
        Text("Ad", new UiPixelRect(strip.X + 4, strip.Y + 2, h, h * 0.25f), h * 0.2f, look.AccentColor, HorizontalAlign.Left);
    }

    private void DrawCovering(HouseAdCreative look, FullScreenAd ad, Vector2 view, UiPixelRect area, float unit)
    {
        Sprite(look.Backdrop, new UiPixelRect(0, 0, view.X, view.Y), unit);
        var t = (float)_ads.ShowingFor;
        var artSide = area.Width * 0.5f;
        // The art swells and shrinks by 6 percent. At its largest, and swayed furthest, it reaches
        // 0.265 + 0.12 = 0.385 of the play area's width from the middle, so it stays inside.
        var pulse = 1f + (0.06f * MathF.Sin(t * 5f));
        var sway = ad.Kind == AdKind.Rewarded ? MathF.Sin(t * 2.2f) * area.Width * 0.12f : 0f;
        var side = artSide * pulse;
        var center = new Vector2(area.Center.X + sway, area.Y + (area.Height * 0.4f));
        Sprite(look.Art, new UiPixelRect(center.X - (side * 0.5f), center.Y - (side * 0.5f), side, side), side / ArtUnits);
        var promotion = _ads.Promotion;
        Text(promotion?.Title ?? look.Title, new UiPixelRect(area.X, area.Y + (area.Height * 0.1f), area.Width, area.Height * 0.1f), area.Width * 0.13f, look.TextColor, HorizontalAlign.Center);
        Text(promotion?.Tagline ?? look.Tagline, new UiPixelRect(area.X + (area.Width * 0.06f), area.Y + (area.Height * 0.62f), area.Width * 0.88f, area.Height * 0.06f), area.Width * 0.055f, look.TextColor, HorizontalAlign.Center);
        // Taken from the layout because the network's CoveringButton is null for a rewarded video,
        // which puts its countdown in this place.
        var button = HouseAdLayout.CoveringButton(view);
        if (ad.Kind == AdKind.Rewarded)
        {
            // Rounds up, so 3.2 seconds in, the 1.8 left read as 2. The epsilon stops rounding
            // noise at a whole second from showing one too many, and the clamp holds 0 once the
            // time has run out.
            var remaining = Math.Clamp((int)Math.Ceiling(AdNetwork.RewardedSeconds - _ads.ShowingFor - 1e-9), 0, Countdown.Length - 1);
            Text(_ads.RewardGranted ? "Reward earned!" : Countdown[remaining], button, area.Width * 0.065f, look.AccentColor, HorizontalAlign.Center);
            var track = new UiPixelRect(area.X + (area.Width * 0.1f), area.Y + (area.Height * 0.86f), area.Width * 0.8f, area.Height * 0.02f);
            Rect(track, new Vector4(0, 0, 0, 0.35f));
            // The video stays up after its end until it is closed, so the clamp keeps the bar from
            // growing past its track.
            var done = (float)Math.Clamp(_ads.ShowingFor / AdNetwork.RewardedSeconds, 0, 1);
            Rect(track with { Width = track.Width * done }, look.AccentColor);
        }
        else if (_ads.CoveringButton is { } promoted)
        {
            Sprite(look.Button, promoted, unit);
            Text(look.CallToAction, promoted, area.Width * 0.06f, look.AccentColor, HorizontalAlign.Center);
            if (!_ads.CloseFocused)
            {
                Sprite(look.FocusMark, promoted, unit);
            }
        }
        Text("Ad", new UiPixelRect(area.X + 12, 12, 200, area.Width * 0.05f), area.Width * 0.045f, look.TextColor, HorizontalAlign.Left);
        var close = _ads.CloseButton;
        Sprite(look.CloseButton, close, unit * 0.5f);
        Text("X", close, close.Height * 0.55f, new Vector4(0.16f, 0.12f, 0.24f, 1f), HorizontalAlign.Center);
        if (_ads.CloseFocused)
        {
            // Where Enter, Space or a pad's A goes.
            Sprite(look.FocusMarkRound, close, unit * 0.5f);
        }
    }

    private void DrawNotice(AchievementNotice notice, UiPixelRect card, float unit)
    {
        // Compared by reference: a new notice object for the same achievement builds the text
        // again.
        if (!ReferenceEquals(notice, _lastNotice))
        {
            // Made once per notice, not per frame.
            _lastNotice = notice;
            _noticeText = "Achievement unlocked: " + _gameService.TitleOf(notice.Id);
        }
        var look = _ads.HouseAd;
        if (look is not null)
        {
            Sprite(look.Card, card, unit);
        }
        else
        {
            Rect(card, new Vector4(0.1f, 0.05f, 0.2f, 0.85f));
        }
        Text(_noticeText, card, card.Height * 0.36f, new Vector4(1f, 0.8f, 0.16f, 1f), HorizontalAlign.Center);
    }

    private void Rect(UiPixelRect rect, Vector4 color)
    {
        ref var c = ref _list.Add();
        c.Kind = UiDrawKind.Shape;
        c.Shape = SpriteShape.Rectangle;
        c.Rect = rect;
        c.Color = color;
        c.GradientBottom = color;
    }

    /// <summary>A sprite's layers into a pixel rect; its lengths are reference units, scaled by <paramref name="unit"/>.</summary>
    private void Sprite(Sprite sprite, UiPixelRect rect, float unit)
    {
        for (var i = 0; i < sprite.LayerCount; i++)
        {
            var layer = sprite.GetLayer(i);
            var inset = layer.Inset * unit;
            ref var c = ref _list.Add();
            c.Kind = UiDrawKind.Shape;
            c.Shape = layer.Shape;
            // The inset trims both sides: 10 units at 0.5 pixels per unit take 5 pixels off each
            // edge. A positive Offset.Y moves the layer up, as pixel y grows downward, and an
            // inset over half the size gives zero, not a negative length.
            c.Rect = new UiPixelRect(
                rect.X + inset + (layer.Offset.X * unit),
                rect.Y + inset - (layer.Offset.Y * unit),
                MathF.Max(0f, rect.Width - (2 * inset)),
                MathF.Max(0f, rect.Height - (2 * inset)));
            c.Color = layer.Fill;
            c.HasGradient = layer.GradientBottom.HasValue;
            // Without a gradient both ends hold the fill colour.
            c.GradientBottom = layer.GradientBottom ?? layer.Fill;
            c.OutlineColor = layer.OutlineColor;
            c.OutlineWidth = layer.OutlineWidth * unit;
            c.CornerRadius = layer.CornerRadius * unit;
            c.Points = layer.Points;
            c.InnerRatio = layer.InnerRatio;
            c.Turn = layer.Turn;
            c.Sweep = layer.Sweep;
            c.Source = sprite;
        }
    }

    private void Text(string text, UiPixelRect box, float size, Vector4 color, HorizontalAlign align)
    {
        var measured = TextMeasurer?.Invoke(text, size) ?? new Vector2(text.Length * size * UiCanvas.EstimatedGlyphWidth, size);
        // Text too wide for its box shrinks to fit; height is not checked. Text 200 wide in a box
        // of 100 gets half its font size.
        if (measured.X > box.Width && measured.X > 0f)
        {
            size *= box.Width / measured.X;
            // Has to follow the font size change, since afterwards measured.X equals the box width
            // and the ratio would be 1. The height shrinks in proportion, without measuring again.
            measured *= box.Width / measured.X;
        }
        var x = align switch
        {
            HorizontalAlign.Left => box.X,
            HorizontalAlign.Right => box.Right - measured.X,
            _ => box.X + ((box.Width - measured.X) * 0.5f),
        };
        ref var c = ref _list.Add();
        c.Kind = UiDrawKind.Text;
        // The rectangle is the measured text, centred vertically in the box, not the box itself.
        c.Rect = new UiPixelRect(x, box.Y + ((box.Height - measured.Y) * 0.5f), measured.X, measured.Y);
        c.Color = color;
        c.Text = text;
        c.FontSize = size;
        c.HorizontalAlign = align;
    }
}
