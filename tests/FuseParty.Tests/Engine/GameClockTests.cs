/*
 * Checks how the game clock turns frames into game time and physics ticks. TicksPerFrame steps the
 * host and returns the ticks each frame ran. The host's frames last 1/30 s; time left over from
 * one frame counts towards the next, so the ticks vary from frame to frame while the total stays
 * exact.
 */
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

public sealed class GameClockTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private int[] TicksPerFrame(int frames)
    {
        var counts = new int[frames];
        for (var i = 0; i < frames; i++)
        {
            var before = _t.Host.Clock.PhysicsTickCount;
            _t.Host.StepFrame();
            counts[i] = (int)(_t.Host.Clock.PhysicsTickCount - before);
        }
        return counts;
    }

    [Fact]
    public void ThirtyFramesASecondRunFivePhysicsTicksEveryThreeFrames()
    {
        Assert.Equal(0.02f, _t.Host.Clock.FixedStep);
        // The time due is 0.033 s, then 0.047 and 0.040 with the remainders carried in: 1, 2 and 2
        // ticks of 0.02 s, after which nothing is left over.
        Assert.Equal(new[] { 1, 2, 2, 1, 2, 2 }, TicksPerFrame(6));
        TicksPerFrame(3000 - 6);
        Assert.Equal(5000, _t.Host.Clock.PhysicsTickCount);
        Assert.Equal(3000, _t.Host.Clock.FrameCount);
        Assert.Equal(100.0, _t.Host.Clock.GameTime, 3);
    }

    /// <summary>
    /// Six frames at half speed are 0.1 s of game time, or 5 ticks; three at double speed are 0.2
    /// s, or 10. Real time ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 6, 5)]
    [InlineData(2f, 3, 10)]
    [InlineData(0f, 30, 0)]
    public void TheTimeScaleScalesGameTimeAndPhysicsTicks(float scale, int frames, int ticks)
    {
        _t.Host.Clock.TimeScale = scale;
        TicksPerFrame(frames);
        Assert.Equal(ticks, _t.Host.Clock.PhysicsTickCount);
        Assert.Equal(frames / 30.0 * scale, _t.Host.Clock.GameTime, 4);
        Assert.Equal(frames / 30.0, _t.Host.Clock.RealTime, 4);
        Assert.Equal(1f / 30f * scale, _t.Host.Clock.ScaledDelta, 5);
    }

    [Fact]
    public void PhysicsTickCountFollowsAChangedFixedStep()
    {
        _t.Host.Clock.FixedStep = 1f / 60f;
        TicksPerFrame(30);
        Assert.Equal(60, _t.Host.Clock.PhysicsTickCount);
    }

    [Fact]
    public void PhysicsStepsAreCalledOncePerPhysicsTick()
    {
        var journal = new List<string>();
        var obj = new SceneObject("a");
        Probe.On(obj, journal, "a").RecordPhysics = true;
        _t.Scene.Add(obj);
        _t.Host.StepFrames(3);
        // Three frames run 1 + 2 + 2 ticks.
        Assert.Equal(5, journal.Count(l => l == "a:physics"));
    }
}
