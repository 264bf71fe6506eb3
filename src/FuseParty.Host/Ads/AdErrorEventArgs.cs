namespace FuseParty.Host.Ads;

/// <summary>A show that failed, with the network's message.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
