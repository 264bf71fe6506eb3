namespace FuseParty.Host.Ads;

/// <summary>A load that failed, with the network's message.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
