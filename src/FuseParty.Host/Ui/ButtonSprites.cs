namespace FuseParty.Host.Ui;

/// <summary>The looks of a button by state. A missing look falls back to the normal one.</summary>
public sealed record ButtonSprites(Sprite? Normal, Sprite? Highlighted = null, Sprite? Pressed = null, Sprite? Disabled = null)
{
    public Sprite? For(ButtonState state) => state switch
    {
        ButtonState.Disabled => Disabled ?? Normal,
        ButtonState.Pressed => Pressed ?? Highlighted ?? Normal,
        ButtonState.Highlighted => Highlighted ?? Normal,
        _ => Normal,
    };
}
