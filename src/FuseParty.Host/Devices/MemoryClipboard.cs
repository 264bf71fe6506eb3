namespace FuseParty.Host.Devices;

/// <summary>A clipboard of its own for hosts without a system one (headless runs, tests): it holds what was put in it.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; set; }

    public string? GetText() => Text;
}
