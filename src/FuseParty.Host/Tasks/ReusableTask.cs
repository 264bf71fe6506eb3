using System.Collections;

namespace FuseParty.Host.Tasks;

/// <summary>
/// A frame task written as an explicit state machine, so one instance serves run after run and a
/// task started during play allocates nothing. Derived classes keep their step in <c>step</c>.
/// </summary>
public abstract class ReusableTask : IEnumerator<FrameWait>
{
    private int _step;

    /// <summary>True from <see cref="Begin"/> until the run ends or is stopped.</summary>
    public bool InUse { get; private set; }

    public FrameWait Current { get; private set; }
    object IEnumerator.Current => Current;

    /// <summary>Readies a new run; hand the result to <c>StartTask</c>.</summary>
    public IEnumerator<FrameWait> Begin()
    {
        if (InUse)
        {
            throw new InvalidOperationException($"{GetType().Name} is still running; rent another from its pool.");
        }
        InUse = true;
        _step = 0;
        return this;
    }

    public bool MoveNext()
    {
        if (!InUse)
        {
            return false;
        }
        var more = Step(ref _step, out var wait);
        Current = wait;
        if (!more)
        {
            InUse = false;
        }
        return more;
    }

    /// <summary>Runs the next step; returns false when the task is over.</summary>
    protected abstract bool Step(ref int step, out FrameWait wait);

    /// <summary>Called by the scheduler when the run ends or is stopped.</summary>
    public void Dispose()
    {
        InUse = false;
        GC.SuppressFinalize(this);
    }

    public void Reset() => throw new NotSupportedException("Use Begin to start a new run.");
}
