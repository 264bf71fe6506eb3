using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

#pragma warning disable IDE1006 // the game's own names

/// <summary>
/// The in-play screen: the stage label and the pause button, and in an online match an options button:
/// there pause stops every machine, so the options open on their own and the match goes on beneath them.
/// </summary>
public sealed class UIGameplay : Component, IFrameTick
{
    public UIManager? uiManager;
    public GameManager? gameManager;
    public UiButton? pause;
    public UiButton? options;
    public UiText? stage;

    private int _shownLevel = int.MinValue;

    protected override void OnBeforeFirstTick()
    {
        uiManager = UIManager.Instance;
        gameManager = GameManager.Instance;
        pause?.AddClickHandler(Pause);
        options?.AddClickHandler(Options);
    }

    public int Order => GameFrameOrder.Screens;

    public void Tick()
    {
        var online = OnlineParty.Instance is { InOnlineMatch: true };
        if (options is not null && options.SceneObject.ActiveSelf != online)
        {
            options.SceneObject.SetActive(online);
        }
    }

    /// <summary>The options over an online match, which keeps stepping: the other machines do not wait for this one's settings.</summary>
    public void Options()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        UIManager.Instance?.SetUIState(UISTATE.OPTIONS);
    }

    protected override void OnShown()
    {
        ResourcesManager.Instance?.mainCamera?.Play("NoMotion");
        var level = GameManager.Instance?.level ?? 0;
        if (stage is not null && level != _shownLevel)
        {
            // Built only when the stage number changes, not on every showing.
            stage.Text = "Stage: " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _shownLevel = level;
        }
        pause?.SceneObject.SetActive(false);
    }

    /// <summary>A label of another kind (a party match); the stage number is written anew at the next stage.</summary>
    public void ShowLabel(string text)
    {
        if (stage is not null)
        {
            stage.Text = text;
        }
        _shownLevel = int.MinValue;
    }

    public void Pause()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        if (OnlineParty.Instance?.RequestPause() == true)
        {
            return;
        }
        Scene.Clock.TimeScale = 0;
        if (GameManager.Instance is { } gm)
        {
            gm.isGameplay = false;
        }
        UIManager.Instance?.SetUIState(UISTATE.PAUSE);
    }
}
