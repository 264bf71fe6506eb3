namespace FuseParty.Host.Ads;

/// <summary>The three kinds of advertisement the network places.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
