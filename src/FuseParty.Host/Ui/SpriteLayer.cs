using System.Numerics;

namespace FuseParty.Host.Ui;

/// <summary>
/// One shape of a <see cref="Sprite"/>. Lengths are reference units of the canvas; colours are RGBA
/// from 0 to 1. <see cref="Offset"/> and <see cref="Inset"/> place the shape relative to the element's
/// rect (an offset darker layer below the face makes a drop shadow).
/// </summary>
public sealed record SpriteLayer(SpriteShape Shape, Vector4 Fill)
{
    /// <summary>Bottom colour of a vertical gradient that starts at <see cref="Fill"/> at the top.</summary>
    public Vector4? GradientBottom { get; init; }

    public Vector4 OutlineColor { get; init; }

    /// <summary>Outline thickness drawn inside the shape's edge; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Corner radius of a rounded rectangle.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Number of points of a star.</summary>
    public int Points { get; init; } = 5;

    /// <summary>Inner radius over outer radius, for stars and rings.</summary>
    public float InnerRatio { get; init; } = 0.5f;

    /// <summary>Turns a star (its first point is up) or a ring's arc clockwise, in degrees.</summary>
    public float Turn { get; init; }

    /// <summary>How much of a ring is drawn, in degrees, centred on the right-hand side turned by <see cref="Turn"/>: 90 is a ")".</summary>
    public float Sweep { get; init; } = 360f;

    /// <summary>Shrinks the shape on every side (negative grows it).</summary>
    public float Inset { get; init; }

    /// <summary>Moves the shape; positive Y is up.</summary>
    public Vector2 Offset { get; init; }
}
