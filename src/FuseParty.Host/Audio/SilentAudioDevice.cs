namespace FuseParty.Host.Audio;

/// <summary>No sound at all: every call does nothing and nothing is ever reported playing; the players keep their own record of what they were asked.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    public bool Paused { get; set; }
    public void Play(AudioPlayer player, AudioClip clip, bool loop) { }
    public void PlayOneShot(AudioPlayer player, AudioClip clip) { }
    public void Stop(AudioPlayer player) { }
    public void SetMuted(AudioPlayer player, bool muted) { }
    public bool IsPlaying(AudioPlayer player) => false;
}
