using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>The stage-select screen: a grid of fifty tiles with their best stars.</summary>
public sealed class UIStageSelect : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const int MAX_STAGE = GameManager.MAX_STAGE;

    public UiButton? mainMenu;
    public Transform? panelStage;

    /// <summary>The line under the grid that says what unlocks the first locked stage.</summary>
    public UiText? lockHint;
    private int _hintFor = -1;
    public UIManager? uiManager;

    protected override void OnBeforeFirstTick()
    {
        uiManager = Handed.Ui;
        mainMenu?.AddClickHandler(MainMenu);
    }

    protected override void OnShown() => SetStar();

    public void SetStar()
    {
        var gm = Handed.Game;
        var ui = Handed.Ui;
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
        Handed.Audio.PlaySound(SFX.BUTTON);
        uiManager?.SetUIState(UISTATE.MAINMENU);
        SceneObject.SetActive(false);
    }
}
