using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

#pragma warning disable IDE1006 // the game's own names

/// <summary>What the catcher draw needs of a thrower; the human and the computer differ in what counts as a valid catcher.</summary>
internal interface IThrower
{
    Scene Scene { get; }
    StageLoader? Stage { get; }

    /// <summary>The index of the last catcher candidate drawn.</summary>
    int temp { get; set; }

    /// <summary>The human's retries are logged; the computer's are not.</summary>
    bool LogsRetries { get; }

    bool IsValidCatcher(int candidate);

    /// <summary>Aims at <see cref="temp"/>, plays the throw and starts the flight.</summary>
    void Launch();
}

/// <summary>
/// A thrower's NextThrow: draws catchers, with replacement, every 0.05 s of game time until one is
/// valid, then launches. One instance serves throw after throw.
/// </summary>
internal sealed class CatcherDrawTask(IThrower owner) : ReusableTask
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
            Tamsa.Log(owner.temp);
        }
        wait = FrameWait.ForSeconds(RetrySeconds);
        return true;
    }
}
