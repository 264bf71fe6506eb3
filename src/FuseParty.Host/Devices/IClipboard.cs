namespace FuseParty.Host.Devices;

/// <summary>The system clipboard, read when the player pastes into a text field.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();
}
