using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Replays;
using FuseParty.Game.Services;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Scene;

namespace FuseParty.Game.UI;

/// <summary>
/// The screen controller: every screen is made once at start-up and afterwards only shown and hidden.
/// A screen change shows the requested screen and drives the side effects that belong to it; each
/// screen hides itself from its own buttons. Loading is in UIManager.Loading.cs.
/// </summary>
public sealed partial class UIManager : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string UI_PATH = "Prefabs/UI/";
    public const int MAX_STAGE = GameManager.MAX_STAGE;

    public static UIManager? Instance
    {
        get
        {
            GlobalReads.Note();
            return _instance.Value;
        }
        internal set => _instance.Value = value;
    }

    private static readonly Door<UIManager?> _instance = new();

    public Transform? canvas;
    public GameManager? gameManager;
    public LevelOrganizer? lO;
    public UIStageSelect? uiStage;
    public SceneObject? UILoad;
    public SceneObject? UIMainmenu;
    public SceneObject? UIGameplay;
    public SceneObject? UITutorial;
    public SceneObject? UIPause;
    public SceneObject? UIResult;
    public SceneObject? UILeave;
    public SceneObject? UIStage;
    public SceneObject? UITimer;
    public SceneObject? UILobby;
    public SceneObject? UIPartyResult;
    public UILobby? uiLobby;
    public UIPartyResult? uiPartyResult;
    public SceneObject? UIOptions;
    public UIOptions? uiOptions;
    public SceneObject? UIControls;
    public UIControls? uiControls;
    public SceneObject? UIJoin;
    public UIJoin? uiJoin;
    public SceneObject? UIOnlineNotices;
    public UIOnlineNotices? uiOnlineNotices;
    public SceneObject? UIReplays;
    public UIReplays? uiReplays;
    public SceneObject? UIReplayWatch;
    public ReplayWatch? replayWatch;
    public UIResult? uiResult;
    public UIPause? uiPause;
    public UIGameplay? uiGame;
    public LoadingScreen? uiLoad;
    public int levelStage;
    public SceneObject? stageButtonTemp;
    public StageButton?[] stageButton = new StageButton?[MAX_STAGE];

    protected override void OnCreated() => GameInstances.Register(this);

    public void UILoadFalse()
    {
        // Not a screen change of its own, but the trace should show when the first menu came up.
        Handed.Game.Trace?.Begin("screen").Add("state", "MAINMENU").Add("startup", true)
            .Add("ticks", Scene.Clock.PhysicsTickCount).End();
        Handed.Sdk.ShowCPVideo();
        UIMainmenu?.SetActive(true);
        UILoad?.SetActive(false);
    }

    /// <summary>
    /// Shows the screen of a state and what comes with it; each screen hides itself. What this leaves
    /// up together is listed in <see cref="ScreenCombinations"/>: change it with this.
    /// </summary>
    public void SetUIState(UISTATE SetState)
    {
        levelStage = 0;
        Handed.Sdk.HideCPVideo();
        Handed.Game.Trace?.Begin("screen").Add("state", StateName(SetState)).End();
        var ads = (gameManager ?? Handed.Game)?.adsManager;
        switch (SetState)
        {
            case UISTATE.MAINMENU:
                Handed.Sdk.ShowCPVideo();
                UIMainmenu?.SetActive(true);
                ads?.HideBanner();
                break;
            case UISTATE.GAMEPLAY:
                ads?.ShowBanner();
                UIGameplay?.SetActive(true);
                break;
            case UISTATE.TUTORIAL:
                UITutorial?.SetActive(true);
                break;
            case UISTATE.PAUSE:
                ads?.ShowBanner();
                UIPause?.SetActive(true);
                break;
            case UISTATE.RESULT:
                ads?.ShowBanner();
                UIGameplay?.SetActive(false);
                ads?.ShowInterstitial();
                Handed.Audio.PlaySound(SFX.WIN);
                UIResult?.SetActive(true);
                // Rated by now: the replay keeps the line the run reports for the stage.
                if (Handed.Stage is { } stage && (gameManager ?? Handed.Game) is { } gm)
                {
                    stage.Replays.End(StageReplays.ResultLine(stage.level, gm.currScore, gm.currStar));
                }
                break;
            case UISTATE.LEAVE:
                ads?.ShowBanner();
                UILeave?.SetActive(true);
                break;
            case UISTATE.LOADSTAGE:
                Handed.Stage.StartGame();
                break;
            case UISTATE.LOBBY:
                ads?.HideBanner();
                UILobby?.SetActive(true);
                break;
            case UISTATE.PARTYRESULT:
                UIGameplay?.SetActive(false);
                Handed.Audio.PlaySound(SFX.WIN);
                UIPartyResult?.SetActive(true);
                break;
            case UISTATE.OPTIONS:
                UIOptions?.SetActive(true);
                break;
            case UISTATE.STAGESELECT:
                StageSelectLayout();
                UIStage?.SetActive(true);
                ads?.HideBanner();
                break;
        }
    }

    private static string StateName(UISTATE state) => state switch
    {
        UISTATE.MAINMENU => "MAINMENU",
        UISTATE.GAMEPLAY => "GAMEPLAY",
        UISTATE.TUTORIAL => "TUTORIAL",
        UISTATE.PAUSE => "PAUSE",
        UISTATE.RESULT => "RESULT",
        UISTATE.LEAVE => "LEAVE",
        UISTATE.LOADSTAGE => "LOADSTAGE",
        UISTATE.STAGESELECT => "STAGESELECT",
        UISTATE.LOBBY => "LOBBY",
        UISTATE.PARTYRESULT => "PARTYRESULT",
        UISTATE.OPTIONS => "OPTIONS",
        _ => "OTHER",
    };
}
