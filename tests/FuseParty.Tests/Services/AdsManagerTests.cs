using FuseParty.Game.Services;
using FuseParty.Host.Ads;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

/// <summary>
/// The advertisement component on the desktop's house-ad network, alone in a scene: the frequency
/// rule, the flags, the readiness check and the reward callbacks delivered from its tick.
/// </summary>
public sealed class AdsManagerTests : IDisposable
{
    /// <summary>Frames of the headless host's 1/30 s that a default half-second load takes, and one to spare.</summary>
    private const int LoadFrames = 16;

    private readonly TestHost _t;
    private readonly AdsManager _ads;
    private int _earned;
    private int _cancelled;

    public AdsManagerTests() : this(settingsJson: null)
    {
    }

    private AdsManagerTests(string? settingsJson)
    {
        var dir = TestHost.NewTempFolder();
        Directory.CreateDirectory(dir);
        if (settingsJson is not null)
        {
            File.WriteAllText(Path.Combine(dir, SettingsFile.FileName), settingsJson);
        }
        _t = new TestHost(dataDir: dir);
        // The ad network behaves as the game's settings say, as the game sets it up at start.
        _t.Scene.Ads.Options = GameSettings.Read(_t.Scene).ToAdNetworkOptions();
        var holder = new SceneObject("SDKController");
        _ads = holder.AddComponent<AdsManager>();
        _ads.APP_ID_ANDROID = "app";
        _ads.BANNER_ANDROID = "banner";
        _ads.INTERSTITIAL_ANDROID = "interstitial";
        _ads.REWARDED_VIDEO_ANDROID = "rewarded";
        _t.Scene.Add(holder);
        Step(LoadFrames);
    }

    public void Dispose() => _t.Dispose();

    private AdNetwork Network => _t.Scene.Ads;

    [Fact]
    public void OfSixOffersWithAnInterstitialLoadedTheThirdAndSixthShowIt()
    {
        var shownAt = new List<int>();
        for (var offer = 1; offer <= 6; offer++)
        {
            Assert.True(_ads.IsLoadedInterstitial());
            _ads.ShowInterstitial();
            Step(1);
            if (Network.Showing is InterstitialAd)
            {
                shownAt.Add(offer);
                Assert.True(_t.Scene.Audio.Paused, "the interstitial holds the game's audio");
                PressClose();
                Assert.False(_t.Scene.Audio.Paused);
                Step(LoadFrames);
            }
        }

        Assert.Equal(new[] { 3, 6 }, shownAt);
        Assert.Equal(6, _ads.intCount);
        Assert.Equal(2, _t.Log.Lines.Count(l => l.Message == "HandleAdClosed event received"));
    }

    [Fact]
    public void AnOfferThatFindsNoInterstitialLoadedDoesNotCountAndRequestsANewOne()
    {
        _ads.ShowInterstitial();
        _ads.ShowInterstitial();
        var loading = _ads.interstitial;
        var loads = Network.LoadCount;
        // The loaded one is replaced by a request that has not finished yet.
        _ads.RequestInterstitial();
        _t.Scene.Audio.Paused = true;

        _ads.ShowInterstitial();

        Assert.Equal(2, _ads.intCount);
        Assert.NotSame(loading, _ads.interstitial);
        Assert.Equal(loads + 2, Network.LoadCount);
        Assert.False(_t.Scene.Audio.Paused);
        Step(2);
        Assert.Null(Network.Showing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRewardOrTheCancelIsDeliveredOnceOnTheTickThatSeesTheClose(bool watchToEnd)
    {
        Assert.True(_ads.IsRewardedVideoReady());
        _ads.ShowRewardedVideo(() => _earned++, () => _cancelled++);
        Step(1);
        Assert.IsType<RewardedAd>(Network.Showing);
        Assert.True(_t.Scene.Audio.Paused);
        // The video counts down five seconds, 150 frames.
        Step(watchToEnd ? 151 : 30);
        Assert.Equal(watchToEnd, Network.RewardGranted);
        Assert.Equal(watchToEnd, _ads.claimRewarded);
        Assert.Equal((0, 0), (_earned, _cancelled));

        PressClose();

        Assert.Equal(watchToEnd ? (1, 0) : (0, 1), (_earned, _cancelled));
        Assert.False(_ads.closeRewarded);
        Assert.False(_ads.claimRewarded);
        Assert.False(_t.Scene.Audio.Paused);
        Step(LoadFrames);
        Assert.Equal(watchToEnd ? (1, 0) : (0, 1), (_earned, _cancelled));
        Assert.True(_ads.IsRewardedVideoReady(), "a new video is requested when one closes");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRewardCallbacksNeverRunInsideTheNetworksCloseEvent(bool watchToEnd)
    {
        var video = _ads.rewardedVideo!;
        // Added after the component's own handler, so it runs at the end of the very same close event.
        var deliveredByTheCloseEvent = (-1, -1);
        video.OnAdClosed += (_, _) => deliveredByTheCloseEvent = (_earned, _cancelled);
        _ads.ShowRewardedVideo(() => _earned++, () => _cancelled++);
        Step(watchToEnd ? 152 : 30);

        PressClose();

        Assert.Equal((0, 0), deliveredByTheCloseEvent);
        Assert.Equal(watchToEnd ? (1, 0) : (0, 1), (_earned, _cancelled));
    }

    [Fact]
    public void ShowingARewardedVideoStillLoadingShowsNothingAndReplacesTheRequest()
    {
        _ads.RequestRewardedVideo();
        var loading = _ads.rewardedVideo;

        _ads.ShowRewardedVideo(() => _earned++, () => _cancelled++);
        Step(LoadFrames);

        Assert.NotSame(loading, _ads.rewardedVideo);
        Assert.Null(Network.Showing);
        Assert.Null(_ads.actionEarnReward);
        Assert.Equal((0, 0), (_earned, _cancelled));
    }

    [Fact]
    public void ARewardedVideoThatFailsToShowUnderAnInterstitialRequestsANewOneCallsNeitherCallbackAndKeepsTheAudioPaused()
    {
        _ads.intCount = 2;
        _ads.ShowInterstitial();
        Step(1);
        Assert.IsType<InterstitialAd>(Network.Showing);
        var failing = _ads.rewardedVideo;

        _ads.ShowRewardedVideo(() => _earned++, () => _cancelled++);
        Step(1);

        Assert.NotSame(failing, _ads.rewardedVideo);
        // The failed show lifts the pause only once nothing covers the game: the interstitial still does.
        Assert.True(_t.Scene.Audio.Paused, "the interstitial still covers the game");
        PressClose();
        Assert.False(_t.Scene.Audio.Paused);
        Step(LoadFrames);
        Assert.Equal((0, 0), (_earned, _cancelled));
        Assert.True(_ads.IsRewardedVideoReady());
    }

    [Fact]
    public void APressInTheFrameAnAdvertisementComesUpIsTakenByItToo()
    {
        var probe = _t.Scene.Add(new SceneObject("probe")).AddComponent<InputProbe>();
        Step(1);
        _ads.intCount = 2;
        _ads.ShowInterstitial();

        // The press of the frame that opens it, made before it was on screen: the player saw the
        // screen beneath, but the advertisement now covers it, so the press must not go under it.
        _t.Host.InjectPointerPress(new System.Numerics.Vector2(270, 480));
        _t.Host.InjectBack();
        Step(1);

        Assert.NotNull(Network.Showing);
        Assert.Equal(0, probe.Presses + probe.Backs);
    }

    [Fact]
    public void APressOrBackKeyUnderACoveringAdvertisementNeverReachesTheGame()
    {
        _ads.intCount = 2;
        _ads.ShowInterstitial();
        Step(1);
        var probe = _t.Scene.Add(new SceneObject("probe")).AddComponent<InputProbe>();
        Step(1);

        _t.Host.InjectPointerPress(new System.Numerics.Vector2(270, 480));
        _t.Scene.Input.PressKey(FuseParty.Host.Input.InputKey.Down);
        Step(1);

        Assert.Equal(0, probe.Presses + probe.Confirms + probe.FocusMoves);
        Assert.NotNull(Network.Showing);
        // The back key closes the advertisement, as on a phone, and goes no further.
        _t.Host.InjectBack();
        Step(1);
        Assert.Null(Network.Showing);
        Assert.Equal(0, probe.Backs);

        // Enter presses the close button, which has the focus, and goes no further either.
        Step(30);
        _ads.intCount = 2;
        _ads.ShowInterstitial();
        Step(1);
        Assert.NotNull(Network.Showing);
        _t.Scene.Input.PressKey(FuseParty.Host.Input.InputKey.Enter);
        Step(1);
        Assert.Null(Network.Showing);
        Assert.Equal(0, probe.Confirms);
    }

    [Fact]
    public void AnAdvertisementTakesAsLongToLoadAsTheSettingsSay()
    {
        // Two seconds, at the headless host's 30 frames a second; the constructor stepped 16 frames.
        using var slow = new AdsManagerTests("{ \"adLoadSeconds\": 2 }");

        Assert.False(slow._ads.interstitial!.IsLoaded());
        slow.Step(57 - LoadFrames);
        Assert.False(slow._ads.interstitial.IsLoaded(), "loaded before 1.9 s");
        slow.Step(6);
        Assert.True(slow._ads.interstitial.IsLoaded(), "not loaded by 2.1 s");
    }

    [Fact]
    public void FailedLoadsAreLoggedForTheInterstitialAndEmptyTheRewardedVideo()
    {
        using var failing = new AdsManagerTests("{ \"adLoadFails\": true }");
        var ads = failing._ads;

        Assert.Null(ads.rewardedVideo);
        Assert.False(ads.bannerView!.IsVisible);
        Assert.Equal(2, failing._t.Log.Lines.Count(l => l.Message.StartsWith("HandleFailedToReceiveAd event received with message: ", StringComparison.Ordinal)));
        failing._t.Scene.Audio.Paused = true;

        ads.ShowRewardedVideo(() => failing._earned++, () => failing._cancelled++);

        Assert.NotNull(ads.rewardedVideo);
        Assert.False(failing._t.Scene.Audio.Paused);
        failing.Step(LoadFrames);
        Assert.Null(ads.rewardedVideo);
        Assert.False(ads.IsRewardedVideoReady());
        Assert.Equal((0, 0), (failing._earned, failing._cancelled));
        Assert.DoesNotContain(failing._t.Log.Lines, l => l.Message.Contains("HandleAdLoaded", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBannerShowsOnlyWhenAskedAndOnceLoaded()
    {
        Assert.False(_ads.bannerView!.IsVisible, "the banner is hidden at once after its request");
        _ads.ShowBanner();
        Assert.Same(_ads.bannerView, Network.VisibleBanner);
        _ads.HideBanner();
        Assert.Null(Network.VisibleBanner);
    }

    private void PressClose()
    {
        _t.Host.InjectPointerPress(Network.CloseButton.Center);
        Step(1);
    }

    private void Step(int frames) => _t.Host.StepFrames(frames);

    private sealed class InputProbe : Component, IFrameTick
    {
        public int Presses;
        public int Backs;
        public int Confirms;
        public int FocusMoves;

        // After everything the game ticks: it counts what the frame's input still showed at the end.
        public int Order => int.MaxValue;

        public void Tick()
        {
            var input = Scene.Input;
            Presses += input.PointerPressed ? 1 : 0;
            Backs += input.BackPressed ? 1 : 0;
            Confirms += input.ConfirmPressed || input.KeyPressed(FuseParty.Host.Input.InputKey.Enter) ? 1 : 0;
            FocusMoves += input.FocusMoves(FuseParty.Host.Input.FocusMove.Down);
        }
    }
}
