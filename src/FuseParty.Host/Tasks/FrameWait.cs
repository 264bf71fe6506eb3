namespace FuseParty.Host.Tasks;

/// <summary>
/// What a frame task waits for before its next step. A struct, so yielding it from an
/// <c>IEnumerator&lt;FrameWait&gt;</c> never allocates.
/// </summary>
public readonly struct FrameWait
{
    private FrameWait(WaitKind kind, float seconds, TaskHandle task)
    {
        Kind = kind;
        Seconds = seconds;
        Task = task;
    }

    public WaitKind Kind { get; }
    public float Seconds { get; }
    public TaskHandle Task { get; }

    public static FrameWait NextFrame => default;
    public static FrameWait NextPhysicsTick => new(WaitKind.NextPhysicsTick, 0, default);

    /// <summary>Waits game seconds: scaled by the clock's time scale, so it stands still while paused.</summary>
    public static FrameWait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, default);

    public static FrameWait Until(TaskHandle task) => new(WaitKind.Task, 0, task);

    public static implicit operator FrameWait(TaskHandle task) => Until(task);
}
