using FuseParty.Host.Audio;
using Raylib_cs;

namespace FuseParty.Audio;

/// <summary>
/// A read-only look at what <see cref="RaylibAudioDevice"/> handed to raylib. raylib cannot be asked
/// for a sound's volume, so volumes are the ones the device last applied; whether a stream or a
/// voice is sounding, and how far a stream has played, are raylib's own answers.
/// </summary>
internal sealed class AudioDeviceProbe(RaylibAudioDevice device)
{
    /// <summary>The volume applied to the player's music stream or sound, or null before it played anything.</summary>
    public float? ChannelVolume(AudioPlayer player) => device.FindChannel(player)?.AppliedVolume;

    /// <summary>The volumes applied to every voice that the player started last, across all clips.</summary>
    public List<float> VoiceVolumes(AudioPlayer player)
    {
        var volumes = new List<float>();
        foreach (var clip in device.Clips)
        {
            for (var i = 0; i < clip.VoiceCount; i++)
            {
                if (clip.VoiceAt(i).Owner == player)
                {
                    volumes.Add(clip.VoiceAt(i).Volume);
                }
            }
        }
        return volumes;
    }

    /// <summary>False while the player's music stream is paused, stopped or missing.</summary>
    public bool MusicStreamPlaying(AudioPlayer player) => device.FindChannel(player) is { MusicStreamPlaying: true };

    /// <summary>Seconds of the player's music stream played so far (it wraps when the track loops).</summary>
    public float MusicTimePlayed(AudioPlayer player) => device.FindChannel(player)?.MusicTimePlayed ?? 0f;

    /// <summary>Voices of the clip that raylib reports sounding now.</summary>
    public int VoicesSounding(AudioClip clip) => Count(clip, v => Raylib.IsSoundPlaying(v.Sound));

    /// <summary>Voices of the clip held by the global pause, waiting to go on where they stood.</summary>
    public int VoicesHeldByPause(AudioClip clip) => Count(clip, v => v.HeldByPause);

    private static int Count(AudioClip clip, Func<Voice, bool> match)
    {
        if (clip.DeviceHandle is not ClipVoices voices)
        {
            return 0;
        }
        var n = 0;
        for (var i = 0; i < voices.VoiceCount; i++)
        {
            if (match(voices.VoiceAt(i)))
            {
                n++;
            }
        }
        return n;
    }
}
