using System.Numerics;
using FuseParty.Host.Ads;
using FuseParty.Host.Rendering;
using FuseParty.Host.Ui;

namespace FuseParty.Game.Content;

/// <summary>
/// The house advertisements, in the colours of the game's own screens: the maker's other games when a
/// cross-promotion list names some, else a card about one of this game's own features (with no button).
/// </summary>
internal static class HouseAds
{
    /// <summary>A round bomb with a cap, a highlight and a burning spark, as the arena's bombs look; laid out for a 540-unit square.</summary>
    public static readonly Sprite Bomb = new("HouseAdBomb",
        new SpriteLayer(SpriteShape.Circle, new Vector4(0, 0, 0, 0.25f)) { Inset = 90, Offset = new Vector2(0, -74) },
        new SpriteLayer(SpriteShape.Circle, Material.Rgb(35, 35, 45)) { Inset = 90, Offset = new Vector2(0, -50), GradientBottom = Material.Rgb(15, 15, 25) },
        new SpriteLayer(SpriteShape.Circle, new Vector4(1, 1, 1, 0.2f)) { Inset = 210, Offset = new Vector2(-75, 25) },
        new SpriteLayer(SpriteShape.RoundedRectangle, Material.Rgb(150, 150, 160)) { Inset = 215, Offset = new Vector2(0, 150), CornerRadius = 14 },
        new SpriteLayer(SpriteShape.Star, Material.Rgb(255, 120, 30)) { Inset = 200, Offset = new Vector2(30, 195), Points = 8, InnerRatio = 0.45f },
        new SpriteLayer(SpriteShape.Star, UiLook.Gold) { Inset = 222, Offset = new Vector2(30, 195), Points = 8, InnerRatio = 0.5f });

    /// <summary>
    /// A flat outlined pill with gold letters: unlike every button of the screens (raised, filled,
    /// white letters), so an advertisement's button never passes for one of the game's.
    /// </summary>
    public static readonly Sprite AdButton = new("HouseAdButton",
        new SpriteLayer(SpriteShape.RoundedRectangle, new Vector4(0.1f, 0.05f, 0.2f, 0.55f)) { CornerRadius = 40, OutlineColor = UiLook.Gold, OutlineWidth = 6 });

    public static HouseAdCreative Creative { get; } = new(
        Title: "FuseParty",
        // Shown only when there is no other game to promote: a tip about this game, never an offer of it.
        Tagline: "Press PARTY: up to four on one keyboard, or online.",
        CallToAction: "GET THE GAME",
        Backdrop: UiLook.LoadingBackdrop,
        Art: Bomb,
        Button: AdButton,
        CloseButton: UiLook.Round.Normal!,
        Card: UiLook.Card,
        FocusMark: UiLook.FocusMark,
        FocusMarkRound: UiLook.FocusMarkRound,
        TextColor: UiLook.White,
        AccentColor: UiLook.Gold);
}
