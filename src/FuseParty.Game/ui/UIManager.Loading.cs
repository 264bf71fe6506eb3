/*
 * Builds the screens at start-up and keeps the stage tiles in step with the player's progress.
 * Preload runs as a stepped task: most screens load one after another, each yielding until its
 * copy has landed in a shared holder field, then the stage tiles are made, and the remaining
 * screens are copied without yielding. Screens are children of one root, and most are hidden at
 * once so that SetUIState can show them later. The tile array is filled and later read through the
 * shared levelStage counter, which must be zero before either pass.
 */
using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.UI;

public sealed partial class UIManager
{
    /// <summary>
    /// Hand-over slot between a load's callback and Preload. It holds one copy at a time, so each
    /// load must finish and be read before the next starts.
    /// </summary>
    private SceneObject? _holder;

    /// <summary>Makes every screen and the fifty stage tiles, one physics tick per template load.</summary>
    public IEnumerator<FrameWait> Preload()
    {
        lO = SceneObject.GetComponent<LevelOrganizer>();
        gameManager ??= Handed.Game;
        _holder = null;
        var root = canvas ?? Transform;

        // The loading screen comes first and is shown at once, so it covers the rest of the work
        // until UILoadFalse hides it.
        yield return StartTask(PreLoader.Load(UI_PATH + "Loading", Hold, root, Handed));
        UILoad = _holder;
        UILoad?.SetActive(true);
        uiLoad = PreLoader.Get<LoadingScreen>(UILoad);

        yield return StartTask(PreLoader.Load(UI_PATH + "Timer", Hold, root, Handed));
        UITimer = _holder;
        PreLoader.Get<Countdown>(UITimer)?.Init();

        yield return StartTask(PreLoader.Load(UI_PATH + "MainMenu", Hold, root, Handed));
        UIMainmenu = Hidden(_holder);

        yield return StartTask(PreLoader.Load(UI_PATH + "Gameplay", Hold, root, Handed));
        UIGameplay = Hidden(_holder);
        uiGame = PreLoader.Get<UIGameplay>(UIGameplay);

        yield return StartTask(PreLoader.Load(UI_PATH + "Tutorial", Hold, root, Handed));
        UITutorial = Hidden(_holder);

        yield return StartTask(PreLoader.Load(UI_PATH + "Pause", Hold, root, Handed));
        UIPause = Hidden(_holder);

        yield return StartTask(PreLoader.Load(UI_PATH + "Result", Hold, root, Handed));
        UIResult = Hidden(_holder);

        yield return StartTask(PreLoader.Load(UI_PATH + "Leave", Hold, root, Handed));
        UILeave = Hidden(_holder);

        yield return StartTask(PreLoader.Load(UI_PATH + "StageSelect", Hold, root, Handed));
        UIStage = Hidden(_holder);
        uiStage = PreLoader.Get<UIStageSelect>(UIStage);

        if (lO is not null && uiStage?.panelStage is { } panel)
        {
            foreach (var record in lO.levelList)
            {
                yield return StartTask(PreLoader.Load(UI_PATH + "StageButton", tile => stageButtonTemp = tile, panel, Handed));
                var tile = PreLoader.Get<StageButton>(stageButtonTemp);
                // The index is the record's position in levelList, not its levelText, so the list
                // may not hold more than MAX_STAGE records or this throws.
                stageButton[levelStage] = tile;
                if (tile is not null)
                {
                    // Copied to a local inside the loop so that each tile's click handler keeps
                    // its own stage number.
                    var stage = record.levelText;
                    tile.unlocked?.AddClickHandler(() => LoadStages(stage));
                    if (tile.levelText is not null)
                    {
                        tile.levelText.Text = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    }
                    if (tile.unlocked is not null)
                    {
                        tile.unlocked.Clickable = record.isUnlock;
                    }
                }
                levelStage++;
                // Waits a tick for each tile on top of its load, so a longer level list lengthens
                // the loading.
                yield return FrameWait.NextPhysicsTick;
            }
        }

        uiResult = PreLoader.Get<UIResult>(UIResult);
        uiPause = PreLoader.Get<UIPause>(UIPause);

        // These screens come in the same tick as the last tile: the loading's length stays as it was.
        UILobby = Hidden(Copy(UI_PATH + "Lobby", root));
        uiLobby = PreLoader.Get<UILobby>(UILobby);
        UIPartyResult = Hidden(Copy(UI_PATH + "PartyResult", root));
        uiPartyResult = PreLoader.Get<UIPartyResult>(UIPartyResult);
        // Over the lobby it is opened from.
        UIJoin = Hidden(Copy(UI_PATH + "Join", root));
        uiJoin = PreLoader.Get<UIJoin>(UIJoin);
        UIReplays = Hidden(Copy(UI_PATH + "Replays", root));
        uiReplays = PreLoader.Get<UIReplays>(UIReplays);
        // Over the in-play screens it watches a stage through.
        UIReplayWatch = Hidden(Copy(UI_PATH + "ReplayWatch", root));
        replayWatch = PreLoader.Get<Replays.ReplayWatch>(UIReplayWatch);
        // Last, so it lies over the main menu and the pause screen it is opened from.
        UIOptions = Hidden(Copy(UI_PATH + "Options", root));
        uiOptions = PreLoader.Get<UIOptions>(UIOptions);
        // Over the options it is opened from, which make way for it.
        UIControls = Hidden(Copy(UI_PATH + "Controls", root));
        uiControls = PreLoader.Get<UIControls>(UIControls);
        LoadAccessScreens(root);
        // The online messages lie over everything, the options included; always shown, mostly empty.
        UIOnlineNotices = Copy(UI_PATH + "OnlineNotices", root);
        uiOnlineNotices = PreLoader.Get<UIOnlineNotices>(UIOnlineNotices);
    }

    /// <summary>
    /// Makes a copy at once, without yielding. A missing template logs a warning and gives null,
    /// which leaves the screen's field null, and the null-conditional calls in SetUIState then skip
    /// it.
    /// </summary>
    private SceneObject? Copy(string path, Transform parent)
    {
        var template = Scene.Assets.LoadTemplate(path);
        if (template is null)
        {
            Tamsa.LogWarning("This Path: " + path + " may not be found, therefore return null");
            return null;
        }
        return Handed.Copy(Scene, template, parent);
    }

    /// <summary>Refreshes which tiles are unlocked: every stage up to the latest one.</summary>
    private void StageSelectLayout()
    {
        // Relies on SetUIState having reset levelStage to 0, since Preload leaves it at the number
        // of tiles made.
        if (lO is null)
        {
            return;
        }
        foreach (var record in lO.levelList)
        {
            var tile = stageButton[levelStage];
            tile?.starPanel?.SetActive(false);
            // Positions count from zero: with a latest stage of 3, positions 0, 1 and 2 are
            // unlocked and show their stars. A record is never locked again here, so one already
            // unlocked beyond that stays clickable with its stars hidden.
            if (levelStage < Handed.Game.GetLatestStage())
            {
                record.isUnlock = true;
                tile?.starPanel?.SetActive(true);
            }
            if (tile?.unlocked is not null)
            {
                tile.unlocked.Clickable = record.isUnlock;
            }
            levelStage++;
        }
    }

    private void LoadStages(int level)
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Handed.Stage.LoadStage(level);
    }

    private void Hold(SceneObject? copy) => _holder = copy;

    /// <summary>
    /// Returns its argument, null included, so a screen can be hidden and stored in one statement.
    /// </summary>
    private static SceneObject? Hidden(SceneObject? screen)
    {
        screen?.SetActive(false);
        return screen;
    }
}
