using System.Numerics;

namespace FuseParty.Host.Ui;

/// <summary>A rectangle in window pixels: X to the right, Y down from the window's top-left corner.</summary>
public readonly record struct UiPixelRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;
}
