using System.Numerics;

namespace FuseParty.Host.Ui;

/// <summary>
/// A procedural look for an image or button: one or more shapes drawn in order inside the element's
/// rect. There are no image files; content describes its sprites as data.
/// </summary>
public sealed class Sprite
{
    private readonly SpriteLayer[] _layers;

    public Sprite(string name, params SpriteLayer[] layers)
    {
        if (layers.Length == 0)
        {
            throw new ArgumentException("A sprite needs at least one layer.", nameof(layers));
        }
        Name = name;
        _layers = layers;
    }

    public string Name { get; }
    public int LayerCount => _layers.Length;
    public SpriteLayer GetLayer(int index) => _layers[index];

    public static Sprite Rectangle(string name, Vector4 fill) => new(name, new SpriteLayer(SpriteShape.Rectangle, fill));

    public static Sprite Rounded(string name, Vector4 fill, float cornerRadius) =>
        new(name, new SpriteLayer(SpriteShape.RoundedRectangle, fill) { CornerRadius = cornerRadius });

    public static Sprite Circle(string name, Vector4 fill) => new(name, new SpriteLayer(SpriteShape.Circle, fill));

    public static Sprite Star(string name, Vector4 fill, int points = 5, float innerRatio = 0.45f) =>
        new(name, new SpriteLayer(SpriteShape.Star, fill) { Points = points, InnerRatio = innerRatio });

    public static Sprite Ring(string name, Vector4 fill, float innerRatio = 0.7f) =>
        new(name, new SpriteLayer(SpriteShape.Ring, fill) { InnerRatio = innerRatio });

    public override string ToString() => Name;
}
