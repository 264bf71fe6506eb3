using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Actors;

/// <summary>A thrower's flight: the arc, then the owner's arrival step. One instance serves many throws.</summary>
internal sealed class ThrowFlight(Action<ThrowFlight> arrive, Thrower owner) : ReusableTask
{
    public readonly ThrowArc Arc = new();

    /// <summary>The catcher chosen for this flight.</summary>
    public Character? Catcher;

    private Character? _thrower;

    private Transform? _projectile;
    private Ball? _ball;
    private int _ballShowing;
    private int _flight;
    private Transform? _launch;
    private Transform? _target;
    private float _angle;
    private float _gravity;

    public IEnumerator<FrameWait> Begin(Transform projectile, Transform launch, Transform target, float angle, float gravity, Character? thrower, Character? catcher)
    {
        _thrower = thrower;
        _projectile = projectile;
        _ball = projectile.SceneObject.GetComponent<Ball>();
        _ballShowing = _ball?.ShowCount ?? 0;
        _launch = launch;
        _target = target;
        _angle = angle;
        _gravity = gravity;
        Catcher = catcher;
        return Begin();
    }

    protected override bool Step(ref int step, out FrameWait wait)
    {
        if (step == 0)
        {
            Arc.Launch(_projectile!, _launch!, _target!, _angle, _gravity);
            _flight = _ball?.TakeFlight(Catcher, _thrower, Arc) ?? 0;
            step = 1;
        }
        if (_ball is not null && (_ball.ShowCount != _ballShowing || !_ball.SceneObject.ActiveInHierarchy || _ball.FlightCount != _flight))
        {
            // The bomb blew up in flight and may already be the next round's bomb at the pipe, or a
            // newer throw has taken it: this flight no longer owns it and must not move it or deliver it.
            wait = default;
            return false;
        }
        if (Arc.Flying)
        {
            Arc.Advance(owner.Scene.Clock.ScaledDelta);
            wait = FrameWait.NextFrame;
            return true;
        }
        _ball?.EndThrow();
        arrive(this);
        if (_ball is not null && Catcher is { SceneObject.ActiveInHierarchy: false } && owner.Handed.Game is { isGameplay: true })
        {
            // The catcher was knocked out while this bomb flew to it: with nobody left where it comes
            // down it could never be touched again, so it goes off there, knocking out nobody else.
            _ball.GoOff(Catcher.currIndex, false, false);
        }
        wait = default;
        return false;
    }
}
