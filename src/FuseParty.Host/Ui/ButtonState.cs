namespace FuseParty.Host.Ui;

/// <summary>What a button shows: not clickable, just pressed, under the pointer, or at rest.</summary>
public enum ButtonState : byte
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
