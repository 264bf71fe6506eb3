/*
 * Follows the sound toggle from the menu's button through the stored "Mute" preference to the
 * audio players and the sound device. Tests of a restart build two fixtures one after the other on
 * the same data folder, so the second reads what the first stored. Most checks look at the
 * fixture's own audio state; one test records the calls to the device, and another plays a burst
 * of effects through raylib's mixer. The folder belongs to the test instance, which creates it in
 * the constructor and deletes it in Dispose.
 */
using FuseParty.Audio;
using FuseParty.Game.Audio;
using FuseParty.Host.Logging;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Screens;

/// <summary>The sound toggle, the stored mute across a restart, and effects that overlap.</summary>
// One of them opens raylib's real mixer, which the test process holds only once.
[Collection(RaylibInProcess.Name)]
public sealed class SoundSettingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and a mute stored
    /// by one cannot reach another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-sound-" + Guid.NewGuid().ToString("N"));

    public SoundSettingTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the fixtures that worked in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AFirstRunIsAudibleAndTheToggleShowsSoundOn()
    {
        using var f = new ScreenFixture(dataDir: _folder);
        f.RunToMenu();

        Assert.True(f.Menu.isSound);
        // Index 0 of both sprite arrays is the look with sound on, and index 1 the muted look.
        Assert.Same(f.Menu.soundSprite[0], f.Menu.soundImage!.Sprite);
        Assert.Same(f.Menu.soundSpriteState[0], f.Menu.sound!.Sprites);
        Assert.False(f.Audio.audioSourceBGM!.Mute);
        Assert.False(f.Audio.audioSourceSFX!.Mute);
    }

    [Fact]
    public void TheSoundButtonShowsALoudspeakerThatSendsOutWavesOnlyWhileTheSoundIsOn()
    {
        using var f = new ScreenFixture(dataDir: _folder);
        f.RunToMenu();
        var icon = f.Menu.soundImage!;
        // Keeps only the commands that the sound icon itself produced, so shapes drawn by the rest
        // of the menu cannot be counted. The list is built anew at each call, which lets the test
        // compare before and after the press.
        List<UiDrawCommand> Drawn() => f.Canvas.BuildDrawList(540, 960).Commands.ToArray().Where(c => ReferenceEquals(c.Source, icon)).ToList();
        // The loudspeaker is recognised by its two parts: a rectangle and a star with three
        // points, which makes a triangle.
        static bool Speaker(List<UiDrawCommand> c) =>
            c.Any(d => d.Shape == SpriteShape.Rectangle) && c.Any(d => d.Shape == SpriteShape.Star && d.Points == 3);
        // A wave is an open arc, so the sweep must lie strictly between 0 and 180 degrees; a full
        // ring does not count.
        static int Waves(List<UiDrawCommand> c) => c.Count(d => d.Shape == SpriteShape.Ring && d.Sweep is > 0f and < 180f);

        var on = Drawn();
        Assert.True(Speaker(on));
        Assert.Equal(2, Waves(on));

        f.Press(f.Menu.sound!);
        var off = Drawn();
        Assert.True(Speaker(off));
        Assert.Equal(0, Waves(off));
    }

    [Fact]
    public void MutingIsStoredAndTheNextLaunchIsSilentFromTheStartWithTheMutedLook()
    {
        // The block disposes the first fixture before the second opens the same folder, as closing
        // and starting the game again would.
        using (var first = new ScreenFixture(dataDir: _folder))
        {
            first.RunToMenu();
            var music = first.Audio.audioSourceBGM!;
            first.Press(first.Menu.sound!);

            Assert.Equal(1, first.Scene.Preferences.GetInt("Mute", 0));
            Assert.True(music.Mute);
            Assert.True(first.Audio.audioSourceSFX!.Mute);
            Assert.False(first.Menu.isSound);
            Assert.Same(first.Menu.soundSprite[1], first.Menu.soundImage!.Sprite);
            Assert.Same(first.Menu.soundSpriteState[1], first.Menu.sound!.Sprites);
            // Muting silences without stopping: the music runs on where it was.
            Assert.True(music.IsPlaying);
            Assert.Equal(1, music.PlayCount);
        }

        using var second = new ScreenFixture(seed: 2, dataDir: _folder);
        // Stops as soon as the music clip is loaded, which is before the menu starts the music.
        // Running straight to the menu would not show whether the mute came in time.
        second.Host.RunUntil(() => second.Audio.BGMClip[0] is not null, 1000, "the audio loading");
        Assert.True(second.Audio.audioSourceBGM!.Mute, "the music player is muted before the music starts");
        Assert.True(second.Audio.audioSourceSFX!.Mute);
        second.RunToMenu();
        Assert.True(second.Audio.audioSourceBGM.Mute);
        Assert.False(second.Menu.isSound);
        Assert.Same(second.Menu.soundSprite[1], second.Menu.soundImage!.Sprite);
        Assert.Same(second.Menu.soundSpriteState[1], second.Menu.sound!.Sprites);
    }

    [Fact]
    public void TwoClicksOnTheToggleReturnToTheFirstLookAndStoreZero()
    {
        using var f = new ScreenFixture(dataDir: _folder);
        f.RunToMenu();
        var buttonSounds = f.Audio.audioSourceSFX!.OneShotCount;

        f.Press(f.Menu.sound!);
        f.Press(f.Menu.sound!);

        // The default of 5 shows that a zero was really stored: a missing key would return 5 and
        // fail.
        Assert.Equal(0, f.Scene.Preferences.GetInt("Mute", 5));
        Assert.True(f.Menu.isSound);
        Assert.Same(f.Menu.soundSprite[0], f.Menu.soundImage!.Sprite);
        Assert.False(f.Audio.audioSourceBGM!.Mute);
        Assert.False(f.Audio.audioSourceSFX.Mute);
        Assert.Equal(1, f.Audio.audioSourceBGM.PlayCount);
        // The count has not moved after two presses, so the toggle plays no button sound, even on
        // the press that turns the sound back on.
        Assert.Equal(buttonSounds, f.Audio.audioSourceSFX.OneShotCount);
    }

    [Fact]
    public void TheMenusToggleAndTheStoredMuteReachTheSoundDevice()
    {
        var device = new RecordingAudioDevice();
        using (var first = new ScreenFixture(dataDir: _folder, audio: device))
        {
            first.RunToMenu();
            var music = first.Audio.audioSourceBGM!;
            var effects = first.Audio.audioSourceSFX!;

            first.Press(first.Menu.sound!);
            Assert.True(device.MutedOf(music));
            Assert.True(device.MutedOf(effects));

            first.Press(first.Menu.sound!);
            Assert.False(device.MutedOf(music));
            Assert.False(device.MutedOf(effects));
            // A third press leaves the sound muted, so that the second launch has a stored mute to
            // find.
            first.Press(first.Menu.sound!);
        }

        var second = new RecordingAudioDevice();
        using var f = new ScreenFixture(seed: 2, dataDir: _folder, audio: second);
        f.RunToMenu();
        var bgm = f.Audio.audioSourceBGM!;
        Assert.True(second.MutedOf(bgm));
        Assert.True(second.MutedOf(f.Audio.audioSourceSFX!));
        // The mute must reach the device before the first play call. FindIndex gives -1 when there
        // was no such mute, which the lower bound of 0 rejects. With play at index 9, the mute may
        // be anywhere from 0 to 8.
        var mutedAt = second.Calls.FindIndex(c => c.Call == "mute" && c.Player == bgm && c.Muted);
        Assert.InRange(mutedAt, 0, second.IndexOf("play", bgm) - 1);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void AStoredValueOtherThanOneCountsAsSoundOn(int stored)
    {
        // Only a stored 1 mutes; other numbers, such as these on either side of the valid pair,
        // leave the sound on.
        using var f = new ScreenFixture(dataDir: _folder, preferences: new Dictionary<string, int> { ["Mute"] = stored });
        f.RunToMenu();

        Assert.True(f.Menu.isSound);
        Assert.False(f.Audio.audioSourceBGM!.Mute);
    }

    [Fact]
    public void EffectsInOneFrameAllPlayOverTheMusicOnTheRealMixer()
    {
        PacedAudioOutput.Use();
        var deviceLog = new MemoryLogSink();
        var log = new HostLog();
        log.AddSink(deviceLog);
        // Declared before the fixture because using declarations are disposed in reverse order:
        // the fixture that plays through the device goes first, then the device.
        using var device = new RaylibAudioDevice(log);
        using var f = new ScreenFixture(dataDir: Path.Combine(_folder, "data"), audio: device);
        f.RunToMenu();
        var sfx = f.Audio.audioSourceSFX!;
        var music = f.Audio.audioSourceBGM!;
        var before = sfx.OneShotCount;

        // Repeats THROW and EXPLODE so that the same clip overlaps itself as well as others. The
        // last entry is the one LastPlayed must name below.
        SFX[] burst = { SFX.THROW, SFX.THROW, SFX.EXPLODE, SFX.THROW, SFX.BUTTON, SFX.EXPLODE };
        // No frame is stepped inside the loop, so all six effects fall into the same frame.
        foreach (var effect in burst)
        {
            f.Audio.PlaySound(effect);
        }
        f.Host.StepFrame();
        device.Update();

        Assert.Equal(before + burst.Length, sfx.OneShotCount);
        Assert.False(sfx.IsPlaying, "effects are one-shots; none takes over the player");
        Assert.Same(f.Audio.SFXClip[(int)SFX.EXPLODE], sfx.LastPlayed);
        Assert.True(device.IsReady);
        Assert.True(device.IsPlaying(music), "the music goes on under the effects");
        Assert.Equal(1, music.PlayCount);
        // A device may report trouble only in its log, so a warning or anything more severe also
        // fails the test.
        Assert.DoesNotContain(deviceLog.Lines, l => l.Level >= LogLevel.Warning);
    }
}
