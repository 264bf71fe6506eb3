using FuseParty.Host.Logging;
using FuseParty.Host.Time;

namespace FuseParty.Host.Tasks;

/// <summary>
/// Runs frame tasks: routines that step across frames. Records are pooled, so starting a task
/// allocates nothing once the pool has grown to the game's working set.
/// </summary>
public sealed class FrameTaskScheduler
{
    private const double SecondsEpsilon = 1e-6;

    private readonly List<TaskRecord> _records = new();
    private readonly Stack<TaskRecord> _free = new();
    private readonly GameClock _clock;
    private readonly HostLog _log;

    // Every running task's record lies below this, so the per-frame and per-tick passes stop there
    // instead of reading every idle record made up front.
    private int _liveEnd;

    /// <summary>
    /// Records made up front: more than a game keeps running at once, so the pool does not grow (and
    /// allocate) in the middle of play the first time a new number of tasks overlaps.
    /// </summary>
    public const int PrewarmedRecords = 64;

    public FrameTaskScheduler(GameClock clock, HostLog log)
    {
        _clock = clock;
        _log = log;
        _records.Capacity = PrewarmedRecords;
        for (var i = 0; i < PrewarmedRecords; i++)
        {
            NewRecord();
        }
        // The first tasks take the first records, so tasks started one after another step in that
        // order, as they would in records made as they came.
        for (var i = PrewarmedRecords - 1; i >= 0; i--)
        {
            _free.Push(_records[i]);
        }
    }

    /// <summary>Number of tasks still running.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _liveEnd; i++)
            {
                if (_records[i].Alive)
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
        for (var i = 0; i < _liveEnd; i++)
        {
            var record = _records[i];
            if (record.Alive && !record.StopRequested && record.Owner is { } owner)
            {
                owners.Add(owner);
            }
        }
    }

    public TaskHandle Start(IEnumerator<FrameWait> routine, object? owner)
    {
        var record = _free.Count > 0 ? _free.Pop() : NewRecord();
        record.Routine = routine;
        record.Owner = owner;
        record.Alive = true;
        record.StopRequested = false;
        _liveEnd = Math.Max(_liveEnd, record.Index + 1);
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
        for (var i = 0; i < _liveEnd; i++)
        {
            var record = _records[i];
            if (record.Alive && ReferenceEquals(record.Owner, owner))
            {
                record.StopRequested = true;
                any = true;
            }
        }
        if (!any)
        {
            return;
        }
        for (var i = 0; i < _liveEnd; i++)
        {
            var record = _records[i];
            if (record.Alive && record.StopRequested && !record.Stepping && ReferenceEquals(record.Owner, owner))
            {
                Finish(record);
            }
        }
    }

    internal void OnPhysicsTick()
    {
        for (var i = 0; i < _liveEnd; i++)
        {
            var record = _records[i];
            if (record.Alive && !record.Stepping && !record.StopRequested && record.Wait == WaitKind.NextPhysicsTick && record.Stamp < _clock.PhysicsTickCount)
            {
                Step(record);
            }
        }
        TrimLiveEnd();
    }

    internal void OnFrame()
    {
        for (var i = 0; i < _liveEnd; i++)
        {
            var record = _records[i];
            if (!record.Alive || record.Stepping || record.StopRequested || record.Stamp >= _clock.FrameCount)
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
        TrimLiveEnd();
    }

    private void TrimLiveEnd()
    {
        while (_liveEnd > 0 && !_records[_liveEnd - 1].Alive)
        {
            _liveEnd--;
        }
    }

    private TaskRecord NewRecord()
    {
        var record = new TaskRecord { Index = _records.Count };
        _records.Add(record);
        return record;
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
        for (var i = 0; i < _liveEnd; i++)
        {
            var waiter = _records[i];
            if (waiter.Alive && !waiter.Stepping && !waiter.StopRequested && waiter.Wait == WaitKind.Task && waiter.Awaited == finished)
            {
                Step(waiter);
            }
        }
    }
}
