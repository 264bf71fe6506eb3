/*
 * Ties a bomb to the computer contestant whose zone it touches: first contact gives the AI its
 * projectile and throw timing, and continued contact keeps marking bomb and contestant as holding.
 */
using FuseParty.Host.Physics;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>A computer contestant's catch zone: marks the bomb held and draws the hold delay at the first touch.</summary>
public sealed class AIThrow : Component, IContactHandler
{
    public AI? a;
    public Character? c;
    private BallLookup _touched;

    protected override void OnBeforeFirstTick()
    {
        a = SceneObject.GetComponentInParent<AI>();
        c = SceneObject.Parent?.GetComponentInParent<Character>();
    }

    public void OnContactBegin(TriggerVolume other)
    {
        if (other.Tag != Ball.TAG || a is null)
        {
            return;
        }
        a.Projectile = other.Transform;
        a.ResetThrowTimer();
        a.RandomTimer();
    }

    public void OnContactContinue(TriggerVolume other)
    {
        var ball = _touched.Of(other);
        if (ball is null || a is null || c is null)
        {
            return;
        }
        a.b = ball;
        // Ball.Timer counts the short fuse down only while this is set; a tick without it reloads
        // three counts of 30.
        ball.isDone = true;
        // Set again on every contact, since Ball clears it when a flight is redirected or a shield
        // takes the blast.
        c.isCarrying = true;
    }
}
