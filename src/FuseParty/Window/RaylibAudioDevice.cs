/*
 * Plays clips for audio players through raylib, keeping two kinds of state: a channel per player
 * for its main clip, and native data per clip with a pool of voices for one-shots. Play goes to
 * the player's channel, while PlayOneShot borrows a voice from the clip and marks it with the
 * player. Stop, SetMuted and Paused therefore have to reach both the channels and the clips'
 * voices. Looping music advances only while Update is called regularly, since raylib refills a
 * stream's buffers there. Channels and voices borrow from the clip data, so Dispose releases them
 * before the sounds and bytes they use.
 */
using System.Runtime.InteropServices;
using FuseParty.Host.Audio;
using FuseParty.Host.Logging;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// Sound through raylib's mixer, on the window thread. A looping clip plays as a music stream, which
/// wraps around without the gap a restarted sound leaves; anything else is a sound. One-shots come
/// from a small pool of aliases per clip, so repeats overlap instead of cutting each other off.
/// Without an output device every call is a no-op and the players keep their own record.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// The limit is per clip and shared by all players: a ninth overlapping one-shot of the same
    /// clip cuts off one of the eight already sounding.
    /// </summary>
    private const int OneShotVoices = 8;

    private readonly HostLog _log;
    private readonly Dictionary<AudioPlayer, Channel> _channels = new();
    /// <summary>
    /// Holds the same channels as the dictionary, for walking by index; ChannelOf adds to both and
    /// Dispose clears both, so they must change together.
    /// </summary>
    private readonly List<Channel> _channelList = new();
    private readonly List<ClipData> _clips = new();
    private bool _paused;

    public RaylibAudioDevice(HostLog log)
    {
        _log = log;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            _log.Warning("No audio output device could be opened; the game runs without sound.");
        }
    }

    public bool IsReady { get; }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }
            // Stored before the device check, so the property reads back what was set even when
            // there is no output.
            _paused = value;
            if (!IsReady)
            {
                return;
            }
            for (var i = 0; i < _channelList.Count; i++)
            {
                _channelList[i].SetPaused(value);
            }
            for (var i = 0; i < _clips.Count; i++)
            {
                _clips[i].SetVoicesPaused(value);
            }
        }
    }

    public void Play(AudioPlayer player, AudioClip clip, bool loop)
    {
        if (!IsReady)
        {
            return;
        }
        var channel = ChannelOf(player);
        channel.Play(DataOf(clip), loop);
        // A channel's Play always starts unpaused, so a clip started while the device is paused is
        // held here at once and is heard on resuming.
        if (_paused)
        {
            channel.SetPaused(true);
        }
    }

    public void PlayOneShot(AudioPlayer player, AudioClip clip)
    {
        if (!IsReady)
        {
            return;
        }
        var voice = DataOf(clip).NextVoice();
        voice.Owner = player;
        // Set on every start, because a reused voice keeps the volume its previous owner left,
        // which may be 0. ChannelOf also creates the player's channel here, which Stop relies on.
        Raylib.SetSoundVolume(voice.Sound, ChannelOf(player).Muted ? 0f : 1f);
        Raylib.PlaySound(voice.Sound);
        if (_paused)
        {
            Raylib.PauseSound(voice.Sound);
            // The mark lets resuming find this voice and keeps NextVoice from handing it out in
            // the meantime.
            voice.PausedByUs = true;
        }
    }

    public void Stop(AudioPlayer player)
    {
        // A player without a channel has no voices either, since PlayOneShot creates the channel
        // too, so returning here leaves nothing sounding.
        if (!IsReady || !_channels.TryGetValue(player, out var channel))
        {
            return;
        }
        channel.Stop();
        for (var i = 0; i < _clips.Count; i++)
        {
            _clips[i].StopVoicesOf(player);
        }
    }

    public void SetMuted(AudioPlayer player, bool muted)
    {
        if (!IsReady)
        {
            return;
        }
        // Creates the channel if need be, so muting a player before its first sound is remembered
        // and applied when it plays.
        ChannelOf(player).SetMuted(muted);
        for (var i = 0; i < _clips.Count; i++)
        {
            _clips[i].SetVolumeOf(player, muted ? 0f : 1f);
        }
    }

    /// <summary>
    /// Looks at the player's channel alone; one-shots still sounding do not count.
    /// </summary>
    public bool IsPlaying(AudioPlayer player) => IsReady && _channels.TryGetValue(player, out var channel) && channel.IsPlaying;

    /// <summary>Feeds the music streams; called once per frame.</summary>
    public void Update()
    {
        for (var i = 0; i < _channelList.Count; i++)
        {
            _channelList[i].Update();
        }
    }

    public void Dispose()
    {
        // Channels go first: their aliases share the clips' sample data and their music streams
        // read the clips' bytes. The device closes last, after everything loaded through it is
        // unloaded.
        foreach (var channel in _channelList)
        {
            channel.Unload();
        }
        foreach (var clip in _clips)
        {
            clip.Unload();
        }
        _channelList.Clear();
        _channels.Clear();
        _clips.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private Channel ChannelOf(AudioPlayer player)
    {
        if (!_channels.TryGetValue(player, out var channel))
        {
            channel = new Channel();
            _channels.Add(player, channel);
            _channelList.Add(channel);
        }
        return channel;
    }

    private ClipData DataOf(AudioClip clip)
    {
        // The data is cached on the clip itself, so each clip is decoded once and shared by all
        // players. A clip that fails to decode is cached too, which keeps the warning from
        // repeating at every play.
        if (clip.DeviceHandle is ClipData data)
        {
            return data;
        }
        data = new ClipData(clip);
        if (!data.IsValid)
        {
            _log.Warning($"The sound '{clip.Name}' could not be decoded; it plays silently.");
        }
        clip.DeviceHandle = data;
        _clips.Add(data);
        return data;
    }

    /// <summary>A decoded clip: the sound its aliases share, and its bytes kept in native memory for music streams.</summary>
    private sealed class ClipData
    {
        private readonly Voice[] _voices = new Voice[OneShotVoices];
        private int _voiceCount;
        private int _nextVoice;
        private byte* _bytes;

        public ClipData(AudioClip clip)
        {
            Length = clip.WavData.Length;
            // raylib's music stream reads the file from this memory as it plays, so it must not move or go away.
            _bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(Length, 1));
            clip.WavData.CopyTo(new Span<byte>(_bytes, Length));
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.WavData);
            Sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own converted copy of the samples, so the wave can go as soon as
            // the sound is made.
            Raylib.UnloadWave(wave);
            IsValid = Raylib.IsSoundValid(Sound);
        }

        public Sound Sound { get; }
        public bool IsValid { get; }
        public int Length { get; }

        /// <summary>
        /// Each call opens a separate stream with its own position over the shared bytes, so two
        /// players can loop the same clip independently. The caller unloads it, before this clip's
        /// Unload frees the bytes.
        /// </summary>
        public Music LoadMusic()
        {
            fixed (byte* type = ".wav\0"u8)
            {
                var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _bytes, Length);
                music.Looping = true;
                return music;
            }
        }

        public Voice NextVoice()
        {
            for (var i = 0; i < _voiceCount; i++)
            {
                // raylib reports a paused sound as not playing, so without the mark a voice held
                // by a pause would look free and lose its sound.
                if (!_voices[i].PausedByUs && !Raylib.IsSoundPlaying(_voices[i].Sound))
                {
                    return _voices[i];
                }
            }
            if (_voiceCount < _voices.Length)
            {
                return _voices[_voiceCount++] = new Voice(Raylib.LoadSoundAlias(Sound));
            }
            // Every voice is busy: the oldest start gives way.
            var voice = _voices[_nextVoice];
            // The index moves only when a voice is taken by force, going round the slots: 0, 1, up
            // to 7, then (7 + 1) % 8 = 0 again.
            _nextVoice = (_nextVoice + 1) % _voices.Length;
            Raylib.StopSound(voice.Sound);
            voice.PausedByUs = false;
            return voice;
        }

        public void SetVoicesPaused(bool paused)
        {
            for (var i = 0; i < _voiceCount; i++)
            {
                var voice = _voices[i];
                // Only voices sounding at this moment are marked, so resuming restarts those and
                // leaves finished ones silent.
                if (paused && Raylib.IsSoundPlaying(voice.Sound))
                {
                    Raylib.PauseSound(voice.Sound);
                    voice.PausedByUs = true;
                }
                else if (!paused && voice.PausedByUs)
                {
                    Raylib.ResumeSound(voice.Sound);
                    voice.PausedByUs = false;
                }
            }
        }

        public void StopVoicesOf(AudioPlayer player)
        {
            for (var i = 0; i < _voiceCount; i++)
            {
                if (_voices[i].Owner == player)
                {
                    Raylib.StopSound(_voices[i].Sound);
                    _voices[i].PausedByUs = false;
                }
            }
        }

        public void SetVolumeOf(AudioPlayer player, float volume)
        {
            for (var i = 0; i < _voiceCount; i++)
            {
                if (_voices[i].Owner == player)
                {
                    Raylib.SetSoundVolume(_voices[i].Sound, volume);
                }
            }
        }

        public void Unload()
        {
            // Aliases share the sound's samples, so they are unloaded before the sound itself.
            for (var i = 0; i < _voiceCount; i++)
            {
                Raylib.UnloadSoundAlias(_voices[i].Sound);
            }
            _voiceCount = 0;
            Raylib.UnloadSound(Sound);
            NativeMemory.Free(_bytes);
            _bytes = null;
        }
    }

    private sealed class Voice(Sound sound)
    {
        public Sound Sound { get; } = sound;
        /// <summary>
        /// The player that last started this voice; it stays set after the sound ends, until
        /// another player takes the voice.
        /// </summary>
        public AudioPlayer? Owner { get; set; }
        public bool PausedByUs { get; set; }
    }

    /// <summary>What one player sounds: a music stream for its looping clip, or a sound alias for the rest.</summary>
    private sealed class Channel
    {
        private Music _music;
        private bool _hasMusic;
        private ClipData? _musicClip;
        private Sound _sound;
        private bool _hasSound;
        private ClipData? _soundClip;
        private bool _loop;
        /// <summary>
        /// Set by a successful Play and cleared by Stop. A sound that runs out by itself leaves it
        /// set, which is why IsPlaying also asks raylib.
        /// </summary>
        private bool _active;
        private bool _paused;

        public bool Muted { get; private set; }

        /// <summary>
        /// A paused clip counts as playing, although raylib itself would say it is not.
        /// </summary>
        public bool IsPlaying => _active && (_paused || (_loop ? Raylib.IsMusicStreamPlaying(_music) : Raylib.IsSoundPlaying(_sound)));

        public void Play(ClipData clip, bool loop)
        {
            // PlaySound rewinds a sound by itself; no stop first, which would only add a gap.
            var restart = !loop && _active && !_loop && _hasSound && _soundClip == clip;
            if (!restart)
            {
                // Must come before _loop is overwritten: Stop reads the old value to choose
                // between the music and the sound. Going from a looping clip to a plain one, it
                // has to stop the music.
                Stop();
            }
            _loop = loop;
            _paused = false;
            if (!clip.IsValid)
            {
                // Leaves the channel inactive, so IsPlaying is false for a clip that could not be
                // decoded.
                return;
            }
            if (loop)
            {
                // A stream is kept after Stop and reused when the same clip loops again. One that
                // failed to load is tried again at the next Play.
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
                // A newly loaded stream starts at full volume, so the player's mute has to be
                // applied again here.
                Raylib.SetMusicVolume(_music, Muted ? 0f : 1f);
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
                Raylib.SetSoundVolume(_sound, Muted ? 0f : 1f);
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
            // The music or sound is stopped but stays loaded, so playing the same clip again needs
            // no new load.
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
            // Both may be loaded at once, left from earlier plays, so both get the volume
            // whichever is in use.
            if (_hasMusic)
            {
                Raylib.SetMusicVolume(_music, muted ? 0f : 1f);
            }
            if (_hasSound)
            {
                Raylib.SetSoundVolume(_sound, muted ? 0f : 1f);
            }
        }

        public void SetPaused(bool paused)
        {
            // An inactive channel is skipped, so resuming the device cannot bring back a clip that
            // was stopped.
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

        public void Update()
        {
            if (_active && _loop && _hasMusic && !_paused)
            {
                Raylib.UpdateMusicStream(_music);
            }
        }

        public void Unload()
        {
            // Stops first, while _hasMusic and _hasSound still tell which one is in use; the
            // unloads clear them.
            Stop();
            UnloadMusic();
            UnloadSound();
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
}
