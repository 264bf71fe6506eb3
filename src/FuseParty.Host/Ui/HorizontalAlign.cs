/*
 * Chooses where a text's measured width sits across its box; zero means left.
 */
namespace FuseParty.Host.Ui;

public enum HorizontalAlign : byte
{
    Left,
    Center,
    Right,
}
