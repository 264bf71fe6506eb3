namespace FuseParty.Host.Tasks;

/// <summary>Refers to one run of a frame task; stays valid (and reads as finished) after the run ends.</summary>
public readonly struct TaskHandle : IEquatable<TaskHandle>
{
    internal TaskHandle(TaskRecord record)
    {
        Record = record;
        Generation = record.Generation;
    }

    internal TaskRecord? Record { get; }
    internal int Generation { get; }

    public bool IsRunning => Record is not null && Record.Generation == Generation && Record.Alive;

    public bool Equals(TaskHandle other) => ReferenceEquals(Record, other.Record) && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is TaskHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Record, Generation);
    public static bool operator ==(TaskHandle left, TaskHandle right) => left.Equals(right);
    public static bool operator !=(TaskHandle left, TaskHandle right) => !left.Equals(right);
}

internal sealed class TaskRecord
{
    public IEnumerator<FrameWait>? Routine;
    public object? Owner;
    public int Generation;
    public bool Alive;
    public bool StopRequested;
    public bool Stepping;
    public WaitKind Wait;
    public double WakeTime;
    public long Stamp;
    public TaskHandle Awaited;

    /// <summary>The scheduler's count of starts when this record's task began: the order tasks step in.</summary>
    public long Start;
}
