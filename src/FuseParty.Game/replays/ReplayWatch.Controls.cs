using System.Numerics;
using FuseParty.Host.Input;
using FuseParty.Host.Ui;

namespace FuseParty.Game.Replays;

/// <summary>The watch's controls: the player's presses read before each host step, the recorded ones fed to each frame, the bar and the end card.</summary>
public sealed partial class ReplayWatch
{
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
    /// A window point carried to another window size. A press on a button lands on that button's centre
    /// in this window, whichever layout (tall or wide) each window shape has; a press elsewhere keeps its
    /// share of the window's width and height, which is all play itself reads of it.
    /// </summary>
    public static Vector2 MovedBetweenWindows(Vector2 at, Vector2 from, Vector2 to, UiCanvas canvas)
    {
        var current = canvas.WindowSize;
        canvas.WindowSize = from;
        var button = canvas.ButtonAt(at);
        canvas.WindowSize = to;
        var moved = button is not null && canvas.TryGetWindowRect(button.SceneObject, out var rect)
            ? rect.Center
            : at / from * to;
        canvas.WindowSize = current;
        return moved;
    }

    private bool Hit(UiImage? plate, Vector2 at)
    {
        _canvas ??= Scene.FindFirst<UiCanvas>();
        return plate is not null && _canvas is not null && plate.SceneObject.ActiveInHierarchy
            && _canvas.TryGetWindowRect(plate.SceneObject, out var rect) && rect.Contains(at);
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
