using System.Numerics;
using FuseParty.Host.Ui;

namespace FuseParty.Game.Content;

/// <summary>
/// The game's icon: its round bomb with a lit fuse, in the bomb's own colours, drawn as UI layers in
/// a square of <see cref="Size"/> units so any host can paint it at the size it needs.
/// </summary>
public static class GameIcon
{
    public const float Size = 100f;

    public static Sprite Sprite { get; } = Build();

    private static Sprite Build()
    {
        var body = Palette.BombBody.Color;
        var shine = Vector4.Min(body * 2.6f, Vector4.One) with { W = 1f };
        return new Sprite(
            "GameIcon",
            new SpriteLayer(SpriteShape.Circle, new Vector4(0f, 0f, 0f, 0.35f)) { Inset = 12f, Offset = new Vector2(3f, -9f) },
            new SpriteLayer(SpriteShape.Circle, shine) { GradientBottom = body, Inset = 12f, Offset = new Vector2(0f, -6f) },
            new SpriteLayer(SpriteShape.RoundedRectangle, Palette.BombCap.Color) { Inset = 39f, Offset = new Vector2(-2f, 31f), CornerRadius = 4f },
            new SpriteLayer(SpriteShape.RoundedRectangle, Palette.Fuse.Color) { Inset = 46f, Offset = new Vector2(5f, 39f), CornerRadius = 2f },
            // The spark's top point ends 3 units under the square's edge, so no size cuts it off.
            new SpriteLayer(SpriteShape.Star, Palette.Fire.Color with { W = 1f }) { Inset = 32f, Offset = new Vector2(17f, 29f), Points = 8, InnerRatio = 0.45f },
            new SpriteLayer(SpriteShape.Star, Palette.Spark.Color) { Inset = 39f, Offset = new Vector2(17f, 29f), Points = 8, InnerRatio = 0.5f });
    }
}
