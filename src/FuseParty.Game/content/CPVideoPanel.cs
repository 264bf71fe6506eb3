using System.Numerics;
using FuseParty.Game.Services;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Host.Video;
using static FuseParty.Game.Content.UiBuild;

namespace FuseParty.Game.Content;

/// <summary>
/// The cross-promotion panel of the main menu: a card in the free band between the subtitle and the
/// extra-life offer, a 16:9 video surface over a still frame, and the promoted game's title below.
/// It lies on the screen root beside the screens, hidden until a video is played.
/// </summary>
internal static class CPVideoPanel
{
    public const int VideoWidth = 384;
    public const int VideoHeight = 216;

    /// <summary>What the panel shows until the first video frame arrives, and instead of a video that cannot play.</summary>
    public static readonly Sprite StillFrame = new("CPVideoStill",
        new SpriteLayer(SpriteShape.RoundedRectangle, Material.Rgb(70, 40, 120)) { CornerRadius = 24, GradientBottom = Material.Rgb(30, 20, 60) },
        new SpriteLayer(SpriteShape.Ring, new Vector4(1, 1, 1, 0.55f)) { InnerRatio = 0.82f, Inset = 70 },
        new SpriteLayer(SpriteShape.Star, new Vector4(1, 0.85f, 0.2f, 0.85f)) { Points = 3, InnerRatio = 0.5f, Inset = 95, Offset = new Vector2(6, 0) });

    public static readonly Sprite Frame = new("CPVideoFrame",
        new SpriteLayer(SpriteShape.RoundedRectangle, new Vector4(0.1f, 0.05f, 0.2f, 0.5f)) { CornerRadius = 36, Offset = new Vector2(0, -10) },
        new SpriteLayer(SpriteShape.RoundedRectangle, Material.Rgb(255, 250, 240)) { CornerRadius = 36, GradientBottom = Material.Rgb(255, 228, 200) });

    public static CPVideo Build(SceneObject canvas)
    {
        // Wide, the video stands right of the menu's column, over the reward offer.
        var panel = Box(canvas, "CPVideo", Center, new Vector2(0, 225), new Vector2(620, 460)).Wide(Center, new Vector2(430, 125), new Vector2(620, 460)).Inactive();
        // Drawn over the menu, yet the menu's start button keeps the keyboard's focus.
        panel.GetComponent<UiRect>()!.Overlay = true;
        panel.AddComponent<UiImage>().Sprite = Frame;
        var button = panel.AddComponent<UiButton>();
        var cp = panel.AddComponent<CPVideo>();

        var surface = Box(panel, "Video", Top, new Vector2(0, -22), new Vector2(576, 324));
        var still = surface.AddComponent<UiImage>();
        still.Sprite = StillFrame;
        still.BlocksPointer = false;
        var player = surface.AddComponent<VideoPlayer>();
        player.Width = VideoWidth;
        player.Height = VideoHeight;
        surface.AddComponent<UiVideoImage>().Player = player;
        cp.videoPlayer = player;

        cp.gameTitle = Text(panel, "Title", "", 54, UiLook.Ink, Bottom, new Vector2(0, 16), new Vector2(576, 84));
        cp.gameTitle.ShadowColor = default;
        cp.gameTitle.ShrinkToFit = true;
        button.AddClickHandler(cp.Clicked);
        return cp;
    }
}
