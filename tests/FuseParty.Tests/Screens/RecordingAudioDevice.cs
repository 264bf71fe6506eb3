using FuseParty.Host.Audio;

namespace FuseParty.Tests.Screens;

/// <summary>A sound device that plays nothing and writes down every call it gets, in order.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public List<(string Call, AudioPlayer Player, bool Muted)> Calls { get; } = new();

    public bool IsReady => false;
    public bool Paused { get; set; }

    public void Play(AudioPlayer player, AudioClip clip, bool loop) => Calls.Add(("play", player, false));
    public void PlayOneShot(AudioPlayer player, AudioClip clip) => Calls.Add(("oneshot", player, false));
    public void Stop(AudioPlayer player) => Calls.Add(("stop", player, false));
    public void SetMuted(AudioPlayer player, bool muted) => Calls.Add(("mute", player, muted));
    public bool IsPlaying(AudioPlayer player) => false;

    /// <summary>What the device was last told about the player's mute, or null if never.</summary>
    public bool? MutedOf(AudioPlayer player) => Calls.LastOrDefault(c => c.Call == "mute" && c.Player == player) is { Call: not null } c ? c.Muted : null;

    public int IndexOf(string call, AudioPlayer player) => Calls.FindIndex(c => c.Call == call && c.Player == player);
}
