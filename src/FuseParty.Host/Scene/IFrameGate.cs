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
    /// Frames ready to run beyond those due, which a host steps in the same turn: the game has fallen
    /// behind something it follows and catches up by running faster than real time for a while.
    /// </summary>
    int CatchUpFrames => 0;
}
