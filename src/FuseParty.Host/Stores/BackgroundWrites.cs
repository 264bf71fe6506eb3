namespace FuseParty.Host.Stores;

/// <summary>
/// Files the game writes off the frame thread (replays): each piece of work runs on the thread pool,
/// and a host waits for what is still under way before it lets go of the data folder, so nothing is
/// written into a folder that is being closed or removed.
/// </summary>
public sealed class BackgroundWrites
{
    private readonly object _gate = new();
    private int _pending;

    /// <summary>Runs <paramref name="write"/> on the thread pool; it must catch and report its own failures.</summary>
    public void Queue(Action write)
    {
        lock (_gate)
        {
            _pending++;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Run(write), null);
    }

    /// <summary>Waits until every queued write has finished, at most <paramref name="timeout"/>; false when some still run.</summary>
    public bool WaitAll(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_pending > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    return _pending == 0;
                }
            }
            return true;
        }
    }

    private void Run(Action write)
    {
        try
        {
            write();
        }
        finally
        {
            lock (_gate)
            {
                _pending--;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
