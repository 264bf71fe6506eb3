using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>The start-up overlay: the loading text cycles every half second until start-up hides it.</summary>
public sealed class LoadingScreen : Component
{
    private static readonly string[] Texts = { "Loading.", "Loading..", "Loading..." };

    public UiText? loadingText;
    public Animator? anim;

    private LoadingTask? _task;

    protected override void OnBeforeFirstTick()
    {
        _task = new LoadingTask(this);
        StartTask(_Loading());
    }

    public IEnumerator<FrameWait> _Loading() => _task!.InUse ? new LoadingTask(this).Begin() : _task.Begin();

    private sealed class LoadingTask(LoadingScreen owner) : ReusableTask
    {
        protected override bool Step(ref int step, out FrameWait wait)
        {
            if (step < Texts.Length)
            {
                if (owner.loadingText is not null)
                {
                    owner.loadingText.Text = Texts[step];
                }
                step++;
                wait = FrameWait.ForSeconds(0.5f);
                return true;
            }
            // This run ends and a new cycle starts; the pool of one hands it a fresh instance.
            owner.StartTask(owner._Loading());
            wait = default;
            return false;
        }
    }
}
