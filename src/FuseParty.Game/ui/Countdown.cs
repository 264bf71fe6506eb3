/*
 * Runs a two-step task each time the object is shown. The first step shows the start text and
 * waits a second; the second turns gameplay on, reveals the pause control and hides this object.
 * If the tutorial is still up by then, it is hidden and this object is shown again for another
 * countdown.
 */
using FuseParty.Game.Core;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>The start countdown: "START!" for one second after the first tap of a stage, then play begins.</summary>
public sealed class Countdown : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const int COUNT_FONT_SIZE = 180;
    public const int START_FONT_SIZE = 50;
    public const string START_TEXT = "START!";

    public UiText? countdown;
    public Animator? anim;
    public int t;

    private CountdownTask? _task;

    public void Init() => anim = SceneObject.GetComponent<Animator>();

    protected override void OnShown()
    {
        t = 0;
        SetLabel("0", COUNT_FONT_SIZE);
        anim?.Play("Timer");
        _task ??= new CountdownTask(this);
        StartTask(CountdownTimer());
    }

    /// <summary>
    /// Showing the object again from inside Step can ask for a run while the kept task is still in
    /// use, so that run gets a task of its own. OnShown has to come first, as it creates _task.
    /// </summary>
    public IEnumerator<FrameWait> CountdownTimer() => _task!.InUse ? new CountdownTask(this).Begin() : _task.Begin();

    private void SetLabel(string text, int size)
    {
        if (countdown is null)
        {
            return;
        }
        countdown.Text = text;
        countdown.FontSize = size;
    }

    private sealed class CountdownTask(Countdown owner) : ReusableTask
    {
        protected override bool Step(ref int step, out FrameWait wait)
        {
            if (step == 0)
            {
                step = 1;
                // OnShown sets t to 0, which leads here; a positive t would skip both the wait and
                // the start of play and drop to the tutorial check.
                if (owner.t <= 0)
                {
                    owner.SetLabel(START_TEXT, START_FONT_SIZE);
                    owner.anim?.Play("Timer");
                    wait = FrameWait.ForSeconds(1f);
                    return true;
                }
            }
            else
            {
                if (owner.Handed.Game is { } gm)
                {
                    gm.isGameplay = true;
                }
                owner.Handed.Ui.uiGame?.pause?.SceneObject.SetActive(true);
                owner.SceneObject.SetActive(false);
            }
            // The hide above has ended this task's run; the rest of this step still runs.
            var tutorial = owner.Handed.Ui.UITutorial;
            if (owner.t <= 1 && tutorial is { ActiveInHierarchy: true })
            {
                // Hidden before the countdown is shown again, so the next run finds the tutorial
                // inactive and does not repeat.
                tutorial.SetActive(false);
                owner.SceneObject.SetActive(true);
            }
            wait = default;
            return false;
        }
    }
}
