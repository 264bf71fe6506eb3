/*
 * Checks how Animator changes state and keeps time, by stepping a TestHost whose frames last 1/30
 * s. Make builds an animator with a still state, a looping one and a one-shot one and adds it to
 * the scene; tests then call Play, hide or show the object, or stop the clock, and read
 * CurrentState and StateTime. PlayCount rises with each Play call, while StartCount rises when a
 * state starts from its beginning, so comparing them tells a restart from a request that let the
 * state run on.
 */
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>
/// Playing named states: game code asks for a state on every tick while a condition holds, so a
/// state asked for again keeps running; hiding takes an animator back to its default state.
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    // Frames of 1/30 s: 15 frames are half a second.
    private static readonly AnimationClip Loop = new(true, new PoseKey(0, default, default), new PoseKey(1, default, default, Scale: 2));
    private static readonly AnimationClip OneShot = new(false, new PoseKey(0, default, default), new PoseKey(1, default, default, Scale: 2));

    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private Animator Make(string? defaultState = "Idle")
    {
        var obj = new SceneObject("anim");
        var animator = obj.AddComponent<Animator>();
        animator.AddState("Idle", AnimationClip.Still).AddState("Loop", Loop).AddState("Throw", OneShot);
        animator.DefaultState = defaultState;
        _t.Scene.Add(obj);
        return animator;
    }

    [Theory]
    [InlineData("Loop")]
    [InlineData("Throw")]
    public void AStateAskedForOnEveryFrameWhileItPlaysRunsOn(string state)
    {
        var animator = Make();
        animator.Play(state);
        for (var frame = 0; frame < 15; frame++)
        {
            _t.Host.StepFrame();
            animator.Play(state);
        }

        Assert.Equal(state, animator.CurrentState);
        Assert.Equal(0.5f, animator.StateTime, 3);
        Assert.Equal(1.5f, animator.CurrentPose.Scale, 3);
        // One call before the loop and fifteen in it make 16 requests, of which the first alone
        // started the state.
        Assert.Equal((16, 1), (animator.PlayCount, animator.StartCount));
    }

    [Fact]
    public void AnotherStateOrAOneShotStatePlayedToItsEndStartsFromItsBeginning()
    {
        var animator = Make();
        animator.Play("Loop");
        _t.Host.StepFrames(15);

        animator.Play("Throw");
        Assert.Equal(("Throw", 0f), (animator.CurrentState, animator.StateTime));

        _t.Host.StepFrames(30);
        Assert.True(animator.CurrentStateFinished);
        Assert.Equal(2f, animator.CurrentPose.Scale, 3); // a finished one-shot state holds its last key
        animator.Play("Throw");
        // Three starts so far: Loop, Throw, and Throw again after it had finished.
        Assert.Equal(("Throw", 0f, 3), (animator.CurrentState, animator.StateTime, animator.StartCount));

        // A looping state never finishes: asked for again after a whole loop it still runs on.
        animator.Play("Loop");
        _t.Host.StepFrames(45);
        animator.Play("Loop");
        // StateTime keeps counting past the one-second clip: 45 frames give 1.5 s, not wrapped to
        // 0.5, and a restart would have given 0.
        Assert.Equal(1.5f, animator.StateTime, 3);
    }

    [Fact]
    public void AOneShotStateWithAnExitHandsOverOnTheFrameItEnds()
    {
        var animator = Make();
        animator.AddExit("Throw", "Loop");
        animator.Play("Throw");
        // 29 frames are about 0.97 s, one frame short of the end, so the exit must not have been
        // taken yet.
        _t.Host.StepFrames(29);
        Assert.Equal("Throw", animator.CurrentState);

        _t.Host.StepFrame(); // one second: the end of the throw
        // Taking the exit counts as a start, and Loop begins at 0 on that same frame.
        Assert.Equal(("Loop", 0f, 2), (animator.CurrentState, animator.StateTime, animator.StartCount));
        Assert.False(animator.CurrentStateFinished);
        _t.Host.StepFrames(60);
        Assert.Equal("Loop", animator.CurrentState); // a looping state keeps playing

        // The exit is taken again after every playing of the one-shot, and waits while the clock stands.
        animator.Play("Throw");
        _t.Host.Clock.TimeScale = 0;
        // Forty frames would run past the end of the throw if the clock moved; stopped, they leave
        // the full 30 still to play.
        _t.Host.StepFrames(40);
        Assert.Equal("Throw", animator.CurrentState);
        _t.Host.Clock.TimeScale = 1;
        _t.Host.StepFrames(30);
        Assert.Equal(("Loop", 0f), (animator.CurrentState, animator.StateTime));
    }

    /// <summary>
    /// In turn: a source that loops and so has no end, a target that was not added, and a source
    /// that was not added.
    /// </summary>
    [Theory]
    [InlineData("Loop", "Idle")]
    [InlineData("Throw", "Missing")]
    [InlineData("Missing", "Idle")]
    public void AnExitNeedsAOneShotStateAndAStateToGoTo(string from, string to)
    {
        var animator = Make();
        Assert.Throws<ArgumentException>(() => animator.AddExit(from, to));
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData(null)]
    public void ShownAgainAfterHidingItStartsFromItsDefaultState(string? defaultState)
    {
        var animator = Make(defaultState);
        Assert.Equal(defaultState, animator.CurrentState);
        animator.Play("Loop");
        _t.Host.StepFrames(10);

        animator.SceneObject.SetActive(false);
        _t.Host.StepFrames(5);
        animator.SceneObject.SetActive(true);

        Assert.Equal((defaultState, 0f), (animator.CurrentState, animator.StateTime));
        // Loop had run ten frames before the hiding; asked for again it starts at 0, so nothing of
        // that run is kept.
        animator.Play("Loop");
        Assert.Equal(("Loop", 0f), (animator.CurrentState, animator.StateTime));
    }

    [Fact]
    public void AStateAskedForWhileHiddenStartsWhenShownAndAShowingStateReplays()
    {
        var animator = Make(defaultState: null);
        animator.PlayOnShow = "Throw";
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        _t.Host.StepFrames(15);
        Assert.Equal("Throw", animator.CurrentState);
        Assert.Equal(0.5f, animator.StateTime, 3);

        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.Equal(("Throw", 0f), (animator.CurrentState, animator.StateTime));

        animator.SceneObject.SetActive(false);
        // With PlayOnShow cleared, the Play call made while hidden decides what starts. Its time
        // stays at 0 through the hidden frames and runs from the moment of showing, so three
        // frames give 0.1 s.
        animator.PlayOnShow = null;
        animator.Play("Loop");
        _t.Host.StepFrames(5);
        Assert.Equal(0f, animator.StateTime);
        animator.SceneObject.SetActive(true);
        _t.Host.StepFrames(3);
        Assert.Equal("Loop", animator.CurrentState);
        Assert.Equal(0.1f, animator.StateTime, 3);
    }

    [Fact]
    public void TimeStandsStillWhileTheClockIsStopped()
    {
        var animator = Make();
        animator.Play("Loop");
        _t.Host.Clock.TimeScale = 0;
        _t.Host.StepFrames(5);
        Assert.Equal(0f, animator.StateTime);
        _t.Host.Clock.TimeScale = 1;
        _t.Host.StepFrames(3);
        Assert.Equal(0.1f, animator.StateTime, 3);
    }
}
