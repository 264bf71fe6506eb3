using Raylib_cs;

namespace FuseParty.Audio;

/// <summary>
/// What one player sounds with <c>Play</c>: a music stream for its looping clip, which wraps around
/// without the gap a restarted sound leaves, or a sound alias for the rest. One-shots are not here;
/// they come from the clip's voices.
/// </summary>
internal sealed class PlayerChannel
{
    private Music _music;
    private bool _hasMusic;
    private ClipVoices? _musicClip;
    private Sound _sound;
    private bool _hasSound;
    private ClipVoices? _soundClip;
    private bool _loop;
    private bool _active;
    private bool _paused;

    public bool Muted { get; private set; }

    /// <summary>The volume last handed to raylib for this channel's stream or sound.</summary>
    public float AppliedVolume { get; private set; } = 1f;

    public bool HasMusic => _hasMusic;

    /// <summary>Raylib's own answer: false while the stream is paused or stopped.</summary>
    public bool MusicStreamPlaying => _hasMusic && Raylib.IsMusicStreamPlaying(_music);

    public float MusicTimePlayed => _hasMusic ? Raylib.GetMusicTimePlayed(_music) : 0f;

    /// <summary>True from <see cref="Play"/> to <see cref="Stop"/>; a paused track still counts as the one playing.</summary>
    public bool IsPlaying => _active && (_paused || (_loop ? Raylib.IsMusicStreamPlaying(_music) : Raylib.IsSoundPlaying(_sound)));

    public void Play(ClipVoices clip, bool loop)
    {
        // PlaySound rewinds a sound by itself; no stop first, which would only add a gap.
        var restart = !loop && _active && !_loop && _hasSound && _soundClip == clip;
        if (!restart)
        {
            Stop();
        }
        _loop = loop;
        _paused = false;
        if (!clip.IsValid)
        {
            return;
        }
        if (loop)
        {
            if (!_hasMusic || _musicClip != clip)
            {
                UnloadMusic();
                _music = clip.LoadMusic();
                _hasMusic = Raylib.IsMusicValid(_music);
                _musicClip = clip;
            }
            if (!_hasMusic)
            {
                return;
            }
            ApplyVolume();
            Raylib.PlayMusicStream(_music);
        }
        else
        {
            if (!_hasSound || _soundClip != clip)
            {
                UnloadSound();
                _sound = Raylib.LoadSoundAlias(clip.Sound);
                _hasSound = true;
                _soundClip = clip;
            }
            ApplyVolume();
            Raylib.PlaySound(_sound);
        }
        _active = true;
    }

    public void Stop()
    {
        if (!_active)
        {
            return;
        }
        _active = false;
        _paused = false;
        if (_loop && _hasMusic)
        {
            Raylib.StopMusicStream(_music);
        }
        else if (_hasSound)
        {
            Raylib.StopSound(_sound);
        }
    }

    public void SetMuted(bool muted)
    {
        Muted = muted;
        ApplyVolume();
    }

    /// <summary>The player's own loudness, which mute silences without forgetting.</summary>
    public float Volume { get; private set; } = 1f;

    /// <summary>What its sounds are played at: nothing while muted, else its volume.</summary>
    public float EffectiveVolume => Muted ? 0f : Volume;

    public void SetVolume(float volume)
    {
        Volume = volume;
        ApplyVolume();
    }

    public void SetPaused(bool paused)
    {
        if (!_active || _paused == paused)
        {
            return;
        }
        _paused = paused;
        if (_loop && _hasMusic)
        {
            if (paused)
            {
                Raylib.PauseMusicStream(_music);
            }
            else
            {
                Raylib.ResumeMusicStream(_music);
            }
        }
        else if (_hasSound)
        {
            if (paused)
            {
                Raylib.PauseSound(_sound);
            }
            else
            {
                Raylib.ResumeSound(_sound);
            }
        }
    }

    /// <summary>Feeds the music stream; a paused or stopped one is left alone.</summary>
    public void Update()
    {
        if (_active && _loop && _hasMusic && !_paused)
        {
            Raylib.UpdateMusicStream(_music);
        }
    }

    public void Unload()
    {
        Stop();
        UnloadMusic();
        UnloadSound();
    }

    private void ApplyVolume()
    {
        var volume = EffectiveVolume;
        if (_hasMusic)
        {
            Raylib.SetMusicVolume(_music, volume);
        }
        if (_hasSound)
        {
            Raylib.SetSoundVolume(_sound, volume);
        }
        AppliedVolume = volume;
    }

    private void UnloadMusic()
    {
        if (_hasMusic)
        {
            Raylib.UnloadMusicStream(_music);
            _hasMusic = false;
        }
        _musicClip = null;
    }

    private void UnloadSound()
    {
        if (_hasSound)
        {
            Raylib.UnloadSoundAlias(_sound);
            _hasSound = false;
        }
        _soundClip = null;
    }
}
