using FuseParty.Game.Core;
using FuseParty.Host.Ads;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Services;

/// <summary>
/// The game's one contact with the ad network: the banner the screen controller shows and hides, the
/// interstitial shown on every third offer that finds one loaded, and the rewarded video of the
/// extra-life and skip offers. The network's events only set flags, pause or resume the audio, log
/// and request new advertisements; the reward callbacks run from this component's per-frame tick.
/// Event lines go to the host's plain log in every build.
/// </summary>
public sealed class AdsManager : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedVideo;
    public string APP_ID_ANDROID = "";
    public string BANNER_ANDROID = "";
    public string INTERSTITIAL_ANDROID = "";
    public string REWARDED_VIDEO_ANDROID = "";
    public string APP_ID_IOS = "";
    public string BANNER_IOS = "";
    public string INTERSTITIAL_IOS = "";
    public string REWARDED_VIDEO_IOS = "";
    public Action? actionEarnReward;
    public Action? actionCancelReward;
    public int intCount;
    public bool claimRewarded;
    public bool closeRewarded;

    /// <summary>While a replay is watched its screens ask for no advertisement: the banner, interstitial and video calls do nothing.</summary>
    public bool Quiet { get; set; }

    protected override void OnBeforeFirstTick()
    {
        Scene.Ads.Initialize(APP_ID_ANDROID);
        Scene.Ads.SetAppMuted(true);
        RequestBanner();
        RequestInterstitial();
        RequestRewardedVideo();
    }

    public int Order => GameFrameOrder.Ads;

    /// <summary>
    /// Waits for the close even when the reward is already earned, so the callback runs after the
    /// video has closed. Earned then closed sets both flags and calls actionEarnReward; closed
    /// alone calls actionCancelReward. Both flags are down again afterwards, ready for the next
    /// video.
    /// </summary>
    public void Tick()
    {
        if (!closeRewarded)
        {
            return;
        }
        if (claimRewarded)
        {
            actionEarnReward?.Invoke();
            claimRewarded = false;
        }
        else
        {
            actionCancelReward?.Invoke();
        }
        closeRewarded = false;
    }

    public void ShowBanner()
    {
        if (Quiet)
        {
            return;
        }
        if (bannerView is null)
        {
            return;
        }
        if (!bannerView.IsShown)
        {
            Trace(AdKind.Banner, "shown");
        }
        bannerView.Show();
    }

    public void HideBanner()
    {
        if (Quiet)
        {
            return;
        }
        if (bannerView is null)
        {
            return;
        }
        if (bannerView.IsShown)
        {
            Trace(AdKind.Banner, "hidden");
        }
        bannerView.Hide();
    }

    /// <summary>
    /// Makes a new object for each load and attaches the handlers before LoadAd, so no event of the
    /// load is missed. The field's previous interstitial is replaced, even one still loading.
    /// </summary>
    public void RequestInterstitial()
    {
        interstitial = new InterstitialAd(Scene.Ads, INTERSTITIAL_ANDROID);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnInterstitialAdClosed;
        interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    /// <summary>Offered each time the result screen opens; shown on every third offer that finds one loaded.</summary>
    public void ShowInterstitial()
    {
        if (Quiet)
        {
            return;
        }
        if (interstitial is null)
        {
            return;
        }
        if (!interstitial.IsLoaded())
        {
            RequestInterstitial();
            DisableSoundForAds(false);
            return;
        }
        intCount++;
        if (intCount % 3 == 0)
        {
            interstitial.Show();
            DisableSoundForAds(true);
        }
    }

    /// <summary>
    /// Requests an interstitial only when none exists. One that exists but has not loaded is left
    /// to go on, unlike in IsRewardedVideoReady.
    /// </summary>
    public bool IsLoadedInterstitial()
    {
        if (interstitial is not null)
        {
            return interstitial.IsLoaded();
        }
        RequestInterstitial();
        return false;
    }

    public void RequestRewardedVideo()
    {
        rewardedVideo = new RewardedAd(Scene.Ads, REWARDED_VIDEO_ANDROID);
        rewardedVideo.OnAdLoaded += HandleOnAdLoaded;
        rewardedVideo.OnAdOpening += HandleOnAdOpened;
        rewardedVideo.OnAdClosed += HandleRewardedOnAdClosed;
        rewardedVideo.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedVideo.OnAdFailedToLoad += HandleRewardedOnAdFailedToLoad;
        rewardedVideo.OnAdFailedToShow += HandleRewardedOnAdFailedToShow;
        rewardedVideo.LoadAd(new AdRequest.Builder().Build());
    }

    /// <summary>True when a rewarded video has loaded; otherwise a new one is requested, replacing one still loading.</summary>
    public bool IsRewardedVideoReady()
    {
        if (rewardedVideo is not null && rewardedVideo.IsLoaded())
        {
            return true;
        }
        RequestRewardedVideo();
        return false;
    }

    public void ShowRewardedVideo(Action earned, Action cancelled)
    {
        if (Quiet)
        {
            return;
        }
        if (rewardedVideo is null)
        {
            RequestRewardedVideo();
            DisableSoundForAds(false);
            return;
        }
        if (!IsRewardedVideoReady())
        {
            return;
        }
        actionEarnReward = earned;
        actionCancelReward = cancelled;
        rewardedVideo.Show();
        DisableSoundForAds(true);
    }

    /// <summary>
    /// Sets the audio pause; lifting it waits while an advertisement still covers the game, as a
    /// rewarded video that fails to show under an interstitial would otherwise bring the sound back
    /// beneath it.
    /// </summary>
    public void DisableSoundForAds(bool isDisable) => Scene.Audio.Paused = isDisable || Scene.Ads.Showing is not null;

    /// <summary>
    /// Banner loads write no log line, whereas HandleOnAdLoaded writes one for the other two kinds.
    /// </summary>
    public void HandleOnBannerAdLoaded(object? sender, EventArgs args)
    {
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Scene.Log.Info("HandleAdLoaded event received");

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Scene.Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);
        Trace(sender, "failed to load");
    }

    public void HandleOnAdOpened(object? sender, EventArgs args)
    {
        Scene.Log.Info("HandleAdOpened event received");
        DisableSoundForAds(true);
        Trace(sender, "shown");
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Scene.Log.Info("HandleAdClosed event received");
        DisableSoundForAds(false);
        Trace(sender, "closed");
    }

    /// <summary>
    /// Differs from HandleOnAdClosed in requesting a successor: the banner's object is kept after a
    /// close, the interstitial's is replaced.
    /// </summary>
    public void HandleOnInterstitialAdClosed(object? sender, EventArgs args)
    {
        Scene.Log.Info("HandleAdClosed event received");
        RequestInterstitial();
        DisableSoundForAds(false);
        Trace(sender, "closed");
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Scene.Log.Info("HandleAdLeavingApplication event received");

    /// <summary>
    /// Only marks the reward; Tick acts on it once HandleRewardedOnAdClosed has set closeRewarded
    /// as well.
    /// </summary>
    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        claimRewarded = true;
        Trace(sender, "rewarded");
    }

    public void HandleRewardedOnAdClosed(object? sender, EventArgs args)
    {
        closeRewarded = true;
        RequestRewardedVideo();
        DisableSoundForAds(false);
        Trace(sender, "closed");
    }

    public void HandleRewardedOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        // With the field null, the next IsRewardedVideoReady or ShowRewardedVideo call requests a
        // new video. No retry starts here, so failing loads do not chase one another.
        rewardedVideo = null;
        DisableSoundForAds(false);
        Trace(sender, "failed to load");
    }

    public void HandleRewardedOnAdFailedToShow(object? sender, AdErrorEventArgs args)
    {
        RequestRewardedVideo();
        DisableSoundForAds(false);
        Trace(sender, "failed to show");
    }

    private void RequestBanner()
    {
        bannerView = new BannerView(Scene.Ads, BANNER_ANDROID, AdSize.Banner, AdPosition.Bottom);
        bannerView.OnAdLoaded += HandleOnBannerAdLoaded;
        bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        bannerView.OnAdOpening += HandleOnAdOpened;
        bannerView.OnAdClosed += HandleOnAdClosed;
        bannerView.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        bannerView.LoadAd(new AdRequest.Builder().Build());
        // The banner starts hidden while its load goes on; ShowBanner brings it up.
        bannerView.Hide();
    }

    private void Trace(object? sender, string what)
    {
        if (sender is Advertisement ad)
        {
            Trace(ad.Kind, what);
        }
    }

    // Only a trace asked for is written, and the trace is the play state's: the component in a scene of the
    // services alone, with no play state handed to it, has none to write.
    private void Trace(AdKind kind, string what) =>
        Parts?.game?.Trace?.Begin("ad").Add("kind", KindName(kind)).Add("what", what).End();

    /// <summary>
    /// A kind other than the two named reads as "rewarded", so a new AdKind needs its own arm.
    /// </summary>
    private static string KindName(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        _ => "rewarded",
    };
}
