namespace FuseParty.Host.Ads;

/// <summary>
/// A banner strip. Showing and hiding are immediate; it is drawn only once it has loaded and while it
/// is shown.
/// </summary>
public sealed class BannerView : Advertisement
{
    public BannerView(AdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, adUnitId, AdKind.Banner)
    {
        Size = size;
        Position = position;
        Network.Register(this);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>Asked to be on screen (it shows once it has loaded).</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>On screen now: loaded and shown.</summary>
    public bool IsVisible => IsShown && State == AdState.Loaded;

    public void Show() => IsShown = true;

    public void Hide() => IsShown = false;
}
