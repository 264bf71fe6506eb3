/*
 * Names a vertical position by one of three values, with Top as the zero default.
 */
namespace FuseParty.Host.Ui;

public enum VerticalAlign : byte
{
    Top,
    Middle,
    Bottom,
}
