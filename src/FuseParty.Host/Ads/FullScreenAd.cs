namespace FuseParty.Host.Ads;

/// <summary>
/// An advertisement that covers the whole window until the player closes it. It can be shown once,
/// after it has loaded; the network opens it at its next frame step.
/// </summary>
public abstract class FullScreenAd : Advertisement
{
    private protected FullScreenAd(AdNetwork network, string adUnitId, AdKind kind)
        : base(network, adUnitId, kind)
    {
    }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public bool IsLoaded() => State == AdState.Loaded;

    /// <summary>Asks for the advertisement to open; opening (or failing to show) is reported at the network's next step.</summary>
    public void Show() => Network.RequestShow(this);

    internal void RaiseFailedToShow(string message) => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(message));
}
