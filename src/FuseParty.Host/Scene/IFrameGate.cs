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
}
