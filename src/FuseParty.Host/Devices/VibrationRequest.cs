namespace FuseParty.Host.Devices;

/// <summary>
/// One vibration request as the game made it, with whom it is for: <see cref="Holder"/> is the
/// game's own number for the one holding the buzzing thing (a party seat), or -1 when it does not say.
/// </summary>
public readonly record struct VibrationRequest(long Frame, long Milliseconds, int Holder = -1);
