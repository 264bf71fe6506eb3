using FuseParty.Host.Logging;
using FuseParty.Host.Time;

namespace FuseParty.Host.Tasks;

/// <summary>
/// Runs frame tasks: routines that step across frames. Records are pooled, so starting a task
/// allocates nothing once the pool has grown to the game's working set. Tasks due in the same
/// frame step in the order they were started, never in the order of the records they happened to
/// get: which record is free depends on everything the machine ran before (its menus, its lobby),
/// and machines of one online match must play two arrivals of one frame in the same order.
/// </summary>
public sealed class FrameTaskScheduler
{
    private const double SecondsEpsilon = 1e-6;

    private readonly Stack<TaskRecord> _free = new();
    private readonly GameClock _clock;
    private readonly HostLog _log;

    // The running tasks in the order they were started. An entry whose task ended stays until the
    // next frame's or tick's pass begins, so no pass sees the list shift under it; a record reused
    // meanwhile has a newer start number and is not mistaken for the old entry.
    private readonly List<RunningTask> _running = new(PrewarmedRecords * 2);
    private long _starts;

    /// <summary>
    /// Records made up front: more than a game keeps running at once, so the pool does not grow (and
    /// allocate) in the middle of play the first time a new number of tasks overlaps.
    /// </summary>
    public const int PrewarmedRecords = 64;

    public FrameTaskScheduler(GameClock clock, HostLog log)
    {
        _clock = clock;
        _log = log;
        for (var i = 0; i < PrewarmedRecords; i++)
        {
            _free.Push(new TaskRecord());
        }
    }

    /// <summary>Number of tasks still running.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _running.Count; i++)
            {
                if (_running[i].IsLive)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>
    /// Adds the owner of every running task to <paramref name="owners"/> (one entry per task), for
    /// checks that no task outlives the object it belongs to.
    /// </summary>
    public void CollectRunningOwners(List<object> owners)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var record = _running[i].Record;
            if (_running[i].IsLive && !record.StopRequested && record.Owner is { } owner)
            {
                owners.Add(owner);
            }
        }
    }

    public TaskHandle Start(IEnumerator<FrameWait> routine, object? owner)
    {
        var record = _free.Count > 0 ? _free.Pop() : new TaskRecord();
        record.Routine = routine;
        record.Owner = owner;
        record.Alive = true;
        record.StopRequested = false;
        record.Start = ++_starts;
        _running.Add(new RunningTask(record, record.Start));
        var handle = new TaskHandle(record);
        Step(record);
        return handle;
    }

    public void Stop(TaskHandle handle)
    {
        if (handle.IsRunning)
        {
            RequestStop(handle.Record!);
        }
    }

    public void StopOwnedBy(object owner)
    {
        // All of the owner's tasks are marked first: ending a nested task must not resume a waiter
        // of the same owner that is about to end too.
        var any = false;
        for (var i = 0; i < _running.Count; i++)
        {
            var record = _running[i].Record;
            if (_running[i].IsLive && ReferenceEquals(record.Owner, owner))
            {
                record.StopRequested = true;
                any = true;
            }
        }
        if (!any)
        {
            return;
        }
        for (var i = 0; i < _running.Count; i++)
        {
            var record = _running[i].Record;
            if (_running[i].IsLive && record.StopRequested && !record.Stepping && ReferenceEquals(record.Owner, owner))
            {
                Finish(record);
            }
        }
    }

    internal void OnPhysicsTick()
    {
        DropEnded();
        for (var i = 0; i < _running.Count; i++)
        {
            var record = _running[i].Record;
            if (_running[i].IsLive && !record.Stepping && !record.StopRequested && record.Wait == WaitKind.NextPhysicsTick && record.Stamp < _clock.PhysicsTickCount)
            {
                Step(record);
            }
        }
    }

    internal void OnFrame()
    {
        DropEnded();
        for (var i = 0; i < _running.Count; i++)
        {
            var record = _running[i].Record;
            if (!_running[i].IsLive || record.Stepping || record.StopRequested || record.Stamp >= _clock.FrameCount)
            {
                continue;
            }
            var due = record.Wait switch
            {
                WaitKind.NextFrame => true,
                // A clock stopped by this frame's ticks (a pause) holds a step that fell due in it too.
                WaitKind.Seconds => _clock.TimeScale > 0 && _clock.GameTime + SecondsEpsilon >= record.WakeTime,
                WaitKind.Task => !record.Awaited.IsRunning,
                _ => false,
            };
            if (due)
            {
                Step(record);
            }
        }
    }

    /// <summary>Takes the ended tasks' entries out, keeping the others in start order; only before a pass, as passes never nest.</summary>
    private void DropEnded()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].IsLive)
            {
                _running[kept++] = _running[i];
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private void RequestStop(TaskRecord record)
    {
        if (record.Stepping)
        {
            // The running step finishes; the task ends when it yields.
            record.StopRequested = true;
            return;
        }
        Finish(record);
    }

    private void Step(TaskRecord record)
    {
        while (true)
        {
            bool more;
            record.Stepping = true;
            try
            {
                more = record.Routine!.MoveNext();
            }
            catch (Exception ex)
            {
                _log.Error($"Frame task of {record.Owner} failed and was ended: {ex}");
                more = false;
            }
            finally
            {
                record.Stepping = false;
            }

            if (!more || record.StopRequested)
            {
                Finish(record);
                return;
            }

            var wait = record.Routine!.Current;
            record.Wait = wait.Kind;
            switch (wait.Kind)
            {
                case WaitKind.NextPhysicsTick:
                    record.Stamp = _clock.PhysicsTickCount;
                    return;
                case WaitKind.Seconds:
                    record.Stamp = _clock.FrameCount;
                    record.WakeTime = _clock.GameTime + wait.Seconds;
                    return;
                case WaitKind.Task:
                    if (!wait.Task.IsRunning)
                    {
                        continue; // awaited task already finished: carry on in the same step
                    }
                    record.Awaited = wait.Task;
                    record.Stamp = long.MinValue;
                    return;
                default:
                    record.Stamp = _clock.FrameCount;
                    return;
            }
        }
    }

    private void Finish(TaskRecord record)
    {
        if (!record.Alive)
        {
            return;
        }
        var finished = new TaskHandle(record);
        record.Alive = false;
        record.Routine?.Dispose();
        record.Generation++;
        record.Routine = null;
        record.Owner = null;
        record.Awaited = default;
        _free.Push(record);

        // Whoever waited on this task carries on at once, as a nested call would.
        for (var i = 0; i < _running.Count; i++)
        {
            var waiter = _running[i].Record;
            if (_running[i].IsLive && !waiter.Stepping && !waiter.StopRequested && waiter.Wait == WaitKind.Task && waiter.Awaited == finished)
            {
                Step(waiter);
            }
        }
    }

    /// <summary>A started task: its record, and which start of that record it was.</summary>
    private readonly struct RunningTask(TaskRecord record, long start)
    {
        public TaskRecord Record { get; } = record;

        public bool IsLive => Record.Alive && Record.Start == start;
    }
}
