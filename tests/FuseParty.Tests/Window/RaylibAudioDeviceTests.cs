/*
 * Plays generated WAV clips through AudioPlayer components in a headless host's scene, with a real
 * RaylibAudioDevice behind them. Results are read at three depths: what the device says is
 * playing, the volumes and voice states its Probe reports, and the loudness MixMeter hears in the
 * final mix. A loudness check follows a fixed order: make the change, call Settle to forget what
 * was mixed before it, wait for some periods, then read Peak. The meter's state is static and the
 * mixer is one per process, so these tests share both and belong to the collection for in-process
 * raylib.
 */
using System.Text;
using FuseParty.Audio;
using FuseParty.Host.Audio;
using FuseParty.Host.Hosting;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// Opens raylib's real mixer (no window needed). Test machines have no sound card, so ALSA writes to
/// an output drained at a card's pace (<see cref="PacedAudioOutput"/>); everything above it is real,
/// and <see cref="MixMeter"/> listens to the final mix.
/// </summary>
[Collection(RaylibInProcess.Name)]
public sealed class RaylibAudioDeviceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-audio-" + Guid.NewGuid().ToString("N"));
    private readonly RaylibAudioDevice _device;
    private readonly HeadlessHost _host;
    private readonly MemoryLogSink _deviceLog = new();

    public RaylibAudioDeviceTests()
    {
        Directory.CreateDirectory(_folder);
        // The output has to be chosen before the device is made, because the device opens in its
        // constructor: IsReady is read straight afterwards.
        PacedAudioOutput.Use();
        var log = new HostLog();
        // Added before the device exists, so that warnings given while it opens are kept too.
        log.AddSink(_deviceLog);
        _device = new RaylibAudioDevice(log);
        if (_device.IsReady)
        {
            // Attached only when the mixer opened. Otherwise the tests that need sound fail on
            // their own IsReady check, with a message that says why.
            MixMeter.Attach();
        }
        _host = new HeadlessHost(
            new HostOptions { Seed = 1, DataDirectory = Path.Combine(_folder, "data"), QuietConsole = true, WriteLogFile = false },
            audio: _device);
    }

    /// <summary>
    /// Takes things down in reverse: the meter's callback leaves the mixer while the device is
    /// still open, the host goes before the device it plays through, and the folder goes last
    /// because the host's data directory lies inside it.
    /// </summary>
    public void Dispose()
    {
        if (_device.IsReady)
        {
            MixMeter.Detach();
        }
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
        // Pausing and resuming happen on the device, so they must not show up as further plays of
        // the player.
        Assert.Equal(1, player.PlayCount);
    }

    [Fact]
    public void MuteKeepsTheClipPlaying()
    {
        var player = AddPlayer(Tone("Music", 0.5f), loop: true);
        // Muted before the first Play, so the track has to start silently rather than not start at
        // all; otherwise unmuting would find nothing to bring back.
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

        // All ten are requested before a single frame runs, while the looping track is already
        // playing on the same player.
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
        // Long enough that a slow test machine is still inside it at the last line.
        var player = AddPlayer(Tone("Win", 5f), loop: false);

        player.Play();
        Assert.True(_device.IsPlaying(player));
        // Plays again while the first run is still sounding. No frame is stepped in this test, so
        // each call must take effect at once.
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

        // The device and the player give different answers here: nothing sounds on the device,
        // while the player keeps the state it was asked for.
        Assert.False(_device.IsPlaying(player));
        Assert.True(_deviceLog.Contains(LogLevel.Warning, "'Broken'"));
        Assert.True(player.IsPlaying, "the player still records what it was asked");
    }

    [Fact]
    public void MuteSilencesTheMusicAndEveryEffectAndUnmuteBringsThemBack()
    {
        Assert.True(_device.IsReady, "the paced output should open like a sound card");
        // The music loops and the hum lasts 8 s, so both should still be sounding once the muted
        // stretch has been measured.
        var music = AddPlayer(Level("Music", 2f, 0.1f), loop: true);
        // A player without a clip of its own, used only for one-shots.
        var effects = AddPlayer(null, loop: false);
        var hum = Level("Hum", 8f, 0.1f);
        music.Play();
        effects.PlayOneShot(hum);
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(5, Feed);
        var heard = MixMeter.Peak;
        Assert.True(heard >= MixMeter.Audible, "nothing was heard before muting");

        music.Mute = true;
        effects.Mute = true;
        Assert.Equal(0f, _device.Probe.ChannelVolume(music));
        Assert.Equal([0f], _device.Probe.VoiceVolumes(effects));
        MixMeter.Settle(Feed);
        // Requested while muted: not heard now, and not saved up for later.
        effects.PlayOneShot(hum);
        // One loud sample is enough to prove sound, but silence has to hold for every sample, so
        // the quiet stretches are measured over 20 periods instead of 5.
        MixMeter.WaitForPeriods(20, Feed);
        Assert.True(MixMeter.Peak < MixMeter.Audible, $"the mix is still {MixMeter.Peak} loud while muted");
        Assert.True(_device.Probe.MusicStreamPlaying(music), "muting stopped the music instead of silencing it");
        // The hum from before the mute and the one requested during it both run on at volume 0.
        Assert.Equal(2, _device.Probe.VoicesSounding(hum));

        music.Mute = false;
        effects.Mute = false;
        Assert.Equal(1f, _device.Probe.ChannelVolume(music));
        Assert.Equal([1f, 1f], _device.Probe.VoiceVolumes(effects));
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(5, Feed);
        // Only a lower bound: before the mute one hum sounded over the music, now two do, so the
        // mix may well be louder than it was.
        Assert.True(MixMeter.Peak >= heard * 0.9f, $"after unmuting the mix is {MixMeter.Peak}, before muting it was {heard}");
    }

    [Fact]
    public void AVolumeReachesTheMusicAndTheEffectsSoundingAndMuteStillSilencesThem()
    {
        Assert.True(_device.IsReady, "the paced output should open like a sound card");
        var music = AddPlayer(Level("Music", 2f, 0.1f), loop: true);
        var effects = AddPlayer(null, loop: false);
        var hum = Level("Hum", 8f, 0.1f);
        music.Play();
        effects.PlayOneShot(hum);
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(5, Feed);
        var full = MixMeter.Peak;

        music.Volume = 0.3f;
        effects.Volume = 0.3f;
        Assert.Equal(0.3f, _device.Probe.ChannelVolume(music));
        Assert.Equal([0.3f], _device.Probe.VoiceVolumes(effects));
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(5, Feed);
        var quiet = MixMeter.Peak;
        // At 0.3 the mix should fall to about a third of full, so the 0.6 limit leaves room to
        // spare, while the lower bound rules out plain silence.
        Assert.True(quiet >= MixMeter.Audible && quiet < full * 0.6f, $"at 0.3 the mix is {quiet}, at full volume {full}");

        // A one-shot started after the change comes at the new volume; mute still wins over it.
        effects.PlayOneShot(hum);
        Assert.Equal([0.3f, 0.3f], _device.Probe.VoiceVolumes(effects));
        music.Mute = true;
        effects.Mute = true;
        Assert.Equal(0f, _device.Probe.ChannelVolume(music));
        music.Mute = false;
        // Back to 0.3 and not to 1: muting must not overwrite the volume that was set.
        Assert.Equal(0.3f, _device.Probe.ChannelVolume(music));
    }

    [Fact]
    public void AMutedPlayerStaysSilentWhenItsVolumeChangesForVoicesSoundingAndVoicesStartedAfter()
    {
        Assert.True(_device.IsReady, "the paced output should open like a sound card");
        var music = AddPlayer(Level("Music", 2f, 0.1f), loop: true);
        var effects = AddPlayer(null, loop: false);
        var hum = Level("Hum", 8f, 0.1f);
        music.Play();
        effects.PlayOneShot(hum);
        music.Mute = true;
        effects.Mute = true;

        // The options screen moves the volumes while the sound is off.
        music.Volume = 0.5f;
        effects.Volume = 0.5f;
        Assert.Equal(0f, _device.Probe.ChannelVolume(music));
        Assert.Equal([0f], _device.Probe.VoiceVolumes(effects));
        effects.PlayOneShot(hum);
        // A second change after the second hum has started, so one voice has lived through both
        // changes and the other through only this one. Neither may become audible.
        effects.Volume = 0.7f;
        Assert.Equal([0f, 0f], _device.Probe.VoiceVolumes(effects));
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(20, Feed);
        Assert.True(MixMeter.Peak < MixMeter.Audible, $"the mix is {MixMeter.Peak} loud while muted");
        Assert.Equal(2, _device.Probe.VoicesSounding(hum));

        // Sound on again: everything comes back at the volume set while it was off.
        music.Mute = false;
        effects.Mute = false;
        Assert.Equal(0.5f, _device.Probe.ChannelVolume(music));
        // Both voices return at 0.7, the last volume set, whichever volume was in force when they
        // started.
        Assert.Equal([0.7f, 0.7f], _device.Probe.VoiceVolumes(effects));
    }

    [Fact]
    public void TheGlobalPauseHoldsTheMusicStreamAndLiftingItGoesOnWhereItStood()
    {
        Assert.True(_device.IsReady, "the paced output should open like a sound card");
        var music = AddPlayer(Level("Music", 3f, 0.1f), loop: true);
        music.Play();
        // The music has to be clearly past its beginning, or going on could not be told from
        // starting again.
        WaitUntil(() => _device.Probe.MusicTimePlayed(music) >= 0.3f, "the music to play 0.3 s");

        var played = _device.Probe.MusicTimePlayed(music);

        _device.Paused = true;
        Assert.False(_device.Probe.MusicStreamPlaying(music), "the stream still runs under the pause");
        var stoodAt = _device.Probe.MusicTimePlayed(music);
        // Time may pass between the two readings, so the position can be later than before the
        // pause but never earlier.
        Assert.True(stoodAt >= played, $"pausing took the music back from {played} s to {stoodAt} s");
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(20, Feed);
        Assert.True(MixMeter.Peak < MixMeter.Audible, $"the paused mix is {MixMeter.Peak} loud");
        // Compared exactly: Feed kept updating the device through the whole pause, and the
        // position must not have moved at all.
        Assert.Equal(stoodAt, _device.Probe.MusicTimePlayed(music));

        _device.Paused = false;
        Assert.True(_device.Probe.MusicStreamPlaying(music));
        // No reset is needed first. The peak was just shown to be below Audible, so reaching it
        // can only come from sound mixed after that.
        MixMeter.WaitForLevel(MixMeter.Audible, Feed);
        var goesOnAt = _device.Probe.MusicTimePlayed(music);
        Assert.True(goesOnAt >= stoodAt, $"the music started again at {goesOnAt} s instead of going on from {stoodAt} s");
    }

    [Fact]
    public void TheGlobalPauseHoldsAnEffectAndLiftingItGoesOnWhereItStood()
    {
        Assert.True(_device.IsReady, "the paced output should open like a sound card");
        var effects = AddPlayer(null, loop: false);
        // Louder as it goes on, so the level heard tells how far the effect has played.
        var swell = Ramp("Swell", 4f, 0.02f, 0.4f);
        effects.PlayOneShot(swell);
        // The meter is static, so its peak may still hold the level of an earlier test.
        MixMeter.Reset();
        // In the clip, 0.1 is reached after about 0.84 s, since 0.02 + 0.38 * 0.84 / 4 is about
        // 0.1.
        MixMeter.WaitForLevel(0.1f, Feed);

        _device.Paused = true;
        // Read once the pause is on. The swell only rises, so the peak so far is also the level it
        // stopped at.
        var stoodAt = MixMeter.Peak;
        Assert.Equal(0, _device.Probe.VoicesSounding(swell));
        // A held voice is counted apart from the sounding ones, which shows that it is waiting and
        // has not been dropped.
        Assert.Equal(1, _device.Probe.VoicesHeldByPause(swell));
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(20, Feed);
        Assert.True(MixMeter.Peak < MixMeter.Audible, $"the paused mix is {MixMeter.Peak} loud");

        _device.Paused = false;
        Assert.Equal(1, _device.Probe.VoicesSounding(swell));
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(5, Feed);
        // Started again it would be back near 0.02.
        Assert.True(MixMeter.Peak >= stoodAt * 0.95f, $"the effect came back at level {MixMeter.Peak}, it stood at {stoodAt}");
    }

    [Fact]
    public void TwoOneShotsOfOneClipInOneFrameSoundTogether()
    {
        Assert.True(_device.IsReady, "the paced output should open like a sound card");
        var effects = AddPlayer(null, loop: false);
        var hum = Level("Hum", 3f, 0.1f);
        effects.PlayOneShot(hum);
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(5, Feed);
        // The level of a single hum, the yardstick for the doubled one below.
        var one = MixMeter.Peak;
        effects.Stop();
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(5, Feed);
        // Silence here also makes sure that the first hum adds nothing to the measurement of the
        // next two.
        Assert.True(MixMeter.Peak < MixMeter.Audible, "stopping the player did not stop its effect");

        effects.PlayOneShot(hum);
        effects.PlayOneShot(hum);
        Assert.Equal(2, _device.Probe.VoicesSounding(hum));
        MixMeter.Settle(Feed);
        MixMeter.WaitForPeriods(5, Feed);
        // With one at 0.1 the pair must land between 0.18 and 0.22. Had the second request
        // restarted the first voice, the level would have stayed near 0.1.
        Assert.InRange(MixMeter.Peak, one * 1.8f, one * 2.2f);
    }

    /// <summary>
    /// Updates the device without stepping the scene, which keeps the music stream filled while a
    /// test waits on the mixer.
    /// </summary>
    private void Feed() => _device.Update();

    /// <summary>
    /// Checks the condition before anything else, then feeds and sleeps between tries. After 10 s
    /// it fails the test, naming what it waited for, instead of hanging.
    /// </summary>
    private void WaitUntil(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"waited 10 s for {what}");
            Feed();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Puts a new object with one player into the host's scene. The clip may be null for a player
    /// that is only given one-shots.
    /// </summary>
    private AudioPlayer AddPlayer(AudioClip? clip, bool loop)
    {
        var obj = new SceneObject("Audio");
        var player = obj.AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Loop = loop;
        _host.Scene.Add(obj);
        return player;
    }

    /// <summary>
    /// Unlike Feed, this also runs the scene's frames. The loop does not wait by itself, so the
    /// count is a number of frames and not a length of time.
    /// </summary>
    private void FeedFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _host.StepFrame();
            _device.Update();
        }
    }

    /// <summary>A sine tone as a 16-bit mono WAV file.</summary>
    private static AudioClip Tone(string name, float seconds) =>
        Wave(name, seconds, t => MathF.Sin(t * 2f * MathF.PI * 440f) * 0.25f);

    /// <summary>One steady level: two copies add up exactly, wherever each one is.</summary>
    private static AudioClip Level(string name, float seconds, float level) => Wave(name, seconds, _ => level);

    /// <summary>
    /// Rises in a straight line over the clip: Swell, from 0.02 to 0.4 in 4 s, stands at 0.21 after
    /// 2 s.
    /// </summary>
    private static AudioClip Ramp(string name, float seconds, float from, float to) =>
        Wave(name, seconds, t => from + ((to - from) * t / seconds));

    /// <summary>
    /// Builds a mono 16-bit PCM WAV in memory by calling sample with the time in seconds for each
    /// sample. Half a second at 22050 Hz gives 11025 samples and 22050 data bytes after a 44-byte
    /// header.
    /// </summary>
    private static AudioClip Wave(string name, float seconds, Func<float, float> sample, int rate = 22050)
    {
        var samples = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            // Written as raw bytes; BinaryWriter would put a length in front of a string and spoil
            // the tag.
            w.Write("RIFF"u8);
            // The RIFF size leaves out its own tag and size field: 36 header bytes plus the data,
            // so 22086 for half a second.
            w.Write(36 + (samples * 2));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            // The fields in order are PCM format, one channel, sample rate, bytes per second,
            // bytes per sample frame and bits per sample. The rate, the 2s and the 16 must change
            // together if the format does.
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
                // The value must stay within -1 to 1 to fit a 16-bit sample; 0.1 is stored as
                // 3276.
                w.Write((short)(sample((float)i / rate) * short.MaxValue));
            }
        }
        return new AudioClip(name, stream.ToArray(), seconds);
    }
}
