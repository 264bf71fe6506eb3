using System.Numerics;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>The result screen: rates the stage when shown and offers to play on, go to the menu or skip.</summary>
public sealed class UIResult : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public UIManager? uiManager;
    public GameManager? gameManager;
    public StageLoader? stageLoader;
    public UiButton? resume;
    public UiButton? mainMenu;
    public UiButton? ads;
    public SceneObject? adsObj;
    public SceneObject? stars;
    public SceneObject?[] star = new SceneObject?[3];
    public Animator? anim;

    /// <summary>A line under the title naming the stage and the knock-outs, so the stars read as a score.</summary>
    public UiText? summary;

    /// <summary>"Stage clear!" at three stars, which unlock the next stage; "Try again" below.</summary>
    public UiText? title;

    /// <summary>Whether the player stood to the end or was knocked out: out and three stars can go together.</summary>
    public UiText? standing;

    /// <summary>The stage unlocked, or how many more knock-outs the next star needed.</summary>
    public UiText? nextStar;

    /// <summary>The knock-outs each star asks for, under the stars.</summary>
    public UiText? thresholds;

    /// <summary>The assists the stage was played with, when any was on; the stars count as ever.</summary>
    public UiText? assists;

    public void Init()
    {
        uiManager = Handed.Ui;
        gameManager = Handed.Game;
        stageLoader = Handed.Stage;
        resume?.AddClickHandler(Resume);
        mainMenu?.AddClickHandler(MainMenu);
        ads?.AddClickHandler(ActionRewardAdsSkipLevel);
    }

    protected override void OnShown()
    {
        if (uiManager is null)
        {
            Init();
        }
        var played = stageLoader?.level ?? gameManager!.level;
        var score = gameManager!.currScore;
        var latest = gameManager.GetLatestStage();
        gameManager.CheckLevel();
        var unlocked = gameManager.GetLatestStage() > latest;
        if (summary is not null)
        {
            // Whom the player knocked out, so the line never reads as the player's own fate beside "You were knocked out".
            summary.Text = "Stage " + played.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "  \u00B7  " + score.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + (score == 1 ? " computer knocked out" : " computers knocked out");
        }
        var t = stageLoader?.star;
        if (t is not null)
        {
            var card = ResultCard.For(gameManager.currStar, score, t, gameManager.currPlayer > 0, ExtraLifeUsed(), gameManager.level, unlocked);
            SetText(title, card.Title);
            SetText(standing, card.Standing);
            SetText(nextStar, card.NextStar);
            SetText(thresholds, card.Thresholds);
        }
        SetText(assists, ResultCard.AssistsLine(gameManager.ActiveAssists));
        var x = Transform.LocalPosition.X;
        var z = Transform.LocalPosition.Z;
        if (gameManager.adsManager?.IsRewardedVideoReady() == true)
        {
            if (gameManager.level >= gameManager.GetLatestStage() && gameManager.currStar <= 2)
            {
                adsObj?.SetActive(true);
                SetStarsHeight(x, 150, z);
                return;
            }
            SetStarsHeight(x, 0, z);
            return;
        }
        adsObj?.SetActive(false);
        SetStarsHeight(x, 0, z);
    }

    protected override void OnHidden()
    {
        Handed.Game.ResetStar();
        adsObj?.SetActive(false);
    }

    public void Resume()
    {
        stageLoader?.ResetCharacter();
        Handed.Audio.PlaySound(SFX.BUTTON);
        gameManager?.SetLevel();
        uiManager?.SetUIState(UISTATE.LOADSTAGE);
        SceneObject.SetActive(false);
    }

    public void MainMenu()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        uiManager?.SetUIState(UISTATE.MAINMENU);
        SceneObject.SetActive(false);
    }

    public void ActionRewardAdsSkipLevel() => gameManager?.adsManager?.ShowRewardedVideo(gameManager.RewardAds, CancelAds);

    public void CancelAds() => Resume();

    private static void SetText(UiText? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>A contestant of the player's that came in shielded and lost the shield to a blast.</summary>
    private bool ExtraLifeUsed()
    {
        var players = stageLoader?.player;
        if (players is null)
        {
            return false;
        }
        for (var i = 0; i < players.Count; i++)
        {
            if (players[i].GetComponentInChildren<FuseParty.Game.Actors.Character>() is { shieldedAtShow: true, health: 1 })
            {
                return true;
            }
        }
        return false;
    }

    private void SetStarsHeight(float x, float y, float z)
    {
        if (stars is not null)
        {
            stars.Transform.LocalPosition = new Vector3(x, y, z);
        }
    }
}
