using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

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

    /// <summary>The padlock on a tile that cannot be played yet.</summary>
    public SceneObject? lockMark;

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

    /// <summary>The line under the grid that says what unlocks the first locked stage.</summary>
    public UiText? lockHint;
    private int _hintFor = -1;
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
        var firstLocked = 0;
        for (var j = 0; j < MAX_STAGE; j++)
        {
            var tile = ui.stageButton[j];
            tile?.SetStar(gm.star[j]);
            var locked = tile?.unlocked is { Clickable: false };
            tile?.lockMark?.SetActive(locked);
            if (locked && firstLocked == 0)
            {
                firstLocked = j + 1;
            }
        }
        ShowLockHint(firstLocked);
    }

    /// <summary>Only three stars unlock the next stage, so the line names the stage before the first locked one.</summary>
    private void ShowLockHint(int firstLocked)
    {
        if (lockHint is null || firstLocked == _hintFor)
        {
            return;
        }
        _hintFor = firstLocked;
        lockHint.Text = firstLocked > 1
            ? "Three stars on stage " + (firstLocked - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " unlock stage " + firstLocked.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "";
    }

    public void MainMenu()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        uiManager?.SetUIState(UISTATE.MAINMENU);
        SceneObject.SetActive(false);
    }
}
