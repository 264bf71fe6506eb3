using System.Numerics;

namespace FuseParty.Host.Ui;

/// <summary>
/// One thing to draw, in window pixels and already multiplied by the alpha of its element and of
/// everything above it. For a shape, <see cref="Rect"/> is the shape's bounds; for text it is the
/// measured text box, so the text is drawn with its top-left corner at <see cref="UiPixelRect.X"/>,
/// <see cref="UiPixelRect.Y"/> at <see cref="FontSize"/> pixels.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public SpriteShape Shape;
    public UiPixelRect Rect;

    /// <summary>Fill of a shape (the top colour of a gradient), or the colour of a text.</summary>
    public Vector4 Color;

    public bool HasGradient;
    public Vector4 GradientBottom;
    public Vector4 OutlineColor;
    public float OutlineWidth;
    public float CornerRadius;
    public int Points;
    public float InnerRatio;

    /// <summary>A star's or a ring's turn in degrees, clockwise; and the degrees of a ring drawn (0 or 360 draw it whole).</summary>
    public float Turn;
    public float Sweep;

    public string? Text;
    public float FontSize;
    public HorizontalAlign HorizontalAlign;
    public VerticalAlign VerticalAlign;

    /// <summary>The object whose component made this command, for tests and debugging.</summary>
    public object? Source;
}
