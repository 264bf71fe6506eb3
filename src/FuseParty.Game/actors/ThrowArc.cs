using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>
/// One ballistic flight from a launch point to an aim point. Worked out once at launch from the
/// straight-line distance, the firing angle and gravity, then advanced frame by frame in the bomb's
/// own axes until its flight time is used up. Ends by time, not by position.
/// </summary>
public sealed class ThrowArc
{
    private const float DegToRad = 0.017453292f;

    public Transform? Projectile;
    public float target_Distance;
    public float projectile_Velocity;
    public float Vx;
    public float Vy;
    public float flightDuration;
    public float elapse_time;
    public float gravity;

    public bool Flying => elapse_time < flightDuration;

    public void Launch(Transform projectile, Transform launchPoint, Transform target, float firingAngle, float gravity)
    {
        Projectile = projectile;
        this.gravity = gravity;
        projectile.Position = launchPoint.Position;
        target_Distance = Vector3.Distance(projectile.Position, target.Position);
        var theta = firingAngle * DegToRad;
        projectile_Velocity = target_Distance / (MathF.Sin(2 * theta) / gravity);
        Vx = MathF.Sqrt(projectile_Velocity) * MathF.Cos(theta);
        Vy = MathF.Sqrt(projectile_Velocity) * MathF.Sin(theta);
        flightDuration = target_Distance / Vx;
        projectile.LookAt(target.Position, Vector3.UnitY);
        elapse_time = 0;
    }

    /// <summary>One frame of flight; the vertical speed is the one at the step's start.</summary>
    public void Advance(float dt)
    {
        Projectile!.Translate(new Vector3(0, (Vy - (gravity * elapse_time)) * dt, Vx * dt));
        elapse_time += dt;
    }
}
