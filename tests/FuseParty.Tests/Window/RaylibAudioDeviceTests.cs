using System.Runtime.InteropServices;
using System.Text;
using FuseParty.Host.Audio;
using FuseParty.Host.Hosting;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>
/// Opens raylib's real mixer (no window needed). Test machines have no sound card, so ALSA is
/// pointed at its null output, which takes samples as a card would; everything above it is real.
/// </summary>
public sealed class RaylibAudioDeviceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-audio-" + Guid.NewGuid().ToString("N"));
    private readonly RaylibAudioDevice _device;
    private readonly HeadlessHost _host;
    private readonly MemoryLogSink _deviceLog = new();

    public RaylibAudioDeviceTests()
    {
        Directory.CreateDirectory(_folder);
        if (OperatingSystem.IsLinux())
        {
            var config = Path.Combine(_folder, "asound.conf");
            File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            // ALSA reads its configuration through the C library's environment, which .NET does not write to.
            _ = SetEnv("ALSA_CONFIG_PATH", config, 1);
        }
        var log = new HostLog();
        log.AddSink(_deviceLog);
        _device = new RaylibAudioDevice(log);
        _host = new HeadlessHost(
            new HostOptions { Seed = 1, DataDirectory = Path.Combine(_folder, "data"), QuietConsole = true, WriteLogFile = false },
            audio: _device);
    }

    public void Dispose()
    {
        _host.Dispose();
        _device.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void LoopingMusicPlaysPausesAndStops()
    {
        Assert.True(_device.IsReady, "the null output should open like a sound card");
        var player = AddPlayer(Tone("Music", 0.5f), loop: true);

        player.Play();
        FeedFrames(5);
        Assert.True(_device.IsPlaying(player));

        _device.Paused = true;
        FeedFrames(3);
        Assert.True(_device.IsPlaying(player), "a paused track is still the one playing");
        _device.Paused = false;
        FeedFrames(3);
        Assert.True(_device.IsPlaying(player));

        player.Stop();
        Assert.False(_device.IsPlaying(player));
        Assert.Equal(1, player.PlayCount);
    }

    [Fact]
    public void MuteKeepsTheClipPlaying()
    {
        var player = AddPlayer(Tone("Music", 0.5f), loop: true);
        player.Mute = true;

        player.Play();
        FeedFrames(3);
        Assert.True(_device.IsPlaying(player));

        player.Mute = false;
        FeedFrames(3);
        Assert.True(_device.IsPlaying(player));
    }

    [Fact]
    public void OneShotsOverlapAndLeaveThePlayersClipAlone()
    {
        var music = Tone("Music", 0.5f);
        var blip = Tone("Blip", 0.2f);
        var player = AddPlayer(music, loop: true);
        player.Play();

        for (var i = 0; i < 10; i++)
        {
            player.PlayOneShot(blip);
        }
        FeedFrames(3);

        Assert.True(_device.IsPlaying(player));
        Assert.Equal(10, player.OneShotCount);
        Assert.NotNull(blip.DeviceHandle);
    }

    [Fact]
    public void ANonLoopingClipPlaysAsASoundAndCanBeRestarted()
    {
        Assert.True(_device.IsReady, "the null output should open like a sound card");
        // ALSA's null output takes samples as fast as they come, so a short sound can be used up
        // before the next line runs; a long one stays playing.
        var player = AddPlayer(Tone("Win", 60f), loop: false);

        player.Play();
        Assert.True(_device.IsPlaying(player));
        player.Play();
        Assert.True(_device.IsPlaying(player));
        player.Stop();
        Assert.False(_device.IsPlaying(player));
    }

    [Fact]
    public void AClipThatIsNotAWaveIsReportedAndPlaysSilently()
    {
        var player = AddPlayer(new AudioClip("Broken", Encoding.ASCII.GetBytes("not a wave file at all"), 1f), loop: true);

        player.Play();
        FeedFrames(2);

        Assert.False(_device.IsPlaying(player));
        Assert.True(_deviceLog.Contains(LogLevel.Warning, "'Broken'"));
        Assert.True(player.IsPlaying, "the player still records what it was asked");
    }

    private AudioPlayer AddPlayer(AudioClip clip, bool loop)
    {
        var obj = new SceneObject("Audio");
        var player = obj.AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Loop = loop;
        _host.Scene.Add(obj);
        return player;
    }

    private void FeedFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _host.StepFrame();
            _device.Update();
        }
    }

    /// <summary>A sine tone as a 16-bit mono WAV file.</summary>
    private static AudioClip Tone(string name, float seconds, int rate = 22050)
    {
        var samples = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + (samples * 2));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(samples * 2);
            for (var i = 0; i < samples; i++)
            {
                w.Write((short)(MathF.Sin(i * 2f * MathF.PI * 440f / rate) * 8000f));
            }
        }
        return new AudioClip(name, stream.ToArray(), seconds);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
