namespace FuseParty.Host.Ads;

/// <summary>
/// One advertisement object of the network, made for an ad unit. Its events come from the network's
/// own frame step (<see cref="AdNetwork.Update"/>), never from inside a call the game makes, as the
/// callbacks of a phone's ad SDK arrive later on their own.
/// </summary>
public abstract class Advertisement
{
    private protected Advertisement(AdNetwork network, string adUnitId, AdKind kind)
    {
        Network = network;
        AdUnitId = adUnitId;
        Kind = kind;
    }

    public AdKind Kind { get; }
    public string AdUnitId { get; }
    public AdState State { get; internal set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    internal AdNetwork Network { get; }

    /// <summary>Host-clock time at which a running load ends.</summary>
    internal double LoadDoneAt { get; set; }

    /// <summary>Starts loading; the outcome arrives as <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.BeginLoad(this);
    }

    internal void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    internal void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
