/*
 * Selects the screen UIManager.SetUIState shows; LOADSTAGE instead calls StageLoader.StartGame and
 * activates no screen there.
 */
namespace FuseParty.Game.UI;

public enum UISTATE
{
    MAINMENU = 0,
    GAMEPLAY = 1,
    TUTORIAL = 2,
    PAUSE = 3,
    RESULT = 4,
    LEAVE = 5,
    LOADSTAGE = 6,
    STAGESELECT = 7,

    // Party mode's screens.
    LOBBY = 8,
    PARTYRESULT = 9,
    OPTIONS = 10,
}
