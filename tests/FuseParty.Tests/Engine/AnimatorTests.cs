using FuseParty.Host.Animation;
using FuseParty.Host.Scene;

namespace FuseParty.Tests.Engine;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Playing_a_state_starts_it_from_the_beginning_also_when_it_is_playing()
    {
        var obj = new SceneObject("anim");
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle", AnimationClip.Still).AddState("Throw", new AnimationClip(false, new PoseKey(0, default, default), new PoseKey(1, default, default, Scale: 2)));
        animator.DefaultState = "Idle";
        _t.Scene.Add(obj);
        Assert.Equal("Idle", animator.CurrentState);

        animator.Play("Throw");
        _t.Host.StepFrames(15);
        Assert.Equal(0.5f, animator.StateTime, 3);
        Assert.Equal(1.5f, animator.CurrentPose.Scale, 3);

        animator.Play("Throw");
        Assert.Equal(("Throw", 0f, 2), (animator.CurrentState, animator.StateTime, animator.PlayCount));

        _t.Host.Clock.TimeScale = 0;
        _t.Host.StepFrames(5);
        Assert.Equal(0f, animator.StateTime);
        obj.SetActive(false);
        _t.Host.Clock.TimeScale = 1;
        _t.Host.StepFrames(5);
        Assert.Equal(0f, animator.StateTime);
    }
}
