using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>The quit confirmation: yes ends the app, no returns to the main menu.</summary>
public sealed class UILeave : Component
{
    public UIManager? uiManager;
    public GameManager? gameManager;
    public UiButton? yes;
    public UiButton? no;
    private bool _shownTraced;

    protected override void OnBeforeFirstTick()
    {
        uiManager = UIManager.Instance;
        gameManager = GameManager.Instance;
        yes?.AddClickHandler(Yes);
        no?.AddClickHandler(No);
    }

    protected override void OnShown()
    {
        // Every screen is shown and hidden once while it is made; only the player's showings count.
        if (ResourcesManager.Instance is not { StartupDone: true } || GameManager.Instance?.Trace is not { } trace)
        {
            return;
        }
        _shownTraced = true;
        trace.Begin("leave").Add("shown", true).End();
    }

    protected override void OnHidden()
    {
        // QUIT brings the question up with the banner; the banner goes with the question however it
        // goes (NO, or the back key), and the main menu under it never carries one.
        if (ResourcesManager.Instance is { StartupDone: true })
        {
            (gameManager ?? GameManager.Instance)?.adsManager?.HideBanner();
        }
        if (!_shownTraced)
        {
            return;
        }
        _shownTraced = false;
        GameManager.Instance?.Trace?.Begin("leave").Add("shown", false).End();
    }

    public void Yes()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        Scene.App.Quit();
    }

    public void No()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        uiManager?.SetUIState(UISTATE.MAINMENU);
        SceneObject.SetActive(false);
    }
}
