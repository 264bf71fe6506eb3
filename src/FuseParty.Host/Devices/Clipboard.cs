namespace FuseParty.Host.Devices;

/// <summary>The system clipboard, read when the player pastes into a text field.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();
}

/// <summary>A clipboard of its own for hosts without a system one (headless runs, tests): it holds what was put in it.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }

    public string? GetText() => Text;
}
