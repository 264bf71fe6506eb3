using FuseParty.Game.Content;
using FuseParty.Host.Ui;
using FuseParty.Rendering;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>Paints the game's icon sprite with the UI's own shape drawing and gives it to the window.</summary>
internal static class WindowIcon
{
    public const int Pixels = 64;

    public static void Apply()
    {
        var image = Paint(Pixels);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon as an RGBA image of <paramref name="pixels"/> square; the caller unloads it.</summary>
    public static Image Paint(int pixels)
    {
        var target = Raylib.LoadRenderTexture(pixels, pixels);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Never recorded: the icon is painted once, before any frame.
        var draw = new DrawCalls();
        var sprite = GameIcon.Sprite;
        var scale = pixels / GameIcon.Size;
        for (var i = 0; i < sprite.LayerCount; i++)
        {
            var layer = sprite.GetLayer(i);
            var command = new UiDrawCommand
            {
                Kind = UiDrawKind.Shape,
                Shape = layer.Shape,
                // Layer offsets point up; pixels count down.
                Rect = new UiPixelRect(
                    (layer.Inset + layer.Offset.X) * scale,
                    (layer.Inset - layer.Offset.Y) * scale,
                    (GameIcon.Size - (2f * layer.Inset)) * scale,
                    (GameIcon.Size - (2f * layer.Inset)) * scale),
                Color = layer.Fill,
                HasGradient = layer.GradientBottom.HasValue,
                GradientBottom = layer.GradientBottom ?? layer.Fill,
                OutlineColor = layer.OutlineColor,
                OutlineWidth = layer.OutlineWidth * scale,
                CornerRadius = layer.CornerRadius * scale,
                Points = layer.Points,
                InnerRatio = layer.InnerRatio,
                Turn = layer.Turn,
                Sweep = layer.Sweep,
            };
            UiLayer.DrawShape(draw, command);
        }
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }
}
