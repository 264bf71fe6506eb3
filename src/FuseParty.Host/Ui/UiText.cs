using System.Numerics;

namespace FuseParty.Host.Ui;

/// <summary>
/// A text label placed in its rect by its alignment. The font size is in reference units and becomes
/// window pixels when drawn, so text stays crisp at any window size.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string? _measuredText;
    private float _measuredSize;
    private Vector2 _measured;
    private string? _grownText;
    private float _grownSize;
    private Vector2 _grownBox;
    private float _grownDrawn;
    private Vector2 _grown;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Draws smaller when the text is wider than its rect.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>
    /// Grows with the canvas's <see cref="UiCanvas.TextScale"/>, as far as its rect has room; off for a
    /// text whose sizes are its look, such as a countdown's number.
    /// </summary>
    public bool FollowsTextScale { get; set; } = true;

    /// <summary>Colour of a drop shadow drawn under the text; fully transparent for none.</summary>
    public Vector4 ShadowColor { get; set; }

    /// <summary>Shadow offset in reference units; positive Y is up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, -4f);

    public bool BlocksPointer { get; set; }

    public override bool CatchesPointer => BlocksPointer;

    /// <summary>Text size in window pixels, measured once per change of text or size.</summary>
    internal Vector2 Measure(UiCanvas canvas, float sizePixels)
    {
        if (!ReferenceEquals(_measuredText, Text) || _measuredSize != sizePixels)
        {
            _measuredText = Text;
            _measuredSize = sizePixels;
            _measured = canvas.MeasureText(Text, sizePixels);
        }
        return _measured;
    }

    /// <summary>
    /// The last size worked out for the player's larger text size (<see cref="UiCanvas.TextScale"/>):
    /// for this text grown to <paramref name="grown"/> pixels in a box of <paramref name="box"/>, the
    /// size it draws at and its measure. Worked out again only when one of them changes.
    /// </summary>
    internal bool TryGrown(float grown, Vector2 box, out float size, out Vector2 measured)
    {
        size = _grownDrawn;
        measured = _grown;
        return ReferenceEquals(_grownText, Text) && _grownSize == grown && _grownBox == box;
    }

    internal void KeepGrown(float grown, Vector2 box, float size, Vector2 measured)
    {
        _grownText = Text;
        _grownSize = grown;
        _grownBox = box;
        _grownDrawn = size;
        _grown = measured;
    }

    internal override void Emit(UiCanvas canvas, UiDrawList list, in UiLayoutNode node)
    {
        if (Text.Length > 0)
        {
            canvas.EmitText(list, this, node);
        }
    }
}
