namespace FuseParty.Host.Time;

/// <summary>Every number of the <see cref="GameClock"/> at one moment, the share of a physics tick carried over included.</summary>
public readonly record struct ClockPosition(
    long FrameCount,
    long PhysicsTickCount,
    double GameTime,
    double RealTime,
    double Accumulator,
    float TimeScale,
    float Delta);
