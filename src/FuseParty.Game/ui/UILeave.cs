using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>The quit confirmation: yes ends the app, no returns to the main menu.</summary>
public sealed class UILeave : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public UIManager? uiManager;
    public GameManager? gameManager;
    public UiButton? yes;
    public UiButton? no;
    private bool _shownTraced;

    protected override void OnBeforeFirstTick()
    {
        uiManager = Handed.Ui;
        gameManager = Handed.Game;
        yes?.AddClickHandler(Yes);
        no?.AddClickHandler(No);
    }

    protected override void OnShown()
    {
        // Every screen is shown and hidden once while it is made; only the player's showings count.
        if (Handed.Resources is not { StartupDone: true } || Handed.Game.Trace is not { } trace)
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
        if (Handed.Resources is { StartupDone: true })
        {
            (gameManager ?? Handed.Game)?.adsManager?.HideBanner();
        }
        if (!_shownTraced)
        {
            return;
        }
        _shownTraced = false;
        Handed.Game.Trace?.Begin("leave").Add("shown", false).End();
    }

    public void Yes()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Scene.App.Quit();
    }

    public void No()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        uiManager?.SetUIState(UISTATE.MAINMENU);
        SceneObject.SetActive(false);
    }
}
