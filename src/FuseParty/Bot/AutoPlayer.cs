using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Ads;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Bot;

/// <summary>
/// Plays the human through the input layer only: it looks at the screen the way a player would (which
/// screens are up, whether the human holds a bomb) and answers with pointer presses at the buttons'
/// positions, after human-like delays. It never calls into the game.
/// </summary>
internal sealed class AutoPlayer : IBot
{
    private const int MinReactionFrames = 4;
    private const int MaxReactionFrames = 14;
    private const int MenuDelayFrames = 20;

    private readonly Scene _scene;
    private readonly System.Random _random;
    private readonly int? _stageLimit;
    private UiCanvas? _canvas;
    private int _waitFrames = -1;
    private Vector2 _pressAt;
    private readonly StageResultWatcher _watcher;
    private FullScreenAd? _adSeen;
    private bool _watchToEnd;
    private int _adFrames;
    private int _closeAfterFrames;
    private bool _closePressed;
    private SceneObject? _offerSeen;
    private bool _offerTaken;

    public AutoPlayer(Scene scene, int seed, TextWriter results, int? stageLimit)
    {
        _scene = scene;
        // Its own generator, so the bot's choices never shift the game's random sequence.
        _random = new System.Random(unchecked((seed * 7919) + 17));
        _stageLimit = stageLimit;
        _watcher = new StageResultWatcher(results);
    }

    public int ResultCount => _watcher.ResultCount;

    /// <summary>True once the asked-for number of results has been played.</summary>
    public bool Finished => _stageLimit is { } limit && ResultCount >= limit;

    /// <summary>Looks at the frame about to run and, when it is time, presses the pointer.</summary>
    public void BeforeFrame()
    {
        if (Finished || ResourcesManager.Instance is not { StartupDone: true } || UIManager.Instance is not { } ui)
        {
            return;
        }
        _canvas ??= _scene.FindFirst<UiCanvas>();
        if (_canvas is null)
        {
            return;
        }

        WatchResult(ui);
        if (Finished)
        {
            _scene.App.Quit();
            return;
        }

        if (WatchAdvertisement())
        {
            return;
        }

        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        if (_waitFrames == 0)
        {
            _scene.Input.InjectPointerPress(_pressAt);
            _waitFrames = -1;
            return;
        }

        if (PlanRewardOffer(ui))
        {
            return;
        }
        if (Shown(ui.UIResult) && ui.uiResult?.resume is { } resume && Shown(resume.SceneObject))
        {
            Plan(_canvas.ButtonCenter(resume), MenuDelayFrames);
        }
        else if (Shown(ui.UIPause) && ui.uiPause?.resume is { } resumePlay)
        {
            Plan(_canvas.ButtonCenter(resumePlay), MenuDelayFrames);
        }
        else if (Shown(ui.UIMainmenu) && !Shown(ui.UILeave) && ui.UIMainmenu!.GetComponent<UIMainMenu>()?.start is { } start)
        {
            Plan(_canvas.ButtonCenter(start), MenuDelayFrames);
        }
        else if (Shown(ui.UITutorial))
        {
            Plan(FreeSpot(), MenuDelayFrames);
        }
        else if (HumanHoldsBomb())
        {
            Plan(FreeSpot(), _random.Next(MinReactionFrames, MaxReactionFrames + 1));
        }
    }

    /// <summary>
    /// While an advertisement covers the window the bot deals with it and nothing else: it closes an
    /// interstitial after a moment, and watches a rewarded video to its end or, as often, closes it early.
    /// </summary>
    private bool WatchAdvertisement()
    {
        var ads = _scene.Ads;
        if (ads.Showing is not { } ad)
        {
            _adSeen = null;
            return false;
        }
        if (!ReferenceEquals(ad, _adSeen))
        {
            _adSeen = ad;
            // A press planned for the screen under the advertisement would only be swallowed by it.
            _waitFrames = -1;
            _adFrames = 0;
            _closePressed = false;
            _watchToEnd = ad.Kind != AdKind.Rewarded || _random.Next(2) == 0;
            _closeAfterFrames = _watchToEnd ? MenuDelayFrames : _random.Next(MenuDelayFrames, 100);
        }
        if (_closePressed)
        {
            return true;
        }
        if (ad.Kind == AdKind.Rewarded && _watchToEnd && !ads.RewardGranted)
        {
            return true;
        }
        if (++_adFrames >= _closeAfterFrames)
        {
            _scene.Input.InjectPointerPress(ads.CloseButton.Center);
            _closePressed = true;
        }
        return true;
    }

    /// <summary>
    /// The menu's extra-life offer and the result screen's skip offer: taken or declined at random, once
    /// for each time the offer comes up. A declined offer leaves the ordinary buttons to the plans below.
    /// </summary>
    private bool PlanRewardOffer(UIManager ui)
    {
        UiButton? take = null;
        SceneObject? offer = null;
        if (Shown(ui.UIMainmenu) && !Shown(ui.UILeave) && ui.UIMainmenu!.GetComponent<UIMainMenu>() is { ads: { } menuOffer, adsButton: { } extraLife } && Shown(menuOffer))
        {
            offer = menuOffer;
            take = extraLife;
        }
        else if (Shown(ui.UIResult) && ui.uiResult is { adsObj: { } skipOffer, ads: { } skip } && Shown(skipOffer))
        {
            offer = skipOffer;
            take = skip;
        }
        if (offer is null || take is null)
        {
            _offerSeen = null;
            return false;
        }
        if (!ReferenceEquals(offer, _offerSeen))
        {
            _offerSeen = offer;
            _offerTaken = _random.Next(2) == 0;
        }
        if (!_offerTaken)
        {
            return false;
        }
        Plan(_canvas!.ButtonCenter(take), MenuDelayFrames);
        return true;
    }

    private void Plan(Vector2 at, int delayFrames)
    {
        _pressAt = at;
        _waitFrames = delayFrames;
    }

    private void WatchResult(UIManager ui)
    {
        if (_watcher.BeforeFrame())
        {
            _waitFrames = -1;
        }
    }

    private static bool HumanHoldsBomb()
    {
        if (GameManager.Instance is not { isGameplay: true } || StageLoader.Instance is not { } stage)
        {
            return false;
        }
        for (var i = 0; i < stage.usedPlayer.Count; i++)
        {
            var contestant = stage.usedPlayer[i];
            if (!contestant.ActiveInHierarchy)
            {
                continue;
            }
            var c = contestant.GetComponent<Character>();
            if (c is { isPlayer: true, isCarrying: true, isDone: true } && contestant.GetComponentInChildren<Player>()?.b is { isDone: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A point of the play area with no button on it, where a tap only throws.</summary>
    private Vector2 FreeSpot()
    {
        var size = _canvas!.WindowSize;
        var spot = new Vector2(size.X * 0.5f, size.Y * 0.62f);
        return _canvas.ButtonAt(spot) is null ? spot : new Vector2(size.X * 0.5f, size.Y * 0.4f);
    }

    private static bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };
}
