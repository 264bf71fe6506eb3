using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>The main menu: tap to start the latest stage, the stage grid, quit, the sound toggle and the extra-life offer.</summary>
public sealed class UIMainMenu : Component
{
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
    public Sprite?[] soundSprite = new Sprite?[2];
    public ButtonSprites?[] soundSpriteState = new ButtonSprites?[2];
    public bool isSound;

    protected override void OnShown()
    {
        ResourcesManager.Instance?.mainCamera?.Play("Idle");
        OfferExtraLife();
    }

    protected override void OnHidden()
    {
        if (gameManager is null)
        {
            return;
        }
        ads?.SetActive(false);
        showReward?.SetActive(false);
    }

    protected override void OnBeforeFirstTick()
    {
        uiManager = UIManager.Instance;
        gameManager = GameManager.Instance;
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
        var muted = Scene.Preferences.GetInt("Mute", 0) == 1;
        isSound = !muted;
        ShowToggle(muted);
    }

    /// <summary><paramref name="a"/> is the current <see cref="isSound"/>: true means sound is to be muted.</summary>
    public void SoundClick(bool a)
    {
        AudioManager.Instance?.MuteSound(a);
        isSound = !a;
        ShowToggle(a);
    }

    public void TapToStart()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        var gm = GameManager.Instance!;
        gm.level = gm.GetLatestStage();
        UIManager.Instance?.SetUIState(UISTATE.LOADSTAGE);
        SceneObject.SetActive(false);
    }

    public void Quit()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        UIManager.Instance?.SetUIState(UISTATE.LEAVE);
    }

    public void StageSelect()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        UIManager.Instance?.SetUIState(UISTATE.STAGESELECT);
        SceneObject.SetActive(false);
    }

    /// <summary>Party mode's lobby, where two to four people take their seats.</summary>
    public void Party()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        // Everyone takes their seat afresh; the computer players and the wins are remembered.
        PartyManager.Instance?.ClearSeats();
        UIManager.Instance?.SetUIState(UISTATE.LOBBY);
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
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        UIManager.Instance?.SetUIState(UISTATE.OPTIONS);
    }

    public void ActionRewardAdsExtraHealth() => gameManager?.adsManager?.ShowRewardedVideo(RewardAdsExtraHealth, CancelAds);

    public void RewardAdsExtraHealth()
    {
        GameManager.Instance?.RewardAdsExtraHealth(true);
        ads?.SetActive(false);
        showReward?.SetActive(true);
    }

    public void CancelAds() => ads?.SetActive(false);

    private void OfferExtraLife()
    {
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
