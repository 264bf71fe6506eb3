/*
 * Checks the throw at three depths: ThrowArc alone on bare transforms, a ThrowFlight run as a
 * task, and a pipe shot in a loaded stage. ThrowArc.Launch places the projectile and works out
 * speed and duration, after which Advance moves it until Flying turns false. The arc ends by
 * elapsed time, not by touching the target, so positions at landing are compared with a tolerance.
 * The pause test plays the same seeded round twice and compares landing frames.
 */
using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Host.Scene;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>The ballistic arc every bomb flies along, worked out at launch and advanced in game time.</summary>
public class ThrowArcTests
{
    /// <summary>
    /// For 5 units at 60°, projectile_Velocity is 5 × 9.8 / sin 120° = 56.58, which is the speed
    /// squared. Its root, 7.522, gives Vx = 7.522 × cos 60° = 3.761 and Vy = 7.522 × sin 60° =
    /// 6.514, and the flight lasts 5 / 3.761 = 1.329 s.
    /// </summary>
    [Theory]
    [InlineData(60f, 5f, 56.580f, 3.761f, 6.514f, 1.329f)]
    [InlineData(45f, 5f, 49.000f, 4.950f, 4.950f, 1.010f)]
    [InlineData(60f, 10f, 113.160f, 5.319f, 9.213f, 1.880f)]
    [InlineData(45f, 10f, 98.000f, 7.000f, 7.000f, 1.429f)]
    public void LaunchWorksOutTheArcFromDistanceAngleAndGravity(float angle, float distance, float velocity, float vx, float vy, float duration)
    {
        // The factors 0.6 and 0.8 make a 3-4-5 triangle, so the target is exactly the given
        // distance away on a slant that uses both x and z.
        var (projectile, launch, target) = Points(Vector3.Zero, new Vector3(distance * 0.6f, 0, distance * 0.8f));
        var arc = new ThrowArc();

        arc.Launch(projectile, launch, target, angle, 9.8f);

        Assert.Equal(distance, arc.target_Distance, 3);
        Assert.Equal(velocity, arc.projectile_Velocity, 2);
        Assert.Equal(vx, arc.Vx, 3);
        Assert.Equal(vy, arc.Vy, 3);
        Assert.Equal(duration, arc.flightDuration, 3);
        Assert.Equal(0f, arc.elapse_time);
        Assert.Equal(launch.Position, projectile.Position);
        Assert.True(Vector3.Distance(Vector3.Normalize(target.Position - launch.Position), projectile.Forward) < 1e-4f);
    }

    [Fact]
    public void ALevelFlightEndsByTimeNearTheAimPoint()
    {
        var (projectile, launch, target) = Points(new Vector3(1, 2, 3), new Vector3(1, 2, 8));
        var arc = new ThrowArc();
        arc.Launch(projectile, launch, target, 60f, 9.8f);
        const float dt = 1f / 30f;

        var steps = 0;
        // Launch has already moved the projectile to the launch point, so the search for the peak
        // starts at height 2.
        var highest = projectile.Position.Y;
        while (arc.Flying)
        {
            arc.Advance(dt);
            highest = MathF.Max(highest, projectile.Position.Y);
            steps++;
        }

        // 1.329 s of 1/30 s steps: the 40th step is the first after which the time is used up.
        Assert.Equal(40, steps);
        Assert.True(arc.elapse_time >= 1.329f);
        Assert.True(Vector3.Distance(projectile.Position, target.Position) < 0.5f);
        // The ideal peak is 2 + 6.514² / 19.6, about 4.16, while a straight line would stay at 2.
        Assert.True(highest > 3.5f); // a 60° lob, not a straight line
    }

    [Fact]
    public void AFlightWithNothingToFlyArrivesAtOnce()
    {
        using var f = new GameFixture(seed: 21);
        f.RunStartup();
        var bomb = f.Stage.bomb[1];
        bomb.SetActive(true);
        var launch = new SceneObject("Launch");
        launch.Transform.Position = new Vector3(2, 1, 2);
        var arrivals = 0;
        var flight = new ThrowFlight(_ => arrivals++, f.Stage.player[0].GetComponentInChildren<Player>()!);
        var frame = f.Host.Clock.FrameCount;

        // The same transform serves as launch and target, so the distance is zero. No frame is
        // stepped afterwards: the arrival has to be reported inside StartTask, with the bomb
        // already moved to the aim point and the flight free for another throw.
        f.Stage.StartTask(flight.Begin(bomb.Transform, launch.Transform, launch.Transform, 60f, 9.8f, null, null));

        Assert.Equal(1, arrivals);
        Assert.Equal(frame, f.Host.Clock.FrameCount);
        Assert.Equal(launch.Transform.Position, bomb.Transform.Position);
        Assert.False(flight.InUse);
    }

    [Fact]
    public void PausingHoldsTheFlightStillAndItResumesWhereItStood()
    {
        var unpaused = LandingFrameOfFirstPipeShot(pauseFrames: 0, out _);
        var paused = LandingFrameOfFirstPipeShot(pauseFrames: 90, out var heldStill);

        Assert.True(heldStill);
        Assert.Equal(unpaused + 90, paused);
    }

    /// <summary>
    /// Returns the clock's frame count at landing. Two calls can be compared because seed, stage
    /// and steps are the same apart from the pause. With no pause frames heldStill stays true
    /// without having been tested.
    /// </summary>
    private static long LandingFrameOfFirstPipeShot(int pauseFrames, out bool heldStill)
    {
        using var f = new GameFixture(seed: 22);
        f.RunStartup();
        f.UseRow(1, players: 1, ai: 3);
        f.Stage.LoadStage(1);
        var holder = f.Stage.holdusedPlayer[f.Stage.currHoldBomb[0]];
        var bomb = f.Stage.bomb[f.Stage.currBomb].Transform;
        heldStill = true;

        // 0.3 s at the pipe, then some way into the flight.
        f.Host.StepFrames(9 + 12);
        if (pauseFrames > 0)
        {
            f.Host.Clock.TimeScale = 0;
            var at = bomb.Position;
            for (var i = 0; i < pauseFrames; i++)
            {
                f.Host.StepFrame();
                // One paused frame in which the bomb moves or the holder receives it makes this
                // false for good.
                heldStill &= bomb.Position == at && !holder.isDone;
            }
            f.Host.Clock.TimeScale = 1;
        }
        f.Host.RunUntil(() => holder.isDone, 300, "the pipe's shot landing");
        return f.Host.Clock.FrameCount;
    }

    private static (Transform Projectile, Transform Launch, Transform Target) Points(Vector3 from, Vector3 to)
    {
        var projectile = new SceneObject("Projectile").Transform;
        var launch = new SceneObject("Launch").Transform;
        var target = new SceneObject("Target").Transform;
        launch.Position = from;
        target.Position = to;
        // Parked far from both points, so a projectile found at the launch position can only have
        // been put there by Launch.
        projectile.Position = new Vector3(-50, -50, -50);
        return (projectile, launch, target);
    }
}
