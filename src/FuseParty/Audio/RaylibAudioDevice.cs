using FuseParty.Host.Audio;
using FuseParty.Host.Logging;
using Raylib_cs;

namespace FuseParty.Audio;

/// <summary>
/// Sound through raylib's mixer, on the window thread. Each player gets a channel for what it plays
/// (<see cref="PlayerChannel"/>); one-shots come from the clip's own voices (<see cref="ClipVoices"/>),
/// which remember their player so that its mute and stop reach them too. Without an output device
/// every call is a no-op and the players keep their own record.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly HostLog _log;
    private readonly Dictionary<AudioPlayer, PlayerChannel> _channels = new();
    private readonly List<PlayerChannel> _channelList = new();
    private readonly List<ClipVoices> _clips = new();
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
        Probe = new AudioDeviceProbe(this);
    }

    public bool IsReady { get; }

    /// <summary>What the device handed to raylib, for tests and the development build; changes nothing.</summary>
    public AudioDeviceProbe Probe { get; }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
            {
                return;
            }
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
                _clips[i].SetPaused(value);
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
        channel.Play(VoicesOf(clip), loop);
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
        var voice = VoicesOf(clip).NextVoice();
        voice.Owner = player;
        voice.SetVolume(ChannelOf(player).EffectiveVolume);
        Raylib.PlaySound(voice.Sound);
        if (_paused)
        {
            Raylib.PauseSound(voice.Sound);
            voice.HeldByPause = true;
        }
    }

    public void Stop(AudioPlayer player)
    {
        if (!IsReady)
        {
            return;
        }
        // A player that only ever sounded one-shots has no channel, but its voices still stop.
        if (_channels.TryGetValue(player, out var channel))
        {
            channel.Stop();
        }
        for (var i = 0; i < _clips.Count; i++)
        {
            _clips[i].StopVoicesOf(player);
        }
    }

    /// <summary>Muting keeps everything running at volume 0: the music goes on where it is, silently.</summary>
    public void SetMuted(AudioPlayer player, bool muted)
    {
        if (!IsReady)
        {
            return;
        }
        var channel = ChannelOf(player);
        channel.SetMuted(muted);
        for (var i = 0; i < _clips.Count; i++)
        {
            _clips[i].SetVolumeOf(player, channel.EffectiveVolume);
        }
    }

    /// <summary>The options' loudness: the channel and every voice of the player sounding now take it at once.</summary>
    public void SetVolume(AudioPlayer player, float volume)
    {
        if (!IsReady)
        {
            return;
        }
        var channel = ChannelOf(player);
        channel.SetVolume(volume);
        for (var i = 0; i < _clips.Count; i++)
        {
            _clips[i].SetVolumeOf(player, channel.EffectiveVolume);
        }
    }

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

    internal PlayerChannel? FindChannel(AudioPlayer player) => _channels.GetValueOrDefault(player);

    internal IReadOnlyList<ClipVoices> Clips => _clips;

    private PlayerChannel ChannelOf(AudioPlayer player)
    {
        if (!_channels.TryGetValue(player, out var channel))
        {
            channel = new PlayerChannel();
            _channels.Add(player, channel);
            _channelList.Add(channel);
        }
        return channel;
    }

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (clip.DeviceHandle is ClipVoices data)
        {
            return data;
        }
        data = new ClipVoices(clip);
        if (!data.IsValid)
        {
            _log.Warning($"The sound '{clip.Name}' could not be decoded; it plays silently.");
        }
        clip.DeviceHandle = data;
        _clips.Add(data);
        return data;
    }
}
