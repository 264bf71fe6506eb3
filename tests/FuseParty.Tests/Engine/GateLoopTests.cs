/*
 * Tests StepGated, which pumps the scene's frame gate once with the real time and then steps the
 * due frames for as long as the gate allows. A test puts a CountingGate in the scene, and that
 * gate compares its limit with the host's own frame count, so each stepped frame brings it nearer
 * to closing. The outcome is read from the returned GateTurn, from what the gate noted and, where
 * a step object is passed, from the frames RecordingSteps wrote down.
 */
using FuseParty.Host.Hosting;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>One turn of a host's loop: the outside taken in once, then the due frames while the gate lets them run.</summary>
public sealed class GateLoopTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(5, 3, 3, false)]
    [InlineData(2, 3, 2, true)]
    [InlineData(0, 3, 0, true)]
    [InlineData(0, 1, 0, true)]
    public void ATurnTakesTheOutsideInOnceThenStepsOnlyTheFramesTheGateLetsThrough(int open, int due, int stepped, bool held)
    {
        // The clock starts at frame 0, so open is also how many frames may pass. With open 2 and
        // due 3, frames 0 and 1 run, then 2 < 2 is false and the turn ends held after 2.
        var gate = new CountingGate(_t.Host, open);
        _t.Scene.Gate = gate;

        var turn = _t.Host.StepGated(4.5, due);

        Assert.Equal(new GateTurn(stepped, held), turn);
        Assert.Equal(stepped, _t.Host.Clock.FrameCount);
        // A single pump noted at frame 0 proves that it came before the first step and was not
        // repeated between frames.
        Assert.Equal(new[] { (4.5, 0L) }, gate.Pumps);
    }

    [Fact]
    public void AHeldFrameRunsOnceWhatItWaitedForHasCome()
    {
        var gate = new CountingGate(_t.Host, open: 0);
        _t.Scene.Gate = gate;
        var steps = new RecordingSteps(_t.Host);

        Assert.True(_t.Host.StepGated(1.0, 1, steps).Held);
        Assert.True(_t.Host.StepGated(2.0, 1, steps).Held);
        Assert.Empty(steps.Frames);

        gate.Open = 1;
        Assert.Equal(new GateTurn(1, Held: false), _t.Host.StepGated(3.0, 1, steps));
        // The two held turns used up no frame number, so the first frame to run is still 0.
        Assert.Equal(new[] { 0L }, steps.Frames);
        Assert.Equal(new[] { 1.0, 2.0, 3.0 }, gate.Pumps.Select(p => p.Seconds));
    }

    [Fact]
    public void ALoopThatWantsNoMoreFramesStopsBeforeAskingTheGate()
    {
        var gate = new CountingGate(_t.Host, open: 0);
        _t.Scene.Gate = gate;
        var steps = new RecordingSteps(_t.Host) { Wanted = 0 };

        // Held is false although the gate is shut, because the turn ended for want of a wanted
        // frame and not at the gate.
        Assert.Equal(new GateTurn(0, Held: false), _t.Host.StepGated(1.0, 3, steps));
        Assert.Equal(0, gate.Asked);
    }

    [Fact]
    public void WithoutAGateEveryDueFrameRuns()
    {
        Assert.Equal(new GateTurn(4, Held: false), _t.Host.StepGated(0, 4));
        Assert.Equal(4, _t.Host.Clock.FrameCount);
        Assert.False(_t.Host.WaitsOutside);
    }

    /// <summary>Lets frames run while the clock is below <see cref="Open"/>, and notes each pump.</summary>
    private sealed class CountingGate(HeadlessHost host, int open) : IFrameGate
    {
        public int Open { get; set; } = open;
        public int Asked { get; private set; }
        public List<(double Seconds, long Frame)> Pumps { get; } = new();

        public void Pump(double realSeconds) => Pumps.Add((realSeconds, host.Clock.FrameCount));

        public bool MayStep
        {
            get
            {
                // Reading the property changes the count, so an extra read in a test would spoil
                // Asked.
                Asked++;
                return host.Clock.FrameCount < Open;
            }
        }

        public bool WaitsOutside => true;
    }

    /// <summary>Steps the host, noting the frame each step began at, until it has stepped <see cref="Wanted"/> frames.</summary>
    private sealed class RecordingSteps(HeadlessHost host) : IGatedStep
    {
        public int Wanted { get; set; } = int.MaxValue;
        public List<long> Frames { get; } = new();

        public bool WantsFrame => Frames.Count < Wanted;

        public void StepFrame()
        {
            // Noted before the step, because stepping moves the frame count on.
            Frames.Add(host.Clock.FrameCount);
            host.StepFrame();
        }
    }
}
