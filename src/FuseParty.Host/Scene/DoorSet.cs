namespace FuseParty.Host.Scene;

/// <summary>
/// The values behind the process-wide doors (<see cref="Scene.Main"/> and the game's <c>Instance</c>
/// doors), kept per flow of work rather than per process, so that two scenes built and played on two
/// flows (tests side by side) never open each other's parts. A flow gets a set of its own the first
/// time it sets a door; the tasks and threads it starts after that share the set, as they share its
/// other ambient values. A host that builds its scene on a worker and plays it on its own thread calls
/// <see cref="Open"/> first, so that the worker fills the set the host then reads.
/// </summary>
public sealed class DoorSet
{
    private static readonly AsyncLocal<DoorSet?> s_here = new();
    private static int s_doors;

    private readonly object _gate = new();
    private object?[] _values = new object?[16];

    private DoorSet()
    {
    }

    /// <summary>Gives this flow a set of its own now, if it has none yet; the work it starts next shares it.</summary>
    public static DoorSet Open() => s_here.Value ??= new DoorSet();

    /// <summary>This flow's set, or none while it has set no door.</summary>
    internal static DoorSet? Here => s_here.Value;

    /// <summary>A copy of every value, to put back with <see cref="Restore"/> (several machines played in one flow).</summary>
    public DoorSet Copy()
    {
        var copy = new DoorSet();
        lock (_gate)
        {
            copy._values = (object?[])_values.Clone();
        }
        return copy;
    }

    /// <summary>Makes every value what it was in <paramref name="saved"/>.</summary>
    public void Restore(DoorSet saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        var values = saved.Copy()._values;
        lock (_gate)
        {
            _values = values;
        }
    }

    internal static int NextDoor() => Interlocked.Increment(ref s_doors) - 1;

    /// <summary>The value behind door <paramref name="door"/>; a door never set holds nothing.</summary>
    internal object? Read(int door)
    {
        var values = _values;
        return door < values.Length ? values[door] : null;
    }

    internal void Write(int door, object? value)
    {
        lock (_gate)
        {
            if (door >= _values.Length)
            {
                var grown = new object?[Math.Max(door + 1, _values.Length * 2)];
                _values.CopyTo(grown, 0);
                _values = grown;
            }
            _values[door] = value;
        }
    }
}
