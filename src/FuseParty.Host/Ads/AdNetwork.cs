using System.Numerics;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Time;

namespace FuseParty.Host.Ads;

/// <summary>
/// The desktop's advertisement network. It serves the game's own house advertisements: loads take
/// <see cref="AdNetworkOptions.LoadSeconds"/> of the host's unscaled clock (or fail, with
/// <see cref="AdNetworkOptions.LoadFails"/>), and an interstitial or rewarded video, once shown, covers
/// the window and takes every press and back key until the player closes it. The scene steps the
/// network at the start of each frame, after the input is read and before any per-frame tick; every
/// event is raised there, so the game's handlers never run inside the game's own calls.
/// </summary>
public sealed partial class AdNetwork
{
    /// <summary>Length of a rewarded video; the reward is granted when it has played this long.</summary>
    public const double RewardedSeconds = 5.0;

    private readonly GameClock _clock;
    private readonly InputState _input;
    private readonly HostLog _log;
    private readonly List<Advertisement> _loading = new();
    private readonly List<FullScreenAd> _showRequests = new();
    private readonly List<BannerView> _banners = new();
    private double _shownAt;

    public AdNetwork(GameClock clock, InputState input, HostLog log)
    {
        _clock = clock;
        _input = input;
        _log = log;
    }

    /// <summary>The load time and failure the network serves with; the game sets them from its settings at start-up.</summary>
    public AdNetworkOptions Options { get; set; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The look of the house advertisements the network serves; the game sets it at start-up.</summary>
    public HouseAdCreative? HouseAd { get; set; }

    /// <summary>The app said it plays muted; house advertisements have no sound of their own either way.</summary>
    public bool AppMuted { get; private set; }

    /// <summary>The advertisement covering the window, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Seconds the covering advertisement has been on screen.</summary>
    public double ShowingFor => Showing is null ? 0 : _clock.RealTime - _shownAt;

    /// <summary>True once the covering rewarded video has played to its end.</summary>
    public bool RewardGranted { get; private set; }

    /// <summary>The window size the advertisements are laid out for; the window sets it as it draws.</summary>
    public Vector2 ViewSize { get; set; } = new(540f, 960f);

    /// <summary>Where the covering advertisement's close button is, in window pixels.</summary>
    public Ui.UiPixelRect CloseButton => HouseAdLayout.CloseButton(ViewSize);

    /// <summary>The banner on screen now, if one is.</summary>
    public BannerView? VisibleBanner
    {
        get
        {
            for (var i = 0; i < _banners.Count; i++)
            {
                if (_banners[i].IsVisible)
                {
                    return _banners[i];
                }
            }
            return null;
        }
    }

    /// <summary>Loads made so far, for tests and diagnostics.</summary>
    public int LoadCount { get; private set; }

    public void Initialize(string appId)
    {
        IsInitialized = true;
        // The settings' values stay out of the log, as the README promises; only what is set is said.
        _log.Info($"Advertisements: house advertisements{(Options.LoadFails ? ", every load set to fail" : "")}{(appId.Length == 0 ? "; no app id is set" : "")}.");
    }

    public void SetAppMuted(bool muted) => AppMuted = muted;

    internal void Register(BannerView banner) => _banners.Add(banner);

    internal void BeginLoad(Advertisement ad)
    {
        if (ad.State == AdState.Loading || ad.State == AdState.Showing)
        {
            return;
        }
        LoadCount++;
        ad.State = AdState.Loading;
        ad.LoadDoneAt = _clock.RealTime + Options.LoadSeconds;
        _loading.Add(ad);
    }

    internal void RequestShow(FullScreenAd ad)
    {
        if (!_showRequests.Contains(ad))
        {
            _showRequests.Add(ad);
        }
    }

    /// <summary>One step of the network, at the start of a frame: finished loads, the covering advertisement, then new shows.</summary>
    public void Update()
    {
        var now = _clock.RealTime;
        FinishLoads(now);
        if (Showing is not null)
        {
            StepShowing(now);
        }
        else
        {
            PressBanner();
        }
        OpenRequested(now);
    }

    private void FinishLoads(double now)
    {
        for (var i = 0; i < _loading.Count; i++)
        {
            var ad = _loading[i];
            // The epsilon keeps a load of n frames from taking n + 1 to rounding.
            if (now + 1e-9 < ad.LoadDoneAt)
            {
                continue;
            }
            _loading.RemoveAt(i--);
            var failure = LoadFailure(ad);
            if (failure is null)
            {
                ad.State = AdState.Loaded;
                ad.RaiseLoaded();
            }
            else
            {
                ad.State = AdState.FailedToLoad;
                ad.RaiseFailedToLoad(failure);
            }
        }
    }

    private string? LoadFailure(Advertisement ad)
    {
        if (!IsInitialized)
        {
            return "The advertisement network was not initialised.";
        }
        if (ad.AdUnitId.Length == 0)
        {
            return "No ad unit id is set for this advertisement.";
        }
        return Options.LoadFails ? "No fill: advertisements are set to fail to load." : null;
    }

    private void StepShowing(double now)
    {
        var ad = Showing!;
        var press = _input.PointerPressed;
        var pressAt = _input.PointerPosition;
        var back = _input.BackPressed;
        var closeFocusedPressed = PressCovering();
        // The advertisement covers the game: nothing under it sees this frame's press or back key.
        _input.ConsumeForOverlay();
        if (ad is RewardedAd rewarded && !RewardGranted && now - _shownAt + 1e-9 >= RewardedSeconds)
        {
            RewardGranted = true;
            rewarded.RaiseEarnedReward(new Reward("reward", 1));
        }
        if (back || closeFocusedPressed || (press && CloseButton.Contains(pressAt)))
        {
            Showing = null;
            RewardGranted = false;
            ad.State = AdState.Closed;
            ad.RaiseClosed();
        }
    }

    private void OpenRequested(double now)
    {
        for (var i = 0; i < _showRequests.Count; i++)
        {
            var ad = _showRequests[i];
            _showRequests.RemoveAt(i--);
            if (ad.State != AdState.Loaded)
            {
                ad.RaiseFailedToShow(ad.State == AdState.Loading ? "The advertisement has not finished loading." : "The advertisement is not loaded.");
            }
            else if (Showing is not null)
            {
                ad.RaiseFailedToShow("Another advertisement is on screen.");
            }
            else
            {
                Showing = ad;
                RewardGranted = false;
                _shownAt = now;
                CloseFocused = true;
                // Each advertisement promotes the next game of the list.
                _promotion = _promotions.Count == 0 ? 0 : (_promotion + 1) % _promotions.Count;
                ad.State = AdState.Showing;
                // It covers the game from this frame on: a press or back key of this frame would
                // otherwise reach the screen under it, whose later callbacks no longer fit.
                _input.ConsumeForOverlay();
                ad.RaiseOpening();
            }
        }
    }
}
