namespace FuseParty.Host.Ui;

/// <summary>Draws a sprite over its rect. Images catch the pointer unless told not to, as panels should.</summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite { get; set; }

    public bool BlocksPointer { get; set; } = true;

    public override bool CatchesPointer => BlocksPointer;

    internal override void Emit(UiCanvas canvas, UiDrawList list, in UiLayoutNode node)
    {
        if (Sprite is not null)
        {
            canvas.EmitSprite(list, Sprite, Color, node, this);
        }
    }
}
