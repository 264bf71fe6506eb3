/*
 * Runs a frame task whose Kind picks a pair of waits, and counts its passes in a StepCounter that
 * BenchScene shares between its loopers.
 */
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Bench;

/// <summary>Starts one endless frame task when shown, looping over one kind of wait mixed with the others.</summary>
public sealed class Looper : Component
{
    public int Kind;
    public StepCounter Steps = new();

    protected override void OnShown() => StartTask(Loop());

    private IEnumerator<FrameWait> Loop()
    {
        while (true)
        {
            // Counted before the waits, so one step stands for a whole pass of two waits.
            Steps.Count++;
            switch (Kind)
            {
                case 0:
                    yield return FrameWait.NextFrame;
                    yield return FrameWait.NextPhysicsTick;
                    break;
                case 1:
                    yield return FrameWait.ForSeconds(0.1f);
                    yield return FrameWait.NextFrame;
                    break;
                // BenchScene sets Kind to the tree index modulo 3, so tree 5 lands here with 2.
                default:
                    yield return FrameWait.NextPhysicsTick;
                    yield return FrameWait.ForSeconds(0.05f);
                    break;
            }
        }
    }
}
