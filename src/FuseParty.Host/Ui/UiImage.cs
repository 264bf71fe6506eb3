namespace FuseParty.Host.Ui;

/// <summary>Draws a sprite over its rect. Images catch the pointer unless told not to, as panels should.</summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite { get; set; }

    public bool BlocksPointer { get; set; } = true;

    public override bool CatchesPointer => BlocksPointer;

    /// <summary>The button whose state this image shows, set through <see cref="UiButton.TargetImage"/>.</summary>
    internal UiButton? DrivenBy { get; set; }

    internal override void Emit(UiCanvas canvas, UiDrawList list, in UiLayoutNode node)
    {
        var sprite = DrivenBy is { } button && ReferenceEquals(button.TargetImage, this)
            ? button.SwapSprite(Sprite, canvas.IsHighlighted(button))
            : Sprite;
        if (sprite is not null)
        {
            canvas.EmitSprite(list, sprite, Color, node, this);
        }
    }
}
