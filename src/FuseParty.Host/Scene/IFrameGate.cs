namespace FuseParty.Host.Scene;

/// <summary>
/// Lets a host know whether the next game frame may run. The host calls <see cref="Pump"/> once per
/// turn of its loop with the real time, then steps a frame only while <see cref="MayStep"/> holds.
/// </summary>
public interface IFrameGate
{
    /// <summary>Takes in what arrived from outside; <paramref name="realSeconds"/> counts from any fixed start.</summary>
    void Pump(double realSeconds);

    bool MayStep { get; }

    /// <summary>
    /// True while the game waits on the world outside with no frames to catch up on (machines still
    /// to come, a lobby between matches): a host that steps as fast as it can should give the
    /// processor back between frames, since stepping faster brings the others no sooner.
    /// </summary>
    bool WaitsOutside { get; }

    /// <summary>
    /// Frames the game owes the world outside and would step at once, undrawn, if it could (a machine
    /// catching up with a match the others are playing); 0 for none. The host steps them on top of
    /// the frames that came due.
    /// </summary>
    int FramesBehind => 0;
}
