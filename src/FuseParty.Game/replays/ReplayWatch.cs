using System.Numerics;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Time;
using FuseParty.Host.Ui;

namespace FuseParty.Game.Replays;

/// <summary>
/// Watching a kept stage or party match inside the live run. The stage is built where the recorded run stood and each
/// game frame is fed the recorded presses, while the player's own presses are only the watch's controls
/// (Space or P pauses, F plays at double speed, Escape leaves; the bar's three plates do the same). The
/// live run's random position, clock, carried counters, stage, extra life and party are put aside first and
/// put back when the watch ends, and nothing is recorded, traced, advertised or saved meanwhile, so the
/// next real stage plays as if nothing had been watched. A watched stage ends on a card of its own: the
/// result screen, which rates the stage and saves the stars (or the party's, which counts the win),
/// never comes up for it.
/// </summary>
public sealed partial class ReplayWatch : Component, IPressStandIn
{
    public const InputKey PauseKey = InputKey.Space;
    public const InputKey PauseKeyToo = InputKey.P;
    public const InputKey FastKey = InputKey.F;
    public const InputKey LeaveKey = InputKey.Escape;

    public SceneObject? bar;
    public UiText? barTitle;
    public UiImage? pausePlate;
    public UiText? pauseLabel;
    public UiImage? fastPlate;
    public UiText? fastLabel;
    public UiImage? leavePlate;
    public SceneObject? card;
    public UiText? cardTitle;
    public UiText? cardLine;
    public UiButton? again;
    public UiButton? back;

    private PressPlayer? _presses;
    private UiCanvas? _canvas;
    private int _liveSeed;
    private long _liveDraws;
    private ClockPosition _liveClock;
    private byte[] _liveCarried = Array.Empty<byte>();
    private int _liveLevel;
    private int _liveStageLevel;
    private bool _liveExtraLife;
    private bool _traceWasMuted;
    private PartyKept? _liveParty;
    private Vector2 _recordedWindow;

    /// <summary>The screen controller's watch (made with the screens, hidden until a replay is watched).</summary>
    public static ReplayWatch? Instance => UIManager.Instance?.replayWatch;

    /// <summary>A recorded stage is playing (paused or not); false on the end card.</summary>
    public bool Watching { get; private set; }

    public bool Paused { get; private set; }

    public bool Fast { get; private set; }

    /// <summary>The replay being watched, or last watched (the end card's to watch again).</summary>
    public Replay? Current { get; private set; }

    /// <summary>Game frames of the replay played so far (in the watch last ended, on its card).</summary>
    public long FramesPlayed => _presses?.Frame ?? 0;

    protected override void OnBeforeFirstTick()
    {
        again?.AddClickHandler(() =>
        {
            if (Current is { } replay)
            {
                Watch(replay);
            }
        });
        back?.AddClickHandler(BackToList);
    }

    /// <summary>Whether this game can watch the replay here (single play and a party at one machine; an online match is checked headless).</summary>
    public static bool CanWatch(Replay replay) => replay.Kind is ReplayKind.NextStage or ReplayKind.ChosenStage or ReplayKind.Match;

    /// <summary>Starts watching: the live run is put aside and the recorded stage is built now, in this frame. False when it cannot be watched here.</summary>
    public bool Watch(Replay replay)
    {
        if (Watching || !CanWatch(replay) || StageLoader.Instance is not { } stage || GameManager.Instance is not { } gm || UIManager.Instance is not { } ui)
        {
            return false;
        }
        _liveSeed = Scene.Random.Seed;
        _liveDraws = Scene.Random.Draws;
        _liveClock = Scene.Clock.Position;
        _liveCarried = stage.CarriedState();
        _liveLevel = gm.level;
        _liveStageLevel = stage.level;
        _liveExtraLife = gm.extraHealth;
        _liveParty = PartyManager.Instance?.Keep();
        if (!StageReplays.MovePlayTo(Scene, replay))
        {
            PutLiveBack(stage, gm);
            return false;
        }
        stage.Replays.Enabled = false;
        if (gm.Trace is { } trace)
        {
            _traceWasMuted = trace.Muted;
            Note("start", replay.Level);
            trace.Muted = true;
        }
        if (gm.adsManager is { } ads)
        {
            ads.Quiet = true;
        }
        _presses = new PressPlayer(replay.Presses, replay.Frames);
        _recordedWindow = replay.Window;
        Current = replay;
        Watching = true;
        Paused = false;
        Fast = false;
        ShowBar(replay);
        ui.UIReplays?.SetActive(false);
        ui.UIMainmenu?.SetActive(false);
        StageReplays.BuildRecorded(replay, stage, ui);
        Scene.PressStandIn = this;
        return true;
    }

    /// <summary>Pauses or resumes the watch (the bar's first plate, Space or P).</summary>
    public void TogglePause()
    {
        Paused = !Paused;
        Note(Paused ? "pause" : "resume", 0);
        ShowControls();
    }

    /// <summary>Double speed on or off (the bar's second plate, F).</summary>
    public void ToggleFast()
    {
        Fast = !Fast;
        Note(Fast ? "fast" : "normal", 0);
        ShowControls();
    }

    /// <summary>Leaves the watch for the replay list (the bar's last plate, Escape).</summary>
    public void Leave()
    {
        if (Watching)
        {
            Note("leave", 0);
            Finish(atStageEnd: false);
            BackToList();
        }
    }

    /// <summary>The watched stage is over (its last explosion's second has passed): the end card instead of the result screen.</summary>
    public void StageOver()
    {
        if (Watching)
        {
            Note("over", 0);
            Finish(atStageEnd: true);
            ShowCard();
        }
    }

    /// <summary>
    /// A line of the run's trace for what the watch did (its stage's own lines stay out of the trace):
    /// written with the run's own muting, whatever the watch set, each at the replayed clock's frame.
    /// </summary>
    private void Note(string what, int level)
    {
        if (GameManager.Instance?.Trace is not { } trace)
        {
            return;
        }
        var muted = trace.Muted;
        trace.Muted = _traceWasMuted;
        var line = trace.Begin("watch").Add("what", what);
        if (level > 0)
        {
            line.Add("level", level);
        }
        line.End();
        trace.Muted = muted;
    }

    /// <summary>Takes the watched stage down and puts the live run back where it stood.</summary>
    private void Finish(bool atStageEnd)
    {
        Watching = false;
        if (ReferenceEquals(Scene.PressStandIn, this))
        {
            Scene.PressStandIn = null;
        }
        var stage = StageLoader.Instance;
        var gm = GameManager.Instance;
        var ui = UIManager.Instance;
        if (gm is not null)
        {
            gm.isGameplay = false;
        }
        // From the stage's own end (its result task is running this) the contestants are cleared as the
        // result would clear them; otherwise the stage is left as the pause screen's main menu leaves it.
        if (atStageEnd)
        {
            stage?.LeaveSeats();
            stage?.ResetCharacter();
        }
        else
        {
            stage?.BackToMainMenu();
        }
        if (ui is not null)
        {
            ui.UIGameplay?.SetActive(false);
            ui.UITutorial?.SetActive(false);
            ui.UIPause?.SetActive(false);
            ui.UITimer?.SetActive(false);
            ui.UILeave?.SetActive(false);
            ui.UIOptions?.SetActive(false);
            ui.UIResult?.SetActive(false);
            ui.UIMainmenu?.SetActive(false);
        }
        // A recorded stage left for the main menu brought the menu's video panel up with it.
        Services.SDKController.Instance?.HideCPVideo();
        if (stage is not null && gm is not null)
        {
            PutLiveBack(stage, gm);
            stage.Replays.Enabled = true;
            if (gm.Trace is { } trace)
            {
                trace.Muted = _traceWasMuted;
            }
            if (gm.adsManager is { } ads)
            {
                ads.Quiet = false;
            }
        }
    }

    private void PutLiveBack(StageLoader stage, GameManager gm)
    {
        stage.TakeCarriedState(_liveCarried);
        stage.level = _liveStageLevel;
        gm.level = _liveLevel;
        gm.extraHealth = _liveExtraLife;
        // The next live stage takes the player's own assists again.
        gm.ReplayAssists = null;
        if (_liveParty is { } party)
        {
            PartyManager.Instance?.PutBack(party);
        }
        Scene.Random.MoveTo(_liveSeed, _liveDraws);
        Scene.Clock.MoveTo(in _liveClock);
    }

    /// <summary>From the end card (its BACK, or the back key) to the replay list.</summary>
    public void BackToList()
    {
        SceneObject.SetActive(false);
        if (UIManager.Instance?.UIReplays is { } list)
        {
            list.SetActive(true);
        }
    }
}
