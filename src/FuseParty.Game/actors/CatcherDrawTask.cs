using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

/// <summary>
/// A thrower's NextThrow: draws catchers, with replacement, every 0.05 s of game time until one is
/// valid, then launches. One instance serves throw after throw.
/// </summary>
internal sealed class CatcherDrawTask(Thrower owner) : ReusableTask
{
    private const float RetrySeconds = 0.05f;

    private Ball? _ball;
    private int _ballShowing;

    public IEnumerator<FrameWait> Begin(Transform? projectile)
    {
        _ball = projectile?.SceneObject.GetComponent<Ball>();
        _ballShowing = _ball?.ShowCount ?? 0;
        return Begin();
    }

    protected override bool Step(ref int step, out FrameWait wait)
    {
        var s = owner.Stage!;
        if (_ball is not null && (_ball.ShowCount != _ballShowing || !_ball.SceneObject.ActiveInHierarchy))
        {
            // The bomb blew up while the draws went on (a shielded holder stays in the stage) and may
            // already be the next round's bomb at the pipe: it is no longer this thrower's to throw.
            wait = default;
            return false;
        }
        if (step == 0)
        {
            owner.temp = owner.Scene.Random.Range(0, s.usedPlayer.Count);
            step = 1;
        }
        if (owner.IsValidCatcher(owner.temp))
        {
            owner.Launch();
            wait = default;
            return false;
        }
        owner.temp = owner.Scene.Random.Range(0, s.usedPlayer.Count);
        if (owner.LogsRetries)
        {
            Tamsa.Log(owner.Scene.Log, owner.temp);
        }
        wait = FrameWait.ForSeconds(RetrySeconds);
        return true;
    }
}
