using System.Numerics;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Host.Time;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>
/// What a window that draws between two game frames shows: a moving object part of the way along its
/// step, the jump of an object that appeared or was put elsewhere shown as a jump, animations read
/// between the two frames' times, and the game frames due for each drawn frame.
/// </summary>
public sealed class FrameBlendTests : IDisposable
{
    private static readonly Vector3 Velocity = new(0.3f, 0f, -0.15f);

    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void AMovingObjectIsDrawnThatShareOfTheWayAlongItsLastStep(float blend)
    {
        var mover = AddMover("ball", Vector3.Zero);
        _t.Host.StepFrames(5);
        var before = mover.Transform.Position;
        _t.Host.StepFrame();
        var after = mover.Transform.Position;

        var drawn = mover.Transform.BlendedPosition(blend, _t.Scene.TeleportDistance);

        Assert.True(Vector3.Distance(Vector3.Lerp(before, after, blend), drawn) < 1e-5f, $"drawn at {drawn}, between {before} and {after}");
    }

    [Fact]
    public void AChildIsBlendedInItsParentsSpaceSoItFollowsAMovingParent()
    {
        var parent = AddMover("carrier", new Vector3(1f, 0f, 1f));
        var child = new SceneObject("held");
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        _t.Scene.Add(child, parent.Transform);
        _t.Host.StepFrames(3);
        var before = child.Transform.Position;
        _t.Host.StepFrame();

        var drawn = child.Transform.BlendedPosition(0.5f, _t.Scene.TeleportDistance);

        Assert.True(Vector3.Distance(Vector3.Lerp(before, child.Transform.Position, 0.5f), drawn) < 1e-5f);
    }

    [Theory]
    // Hidden and shown again a short way off within one game frame, as a bomb re-shown at the pipe.
    [InlineData(0.5f, true)]
    // Put far away without being hidden.
    [InlineData(4f, false)]
    public void AnObjectThatJumpedIsDrawnWhereItIsNotSmearedFromWhereItWas(float distance, bool hiddenAndShown)
    {
        var mover = AddMover("bomb", Vector3.Zero);
        _t.Host.StepFrames(3);
        mover.GetComponent<Mover>()!.Once = m =>
        {
            if (hiddenAndShown)
            {
                m.SceneObject.SetActive(false);
            }
            m.Transform.LocalPosition += new Vector3(distance, 0f, 0f);
            m.SceneObject.SetActive(true);
        };
        _t.Host.StepFrame();

        Assert.Equal(mover.Transform.Position, mover.Transform.BlendedPosition(0.25f, _t.Scene.TeleportDistance));
    }

    [Fact]
    public void AnAnimationIsReadBetweenTheTwoFramesTimesAndARestartIsNotBlendedWithTheOldClip()
    {
        var obj = new SceneObject("shaker");
        var animator = obj.AddComponent<Animator>();
        var mover = obj.AddComponent<Mover>();
        animator.AddState("Grow", new AnimationClip(false, new PoseKey(0, default, default), new PoseKey(1, default, default, Scale: 3)));
        animator.AddState("Pop", new AnimationClip(false, new PoseKey(0, default, default), new PoseKey(1, default, default, Scale: 0)));
        _t.Scene.Add(obj);
        animator.Play("Grow");
        _t.Host.StepFrames(6);
        var before = animator.StateTime;
        _t.Host.StepFrame();

        var half = animator.BlendedPose(0.5f);

        Assert.Equal(1f + (2f * (before + animator.StateTime) / 2f), half.Scale, 4);
        Assert.Equal(animator.CurrentPose, animator.BlendedPose(1f));

        // Restarted inside a game frame, as the game does: the drawing starts from the clip's start.
        mover.Once = _ => animator.Play("Pop");
        _t.Host.StepFrame();
        Assert.InRange(animator.BlendedPose(0f).Scale, 0.9999f, 1f);
    }

    [Fact]
    public void ABombInFlightIsDrawnBetweenItsPositionsAtTheLastTwoGameFrames()
    {
        using var f = new GameFixture(seed: 38);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ai, _, ball) = f.GiveBombToComputer(1);
        ai.timer = 2;
        f.Game.isGameplay = true;
        var bomb = ball.Transform;
        var before = bomb.Position;
        f.Host.RunUntil(
            () =>
            {
                var moved = Vector3.Distance(before, bomb.Position) > 0.05f;
                if (!moved)
                {
                    before = bomb.Position;
                }
                return moved;
            },
            100,
            "the computer's throw");
        // Two frames into the flight, well clear of the throw's start.
        before = bomb.Position;
        f.Host.StepFrame();
        var after = bomb.Position;

        var drawn = bomb.BlendedPosition(0.5f, f.Scene.TeleportDistance);

        Assert.True(Vector3.Distance(Vector3.Lerp(before, after, 0.5f), drawn) < 1e-3f, $"drawn at {drawn}, between {before} and {after}");
        Assert.True(Vector3.Distance(before, after) < f.Scene.TeleportDistance, "a flight step counts as a jump");
    }

    [Theory]
    // Drawn at 60 frames/s, a game at 30 steps on every other drawn frame, half way between.
    [InlineData(30, 1.0 / 60, new[] { 1, 0, 1, 0, 1, 0 }, 0.5f)]
    [InlineData(30, 1.0 / 30, new[] { 1, 1, 1, 1 }, 0f)]
    // A 144 Hz display: no game frame is lost or doubled over a second's worth.
    [InlineData(30, 1.0 / 144, null, -1f)]
    // A stall counts as a tenth of a second at most: three game frames, not a race to catch up.
    [InlineData(30, 2.0, new[] { 1, 3, 3 }, 0f)]
    public void TheGameStepsTheFramesThatAreDueAtItsOwnRate(int rate, double drawn, int[]? expected, float lastBlend)
    {
        var pacer = new GameStepPacer();
        if (expected is null)
        {
            var total = 0;
            for (var i = 0; i < 144; i++)
            {
                total += pacer.Advance(i == 0 ? 0 : drawn, rate);
            }
            // The first drawn frame steps at once; a second later the game is 30 frames on.
            Assert.Equal(30, total);
            return;
        }
        var due = new int[expected.Length];
        for (var i = 0; i < due.Length; i++)
        {
            due[i] = pacer.Advance(i == 0 ? 0 : drawn, rate);
        }
        Assert.Equal(expected, due);
        Assert.Equal(lastBlend, pacer.Blend, 3);
    }

    private SceneObject AddMover(string name, Vector3 start)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = start;
        obj.AddComponent<Mover>();
        return _t.Scene.Add(obj);
    }

    /// <summary>Moves its object a fixed step every game frame, or does something else once when told.</summary>
    private sealed class Mover : Component, IFrameTick
    {
        public Action<Mover>? Once;

        public int Order => 0;

        public void Tick()
        {
            if (Once is { } once)
            {
                Once = null;
                once(this);
                return;
            }
            Transform.LocalPosition += Velocity;
        }
    }
}
