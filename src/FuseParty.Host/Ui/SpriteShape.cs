namespace FuseParty.Host.Ui;

/// <summary>Shapes a sprite layer can take. Circle, star and ring use the largest circle centred in the rect.</summary>
public enum SpriteShape : byte
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Star,
    Ring,
}
