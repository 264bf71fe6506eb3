using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

#pragma warning disable IDE1006 // the game's own names

/// <summary>One stage record of the grid.</summary>
public sealed class Level
{
    public int levelText;
    public bool isUnlock;
}

/// <summary>The fifty stage records beside the screen controller, set on the scene.</summary>
public sealed class LevelOrganizer : Component
{
    public List<Level> levelList = new();
}

/// <summary>One stage tile.</summary>
public sealed class StageButton : Component
{
    public UiText? levelText;
    public SceneObject?[] star = new SceneObject?[3];
    public UiButton? unlocked;
    public SceneObject? starPanel;

    /// <summary>Shows the tile's stars; stars are only ever shown, since a stage's best never falls.</summary>
    public void SetStar(int st)
    {
        if (st is < 1 or > 3)
        {
            return;
        }
        for (var i = 0; i < st; i++)
        {
            star[i]?.SetActive(true);
        }
    }
}

/// <summary>The stage-select screen: a grid of fifty tiles with their best stars.</summary>
public sealed class UIStageSelect : Component
{
    public const int MAX_STAGE = GameManager.MAX_STAGE;

    public UiButton? mainMenu;
    public Transform? panelStage;
    public UIManager? uiManager;

    protected override void OnBeforeFirstTick()
    {
        uiManager = UIManager.Instance;
        mainMenu?.AddClickHandler(MainMenu);
    }

    protected override void OnShown() => SetStar();

    public void SetStar()
    {
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        if (gm is null || ui is null)
        {
            return;
        }
        gm.SetStar();
        for (var j = 0; j < MAX_STAGE; j++)
        {
            ui.stageButton[j]?.SetStar(gm.star[j]);
        }
    }

    public void MainMenu()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        uiManager?.SetUIState(UISTATE.MAINMENU);
        SceneObject.SetActive(false);
    }
}
