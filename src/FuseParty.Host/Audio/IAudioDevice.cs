namespace FuseParty.Host.Audio;

/// <summary>The sound output a host provides. Without a sound device the silent one stands in.</summary>
public interface IAudioDevice
{
    /// <summary>False when no sound can be heard; players still record what they are asked.</summary>
    bool IsReady { get; }

    /// <summary>Global pause: everything that sounds stands still until unpaused.</summary>
    bool Paused { get; set; }

    void Play(AudioPlayer player, AudioClip clip, bool loop);
    void PlayOneShot(AudioPlayer player, AudioClip clip);
    void Stop(AudioPlayer player);
    void SetMuted(AudioPlayer player, bool muted);

    /// <summary>The player's loudness from 0 to 1, under its mute. A device without volume control ignores it.</summary>
    void SetVolume(AudioPlayer player, float volume)
    {
    }
    bool IsPlaying(AudioPlayer player);
}
