using FuseParty.Host.Scene;

namespace FuseParty.Host.Audio;

/// <summary>
/// An audio player on a scene object: a clip, a loop flag, play, one-shot play that mixes over what is
/// sounding, and mute that keeps playing silently. It records what it was asked to play, so the game
/// can be checked on a machine without a sound card.
/// </summary>
public sealed class AudioPlayer : Component
{
    private bool _mute;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            SceneObject.Scene?.Audio.SetMuted(this, value);
        }
    }

    /// <summary>Loudness from 0 to 1; mute silences whatever the volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            SceneObject.Scene?.Audio.SetVolume(this, _volume);
        }
    }

    /// <summary>The clip of the last <see cref="Play"/> or <see cref="PlayOneShot"/>.</summary>
    public AudioClip? LastPlayed { get; private set; }
    public int PlayCount { get; private set; }
    public int OneShotCount { get; private set; }

    /// <summary>True after <see cref="Play"/> until <see cref="Stop"/> (what was asked, not what the device did).</summary>
    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        LastPlayed = Clip;
        PlayCount++;
        IsPlaying = true;
        Scene.Audio.Play(this, Clip, Loop);
        if (_mute)
        {
            Scene.Audio.SetMuted(this, true);
        }
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }
        LastPlayed = clip;
        OneShotCount++;
        Scene.Audio.PlayOneShot(this, clip);
        if (_mute)
        {
            Scene.Audio.SetMuted(this, true);
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        Scene.Audio.Stop(this);
    }
}
