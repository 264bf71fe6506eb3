using FuseParty.Host.Audio;
using Raylib_cs;

namespace FuseParty.Audio;

/// <summary>One alias of a clip's sound, the player that last started it, and the volume last handed to raylib.</summary>
internal sealed class Voice(Sound sound)
{
    public Sound Sound { get; } = sound;
    public AudioPlayer? Owner { get; set; }

    /// <summary>Paused by the global pause, to be resumed where it stood when the pause lifts.</summary>
    public bool HeldByPause { get; set; }

    public float Volume { get; private set; } = 1f;

    public void SetVolume(float volume)
    {
        Raylib.SetSoundVolume(Sound, volume);
        Volume = volume;
    }
}
