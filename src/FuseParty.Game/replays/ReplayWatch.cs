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
public sealed class ReplayWatch : Component, IPressStandIn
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
        if (replay.Kind == ReplayKind.Match)
        {
            PartyManager.Instance?.StartMatch();
        }
        else if (replay.Kind == ReplayKind.ChosenStage)
        {
            stage.LoadStage(replay.Level);
        }
        else
        {
            ui.SetUIState(UISTATE.LOADSTAGE);
        }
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

    int IPressStandIn.FramesNow(InputState input)
    {
        if (!Watching || _presses is not { } presses)
        {
            input.DropQueued();
            return 0;
        }
        var pause = input.QueuedKeyPresses(PauseKey) + input.QueuedKeyPresses(PauseKeyToo) > 0;
        var fast = input.QueuedKeyPresses(FastKey) > 0;
        var leave = input.QueuedKeyPresses(LeaveKey) > 0;
        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            var pressed = input.QueuedPadPresses(pad);
            pause |= (pressed & (GamepadButtons.Start | GamepadButtons.South)) != 0;
            fast |= (pressed & GamepadButtons.North) != 0;
            leave |= (pressed & GamepadButtons.East) != 0;
        }
        if (input.QueuedPointerPress(out var at))
        {
            pause |= Hit(pausePlate, at);
            fast |= Hit(fastPlate, at);
            leave |= Hit(leavePlate, at);
        }
        input.DropQueued();
        if (leave)
        {
            Leave();
            return 0;
        }
        if (pause)
        {
            TogglePause();
        }
        if (fast)
        {
            ToggleFast();
        }
        var left = presses.Frames - presses.Frame;
        if (left <= 0)
        {
            // A stage that was left for the menu, or one the program ended: it ends here, on the card.
            Note("over", 0);
            Finish(atStageEnd: false);
            ShowCard();
            return 0;
        }
        return Paused ? 0 : (int)Math.Min(Fast ? 2 : 1, left);
    }

    void IPressStandIn.BeforeFrame(InputState input)
    {
        if (_presses is not { Done: false } presses)
        {
            return;
        }
        var focus = presses.Feed(input);
        if (presses.WindowChange is { } resized)
        {
            _recordedWindow = resized;
        }
        _canvas ??= Scene.FindFirst<UiCanvas>();
        if (input.QueuedPointerPress(out var at) && _canvas is { } canvas && canvas.WindowSize != _recordedWindow && _recordedWindow.X > 0 && _recordedWindow.Y > 0)
        {
            // The press was made in the recorded window: it lands on the same spot of the layout in this one.
            input.InjectPointerPress(MovedBetweenWindows(at, _recordedWindow, canvas.WindowSize, canvas));
        }
        if ((focus & PressFocus.Background) != 0)
        {
            Scene.ApplyAppFocus(background: true);
        }
        if ((focus & PressFocus.Foreground) != 0)
        {
            Scene.ApplyAppFocus(background: false);
        }
    }

    /// <summary>The window lost the player: the watch holds still until they are back and resume it.</summary>
    void IPressStandIn.AppFocusChanged(bool background)
    {
        if (background && !Paused)
        {
            TogglePause();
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

    /// <summary>A window point carried to another window size: the layout is scaled to fit and centred in both.</summary>
    public static Vector2 MovedBetweenWindows(Vector2 at, Vector2 from, Vector2 to, UiCanvas canvas)
    {
        var scaleFrom = canvas.ScaleFor(from);
        var scaleTo = canvas.ScaleFor(to);
        var originFrom = (from - (canvas.ReferenceSize * scaleFrom)) * 0.5f;
        var originTo = (to - (canvas.ReferenceSize * scaleTo)) * 0.5f;
        return originTo + ((at - originFrom) * (scaleTo / scaleFrom));
    }

    private bool Hit(UiImage? plate, Vector2 at)
    {
        _canvas ??= Scene.FindFirst<UiCanvas>();
        return plate is not null && _canvas is not null && plate.SceneObject.ActiveInHierarchy
            && _canvas.TryGetWindowRect(plate.SceneObject, out var rect) && rect.Contains(at);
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

    private void ShowBar(Replay replay)
    {
        SceneObject.SetActive(true);
        card?.SetActive(false);
        bar?.SetActive(true);
        if (barTitle is not null)
        {
            barTitle.Text = "REPLAY \u00B7 " + ReplayEntry.What(replay);
        }
        ShowControls();
    }

    private void ShowControls()
    {
        if (pauseLabel is not null)
        {
            pauseLabel.Text = Paused ? "PLAY  (Space)" : "PAUSE  (Space)";
        }
        if (fastLabel is not null)
        {
            fastLabel.Text = Fast ? "1X  (F)" : "2X  (F)";
        }
    }

    private void ShowCard()
    {
        SceneObject.SetActive(true);
        bar?.SetActive(false);
        card?.SetActive(true);
        if (cardTitle is not null)
        {
            cardTitle.Text = "Replay over";
        }
        if (cardLine is not null && Current is { } replay)
        {
            cardLine.Text = ReplayEntry.What(replay) + "  \u00B7  " + ReplayEntry.Outcome(replay);
        }
    }
}
