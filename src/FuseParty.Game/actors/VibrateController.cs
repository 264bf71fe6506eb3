using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>The game's bridge to the device vibration service; every request is passed on at once.</summary>
public sealed class VibrateController : Component
{
    public void Vib(int ms) => DoVibrate(ms);

    public void DoVibrate(long ms) => Scene.Vibrator.Vibrate(ms);
}
