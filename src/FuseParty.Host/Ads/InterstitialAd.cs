namespace FuseParty.Host.Ads;

/// <summary>A full-window advertisement with a close button.</summary>
public sealed class InterstitialAd(AdNetwork network, string adUnitId) : FullScreenAd(network, adUnitId, AdKind.Interstitial);
