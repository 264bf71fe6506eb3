using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>The main menu: tap to start the latest stage, the stage grid, quit, the sound toggle and the extra-life offer.</summary>
public sealed class UIMainMenu : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public UIManager? uiManager;
    public GameManager? gameManager;
    public UiButton? start;
    public UiButton? quit;
    public UiButton? sound;
    public UiButton? stageSelect;
    public UiButton? adsButton;
    public UiButton? party;
    public UiButton? replays;
    public UiButton? options;
    public SceneObject? ads;
    public SceneObject? showReward;
    public UiImage? soundImage;
    /// <summary>
    /// Index 0 is the look for sound on and 1 the look for muted; soundSpriteState follows the same
    /// order.
    /// </summary>
    public Sprite?[] soundSprite = new Sprite?[2];
    public ButtonSprites?[] soundSpriteState = new ButtonSprites?[2];
    public bool isSound;

    protected override void OnShown()
    {
        Handed.Resources.mainCamera?.Play("Idle");
        OfferExtraLife();
    }

    protected override void OnHidden()
    {
        // The menu can be hidden before its first tick, while it is being made; no offer has been
        // shown by then.
        if (gameManager is null)
        {
            return;
        }
        ads?.SetActive(false);
        showReward?.SetActive(false);
    }

    protected override void OnBeforeFirstTick()
    {
        uiManager = Handed.Ui;
        gameManager = Handed.Game;
        sound?.AddClickHandler(() => SoundClick(isSound));
        start?.AddClickHandler(TapToStart);
        quit?.AddClickHandler(Quit);
        stageSelect?.AddClickHandler(StageSelect);
        adsButton?.AddClickHandler(ActionRewardAdsExtraHealth);
        party?.AddClickHandler(Party);
        replays?.AddClickHandler(Replays);
        options?.AddClickHandler(Options);
        Load();
        OfferExtraLife();
    }

    /// <summary>Shows the stored sound setting on the toggle; the audio itself took it at start-up.</summary>
    public void Load()
    {
        // Only a stored 1 means muted; with nothing stored the default 0 leaves the sound on.
        var muted = Scene.Preferences.GetInt("Mute", 0) == 1;
        isSound = !muted;
        ShowToggle(muted);
    }

    /// <summary><paramref name="a"/> is the current <see cref="isSound"/>: true means sound is to be muted.</summary>
    public void SoundClick(bool a)
    {
        Handed.Audio.MuteSound(a);
        isSound = !a;
        ShowToggle(a);
    }

    public void TapToStart()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        var gm = Handed.Game;
        gm.level = gm.GetLatestStage();
        Handed.Ui.SetUIState(UISTATE.LOADSTAGE);
        SceneObject.SetActive(false);
    }

    public void Quit()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Handed.Ui.SetUIState(UISTATE.LEAVE);
    }

    public void StageSelect()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Handed.Ui.SetUIState(UISTATE.STAGESELECT);
        SceneObject.SetActive(false);
    }

    /// <summary>Party mode's lobby, where two to four people take their seats.</summary>
    public void Party()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        // Everyone takes their seat afresh; the computer players and the wins are remembered.
        Handed.Party.ClearSeats();
        Handed.Ui.SetUIState(UISTATE.LOBBY);
        SceneObject.SetActive(false);
    }

    /// <summary>The kept replays; the menu's video panel goes, as at every change of screen.</summary>
    public void Replays()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        Services.SDKController.Instance?.HideCPVideo();
        SceneObject.SetActive(false);
        UIManager.Instance?.UIReplays?.SetActive(true);
    }

    public void Options()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Handed.Ui.SetUIState(UISTATE.OPTIONS);
    }

    public void ActionRewardAdsExtraHealth() => gameManager?.adsManager?.ShowRewardedVideo(RewardAdsExtraHealth, CancelAds);

    public void RewardAdsExtraHealth()
    {
        Handed.Game.RewardAdsExtraHealth(true);
        ads?.SetActive(false);
        showReward?.SetActive(true);
    }

    public void CancelAds() => ads?.SetActive(false);

    private void OfferExtraLife()
    {
        // This only ever shows the offer; taking it down is left to the callbacks and OnHidden.
        // Without an ads manager the comparison with true fails, so nothing is offered.
        if (gameManager is not null && gameManager.adsManager?.IsRewardedVideoReady() == true && !gameManager.extraHealth)
        {
            ads?.SetActive(true);
        }
    }

    private void ShowToggle(bool muted)
    {
        var index = muted ? 1 : 0;
        if (soundImage is not null)
        {
            soundImage.Sprite = soundSprite[index];
        }
        if (sound is not null)
        {
            sound.Sprites = soundSpriteState[index];
        }
    }
}
