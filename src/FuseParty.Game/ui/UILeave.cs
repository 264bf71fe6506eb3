using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

#pragma warning disable IDE1006 // the game's own names

/// <summary>The quit confirmation: yes ends the app, no returns to the main menu.</summary>
public sealed class UILeave : Component
{
    public UIManager? uiManager;
    public GameManager? gameManager;
    public UiButton? yes;
    public UiButton? no;

    protected override void OnBeforeFirstTick()
    {
        uiManager = UIManager.Instance;
        gameManager = GameManager.Instance;
        yes?.AddClickHandler(Yes);
        no?.AddClickHandler(No);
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
