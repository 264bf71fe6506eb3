using System.Runtime.InteropServices;
using FuseParty.Host.Audio;
using Raylib_cs;

namespace FuseParty.Audio;

/// <summary>
/// A decoded clip and its pool of one-shot voices: aliases of one sound, so repeats of the clip
/// overlap instead of cutting each other off. Its bytes stay in native memory for music streams.
/// </summary>
internal sealed unsafe class ClipVoices
{
    public const int MaxVoices = 8;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _voiceCount;
    private int _nextVoice;
    private byte* _bytes;

    public ClipVoices(AudioClip clip)
    {
        Length = clip.WavData.Length;
        // raylib's music stream reads the file from this memory as it plays, so it must not move or go away.
        _bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(Length, 1));
        clip.WavData.CopyTo(new Span<byte>(_bytes, Length));
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.WavData);
        Sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        IsValid = Raylib.IsSoundValid(Sound);
    }

    public Sound Sound { get; }
    public bool IsValid { get; }
    public int Length { get; }
    public int VoiceCount => _voiceCount;

    public Voice VoiceAt(int index) => _voices[index];

    public Music LoadMusic()
    {
        fixed (byte* type = ".wav\0"u8)
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _bytes, Length);
            music.Looping = true;
            return music;
        }
    }

    /// <summary>A voice that is free, or a new one while the pool has room, or else the oldest start.</summary>
    public Voice NextVoice()
    {
        for (var i = 0; i < _voiceCount; i++)
        {
            if (!_voices[i].HeldByPause && !Raylib.IsSoundPlaying(_voices[i].Sound))
            {
                return _voices[i];
            }
        }
        if (_voiceCount < _voices.Length)
        {
            return _voices[_voiceCount++] = new Voice(Raylib.LoadSoundAlias(Sound));
        }
        var voice = _voices[_nextVoice];
        _nextVoice = (_nextVoice + 1) % _voices.Length;
        Raylib.StopSound(voice.Sound);
        voice.HeldByPause = false;
        return voice;
    }

    public void SetPaused(bool paused)
    {
        for (var i = 0; i < _voiceCount; i++)
        {
            var voice = _voices[i];
            if (paused && Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PauseSound(voice.Sound);
                voice.HeldByPause = true;
            }
            else if (!paused && voice.HeldByPause)
            {
                Raylib.ResumeSound(voice.Sound);
                voice.HeldByPause = false;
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
                _voices[i].HeldByPause = false;
            }
        }
    }

    public void SetVolumeOf(AudioPlayer player, float volume)
    {
        for (var i = 0; i < _voiceCount; i++)
        {
            if (_voices[i].Owner == player)
            {
                _voices[i].SetVolume(volume);
            }
        }
    }

    public void Unload()
    {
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
