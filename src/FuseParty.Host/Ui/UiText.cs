using FuseParty.Host.Scene;

namespace FuseParty.Host.Ui;

/// <summary>A text label.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = string.Empty;
    public int FontSize { get; set; } = 40;
}
