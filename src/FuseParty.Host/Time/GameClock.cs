namespace FuseParty.Host.Time;

/// <summary>
/// The one game clock. The host supplies each frame's delta; everything in the game reads time here,
/// never from the wall clock.
/// </summary>
public sealed class GameClock
{
    private double _accumulator;

    /// <summary>Unscaled length of the current frame, in seconds.</summary>
    public float Delta { get; private set; }

    /// <summary>The frame's game-time step: <see cref="Delta"/> times <see cref="TimeScale"/>.</summary>
    public float ScaledDelta { get; private set; }

    /// <summary>1 in play, 0 while paused.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Length of one physics tick in game seconds.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>The frame rate the game asks the window for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Rendered frames since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public long PhysicsTickCount { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double RealTime { get; private set; }

    /// <summary>Starts a frame and returns how many physics ticks it runs.</summary>
    internal int BeginFrame(float delta)
    {
        Delta = delta;
        ScaledDelta = delta * TimeScale;
        FrameCount++;
        GameTime += ScaledDelta;
        RealTime += delta;
        _accumulator += ScaledDelta;
        var ticks = 0;
        // The epsilon keeps 1/30 s frames from losing a tick to rounding against a 0.02 s step.
        while (_accumulator + 1e-7 >= FixedStep)
        {
            _accumulator -= FixedStep;
            ticks++;
        }
        return ticks;
    }

    internal void BeginPhysicsTick() => PhysicsTickCount++;

    /// <summary>
    /// Starts the physics ticks' count afresh, with no share of a tick carried over. Machines that
    /// play one match in step do this at its first frame, so the same frames run the same ticks
    /// however long each ran before.
    /// </summary>
    public void AlignPhysicsTicks() => _accumulator = 0;

    /// <summary>Where the clock stands, all of it: a replay starts its stage from the same numbers, so every timing compares the same.</summary>
    public ClockPosition Position => new(FrameCount, PhysicsTickCount, GameTime, RealTime, _accumulator, TimeScale, Delta);

    /// <summary>Sets the clock to a position taken earlier (in another run), in the middle of that frame.</summary>
    public void MoveTo(in ClockPosition position)
    {
        FrameCount = position.FrameCount;
        PhysicsTickCount = position.PhysicsTickCount;
        GameTime = position.GameTime;
        RealTime = position.RealTime;
        _accumulator = position.Accumulator;
        TimeScale = position.TimeScale;
        Delta = position.Delta;
        ScaledDelta = position.Delta * position.TimeScale;
    }
}
