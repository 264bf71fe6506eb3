using FuseParty.Host.Scene;

namespace FuseParty.Game.Services;

#pragma warning disable IDE1006 // the game's own names

/// <summary>
/// Advertisement placements. This desktop build has no ad network yet: no rewarded video is ever
/// ready, so the offers stay hidden; banner and interstitial requests are only recorded.
/// </summary>
public sealed class AdsManager : Component
{
    public bool BannerShown { get; private set; }
    public int InterstitialRequests { get; private set; }

    public bool IsRewardedVideoReady() => false;

    public void ShowRewardedVideo(Action earned, Action cancelled)
    {
        // Nothing is ever ready, so neither callback runs, as for an advertisement that fails to show.
    }

    public void ShowBanner() => BannerShown = true;

    public void HideBanner() => BannerShown = false;

    public void ShowInterstitial() => InterstitialRequests++;
}
