using FuseParty.Game.Actors;
using FuseParty.Game.Online;
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Core;

/// <summary>
/// The play state and the only keeper of saved progress. It also owns the two pieces of input that
/// belong to no screen: the tap that dismisses the tutorial and the device's back key.
/// </summary>
public sealed partial class GameManager : Component, IFrameTick, IAppFocusHandler, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const int MAX_STAGE = 50;

    /// <summary>
    /// The highest stage number the game counts to. Far beyond what anyone plays (a stage won every
    /// 30 seconds without a break for a year), and far enough from the integer limit that a stored
    /// number near it can neither overflow nor be written back negative.
    /// </summary>
    public const int MAX_LEVEL = 1_000_000;

    /// <summary>The highest star count a stage can earn.</summary>
    public const int MAX_STAR = 3;

    public static GameManager? Instance
    {
        get
        {
            GlobalReads.Note();
            return _instance.Value;
        }
        internal set => _instance.Value = value;
    }

    private static readonly Door<GameManager?> _instance = new();

    public VibrateController? VibrateCon;
    public AdsManager? adsManager;
    public StageLoader? stageLoader;
    private bool _isGameplay;
    public bool extraHealth;
    public int[] star = new int[MAX_STAGE];
    public int totalStar;
    public int totalAllStar;
    public int level;
    public int currStar;
    public int currPlayer;
    public int currAI;
    public int currScore;
    public Ball? bomb;

    /// <summary>Diagnostics trace, set by the composition when one was asked for.</summary>
    public TraceLog? Trace;

    /// <summary>True while a round is played: bombs burn, throwers act, knock-outs are recorded.</summary>
    public bool isGameplay
    {
        get => _isGameplay;
        set
        {
            if (_isGameplay == value)
            {
                return;
            }
            _isGameplay = value;
            Trace?.Begin("play").Add("on", value).End();
        }
    }

    protected override void OnCreated() => GameInstances.Register(this);

    /// <summary>Stored keys already warned about this run: one warning each, however often they are read.</summary>
    private readonly HashSet<string> _warnedKeys = new(StringComparer.Ordinal);

    public int GetLatestStage() => ReadStored("Latest", 1, 1, MAX_LEVEL, MAX_LEVEL);

    /// <summary>The stored current stage, read at start-up.</summary>
    public int GetLevel() => ReadStored("level", 1, 1, MAX_LEVEL, MAX_LEVEL);

    public void SetLatestStage(int value) => Scene.Preferences.SetInt("Latest", value);

    // More stars than a stage has were never earned: read as none, so the next result replaces them.
    public int GetLevelStar(int level) => ReadStored("_level" + level, 0, 0, MAX_STAR, 0);

    public void SetLevelStage(int level, int value) => Scene.Preferences.SetInt("_level" + level, value);

    public void SetLevel() => Scene.Preferences.SetInt("level", level);

    public void GameplayStart() => isGameplay = true;

    public int IncCurrScore() => currScore++;

    public int DecCurrScore() => currScore--;

    public int DecCurrAi() => currAI--;

    public int DecCurrPlayer() => currPlayer--;

    public void ResetStage()
    {
        currPlayer = 0;
        currAI = 0;
        currScore = 0;
        stageLoader?.die.Clear();
    }

    public void ResetStar() => currStar = 0;

    public bool RewardAdsExtraHealth(bool a)
    {
        extraHealth = a;
        return a;
    }

    public void SetStar()
    {
        for (var n = 1; n <= MAX_STAGE; n++)
        {
            star[n - 1] = GetLevelStar(n);
            totalStar += star[n - 1];
        }
        totalAllStar += totalStar;
    }

    public IEnumerator<FrameWait> Preload()
    {
        stageLoader = Handed.Stage;
        star = new int[MAX_STAGE];
        SetStar();
        yield return FrameWait.NextPhysicsTick;

        Handed.Json.Init();
        if (Handed.Json.Stopped)
        {
            // The app is quitting with the table's message; building stages from the empty table
            // would only add exceptions after it.
            yield break;
        }
        yield return StartTask(Handed.Stage.Preload());
        yield return FrameWait.NextPhysicsTick;
    }

    public int Order => GameFrameOrder.PlayState;

    public void Tick()
    {
        var input = Scene.Input;
        var ui = Handed.Ui;
        if (ControlKeys.ThrowTapped(input, Handed.Options) && ui.UITutorial is { ActiveInHierarchy: true } tutorial)
        {
            tutorial.SetActive(false);
            ui.UITimer?.SetActive(true);
        }
        // A pad's Start pauses and resumes like the back key, but only over a stage: on the menus it means nothing.
        if (input.BackPressed || (input.AnyGamepadPressed(GamepadButtons.Start) && Shown(ui.UIGameplay)))
        {
            BackKey(ui);
        }
    }

    public void OnAppBackground()
    {
        // An online match keeps stepping in the background: stopping here would stall every other machine.
        if (isGameplay && Handed.Online is not { InOnlineMatch: true })
        {
            PauseGame();
        }
    }

    public void OnAppForeground()
    {
        // A paused game stays paused until the player resumes it.
    }

    private void BackKey(UIManager? ui)
    {
        if (ui is null)
        {
            return;
        }
        // The controls page lies over the options: back ends its "press a key" first, then closes it.
        if (Shown(ui.UIControls))
        {
            ui.uiControls?.Back();
            return;
        }
        // The assists page lies over the options: back returns to them.
        if (Shown(ui.UIAssists))
        {
            ui.uiAssists?.Close();
            return;
        }
        // The options lie over the menu or the pause screen: back closes them first.
        if (Shown(ui.UIOptions))
        {
            ui.uiOptions?.Close();
            return;
        }
        if (stageLoader is { ResultPending: true })
        {
            // The stage is over and its result is on its way: as on the result screen, the key does
            // nothing, but for closing a pause screen opened in that second.
            if (Shown(ui.UIPause))
            {
                ui.uiPause?.Resume();
            }
            return;
        }
        var tutorialShown = Shown(ui.UITutorial);
        if (isGameplay && !tutorialShown)
        {
            PauseGame();
            return;
        }
        if (!isGameplay && !tutorialShown && Shown(ui.UIGameplay))
        {
            if (Handed.Online is { InOnlineMatch: true } && !Shown(ui.UIPause))
            {
                // Between two rounds of an online match there is nothing to resume.
                return;
            }
            if (!Shown(ui.UIPause) && !Shown(ui.UITimer) && stageLoader is { tP.HandingOut: true })
            {
                // The pipe hands out a round's bombs: there is nothing to resume yet, and starting play
                // under the bombs in the air would let a bomb that has just gone off go off again.
                // The key pauses as in play; the resume leaves play to the last bomb's landing.
                PauseNow();
                return;
            }
            ui.uiPause?.Resume();
            return;
        }
        if (ui.UIMainmenu is null || ui.UILeave is null)
        {
            return;
        }
        if (Shown(ui.UIJoin))
        {
            ui.uiJoin?.Back();
            return;
        }
        if (Shown(ui.UILobby))
        {
            ui.uiLobby?.Back();
            return;
        }
        // The replay's end card goes back to the list, and the list to the main menu, as their BACK buttons do.
        if (Shown(ui.UIReplayWatch) && ui.replayWatch is { Watching: false } watch)
        {
            watch.BackToList();
            return;
        }
        if (Shown(ui.UIReplays))
        {
            ui.uiReplays?.Back();
            return;
        }
        if (Shown(ui.UIMainmenu))
        {
            var asking = !Shown(ui.UILeave);
            ui.UILeave.SetActive(asking);
            // The menu's video panel lies over every screen: it makes way for the question and comes back after.
            if (asking)
            {
                Handed.Sdk.HideCPVideo();
            }
            else
            {
                Handed.Sdk.ShowCPVideo();
            }
            return;
        }
        if (Shown(ui.UIStage))
        {
            ui.UIStage!.SetActive(false);
            ui.UIMainmenu.SetActive(true);
            // The menu comes with its video, as it does by the grid's own BACK button.
            Handed.Sdk.ShowCPVideo();
        }
    }

    private void PauseGame()
    {
        if (Handed.Online.RequestPause())
        {
            return;
        }
        PauseNow();
    }

    /// <summary>
    /// The last pause stopped play that was running. A pause while the pipe hands out a round's bombs
    /// stops none, and its resume leaves the start of play to the last bomb's landing.
    /// </summary>
    public bool PausedInPlay { get; private set; }

    /// <summary>Pauses at once; an online match calls it at the frame every machine pauses at.</summary>
    public void PauseNow()
    {
        PausedInPlay = isGameplay;
        Scene.Clock.TimeScale = 0;
        isGameplay = false;
        Handed.Ui.SetUIState(UISTATE.PAUSE);
    }

    private static bool Shown(SceneObject? screen) => screen is { ActiveInHierarchy: true };

    /// <summary>The next stage number; it stops at <see cref="MAX_LEVEL"/> instead of overflowing.</summary>
    private static int NextLevel(int current) => current < MAX_LEVEL ? current + 1 : MAX_LEVEL;

    /// <summary>
    /// A stored number the game relies on as an index or a count. The file may have been edited by hand
    /// or damaged, so a value out of range is read safely with one warning: below <paramref name="min"/>
    /// as <paramref name="min"/>, above <paramref name="max"/> as <paramref name="aboveMax"/>. The file
    /// keeps the value until the game writes that key again.
    /// </summary>
    private int ReadStored(string key, int defaultValue, int min, int max, int aboveMax)
    {
        var value = Scene.Preferences.GetInt(key, defaultValue);
        if (value >= min && value <= max)
        {
            return value;
        }
        var safe = value < min ? min : aboveMax;
        if (_warnedKeys.Add(key))
        {
            Scene.Log.Warning($"The saved value \"{key}\" is {value}, outside {min} to {max}; the game reads it as {safe}.");
        }
        return safe;
    }
}
