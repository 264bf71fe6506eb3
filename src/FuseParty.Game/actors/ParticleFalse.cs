using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

/// <summary>Hides an effect 3.5 s of game time after it is shown, so it is ready to be shown again.</summary>
public sealed class ParticleFalse : Component
{
    public const float LIFETIME = 3.5f;

    private HideTask? _hide;

    /// <summary>
    /// Makes the hiding task ahead of the first showing, which for a landing puff comes in the middle
    /// of play.
    /// </summary>
    public void Prepare() => _hide ??= new HideTask(this);

    protected override void OnShown()
    {
        Prepare();
        StartTask(FalseGameObj());
    }

    private IEnumerator<FrameWait> FalseGameObj() => _hide!.InUse ? new HideTask(this).Begin() : _hide.Begin();

    private sealed class HideTask(ParticleFalse owner) : ReusableTask
    {
        protected override bool Step(ref int step, out FrameWait wait)
        {
            if (step == 0)
            {
                step = 1;
                wait = FrameWait.ForSeconds(LIFETIME);
                return true;
            }
            owner.SceneObject.SetActive(false);
            wait = default;
            return false;
        }
    }
}
