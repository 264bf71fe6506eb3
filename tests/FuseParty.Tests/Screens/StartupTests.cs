/*
 * Checks the start-up sequence: the order and length of the loading parts, the moment the music
 * starts, the pooled objects, and the arena that stands behind the menu. Two tests step the frames
 * themselves until the main menu shows, so they can watch what happens on the way; the others use
 * RunToMenu and look at the result. LoadingProbe sits in the scene as a physics step and notes the
 * tick at which each part ended. The timing test compares these notes with running totals of the
 * expected loads.
 */
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>From the scene's first frame to the main menu with music.</summary>
public sealed class StartupTests
{
    /// <summary>Template loads of the stage builder: two contestants, four bombs, two arenas and the tunnel.</summary>
    private const int StageBuilderLoads = 9;

    [Fact]
    public void MusicStartsWithTheMenuAndEveryCopyIsInPlaceForAnImmediateStart()
    {
        using var f = new ScreenFixture();
        var frames = 0;
        while (!ScreenFixture.Shown(f.Ui.UIMainmenu))
        {
            // The player does not exist during the first part of loading, so null is accepted.
            // Once it is there, it must neither be playing nor have been started.
            var music = f.Audio.audioSourceBGM;
            Assert.True(music is null || (music.PlayCount == 0 && !music.IsPlaying), $"music before the menu, frame {frames}");
            f.Host.StepFrame();
            // Limits the wait, so that a start-up that gets stuck fails the test instead of
            // hanging it.
            Assert.True(++frames < 1000, "the main menu never came up");
        }

        Assert.False(ScreenFixture.Shown(f.Ui.UILoad), "the loading overlay is gone when the menu is up");
        var bgm = f.Audio.audioSourceBGM!;
        Assert.Equal(1, bgm.PlayCount);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Loop);
        Assert.NotNull(f.Audio.BGMClip[0]);
        Assert.Same(f.Audio.BGMClip[0], bgm.LastPlayed);

        Assert.Equal(4, f.Stage.player.Count);
        Assert.Equal(10, f.Stage.ai.Count);
        Assert.Equal(8, f.Stage.bomb.Count);
        // 4 + 10 + 8 = 22, so the count after Distinct shows that no object stands in two of the
        // pools or twice in one.
        Assert.Equal(22, f.Stage.player.Concat(f.Stage.ai).Concat(f.Stage.bomb).Distinct().Count());

        // The press lands in the very next frame, the first in which the menu can be used.
        f.Press(f.Menu.start!);
        // Row 0 describes stage 1, the stage a first launch plays. Its player and AI numbers must
        // add up to the contestants in use.
        var row = JsonLoader.Instance!.stageJson[0];
        Assert.Equal(row.totalPlayer + row.totalAI, f.Stage.usedPlayer.Count);
        Assert.All(f.Stage.usedPlayer, c => Assert.True(c.ActiveInHierarchy));
        Assert.True(ScreenFixture.Shown(f.Ui.UITutorial));
    }

    [Fact]
    public void LoadingTakesOnePhysicsTickPerLoadThenTheFade()
    {
        using var f = new ScreenFixture();
        // Added before the first frame is stepped, because a probe that joined later could miss
        // the end of an early part.
        var probe = new SceneObject("LoadingProbe").AddComponent<LoadingProbe>();
        f.Scene.Add(probe.SceneObject);

        double fadeTime = -1;
        while (!ScreenFixture.Shown(f.Ui.UIMainmenu))
        {
            f.Host.StepFrame();
            // The negative start value makes this record only the first frame in which the fade is
            // seen.
            if (fadeTime < 0 && f.Ui.uiLoad?.anim?.CurrentState == "LoadingFade")
            {
                fadeTime = f.Host.Clock.GameTime;
            }
            Assert.True(f.Host.Clock.FrameCount < 1000, "the main menu never came up");
        }

        // Nine screen templates, then the tenth template, the tile, once for each of the fifty tiles with a tick after each.
        var screens = 9 + (2 * 50);
        var playState = 2 + StageBuilderLoads;
        const int audio = 6;
        const int effects = 20;
        // The parts load one after another, so each expected tick is the sum so far: 9 + 100 = 109
        // for the screens, plus 11 gives 120, plus 6 gives 126, plus 20 gives 146.
        Assert.Equal(screens, probe.ScreensDone);
        Assert.Equal(screens + playState, probe.PlayStateDone);
        Assert.Equal(screens + playState + audio, probe.AudioDone);
        Assert.Equal(screens + playState + audio + effects, probe.FadeStarted);

        // 0.2 s of 0.02 s ticks, plus what the frame in which the wait ends rounds it up by.
        var ticksToMenu = f.Host.Clock.PhysicsTickCount;
        var fadeTicks = ticksToMenu - probe.FadeStarted;
        // 0.2 / 0.02 gives 10 ticks, and the upper end leaves two more for the rounding up to
        // whole frames.
        Assert.InRange(fadeTicks, 10, 12);
        var waited = f.Host.Clock.GameTime - fadeTime;
        // The wait can end only on a frame, so it may run up to one frame over. The 1e-6 on both
        // sides absorbs floating-point error.
        Assert.InRange(waited, 0.2 - 1e-6, 0.2 + f.Host.Options.FrameTime + 1e-6);
        Assert.True(f.Resources.StartupDone);
        Console.WriteLine($"start-up to the main menu: {ticksToMenu} physics ticks, {f.Host.Clock.FrameCount} frames, {f.Host.Clock.GameTime:F3} s game time");
    }

    [Fact]
    public void AFirstLaunchStartsAtStageOneWithNoStarsInFrontOfStageOnesArena()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();

        Assert.Equal(1, f.Game.level);
        Assert.Equal(1, f.Game.GetLatestStage());
        // Stars for each of the fifty stages.
        Assert.Equal(50, f.Game.star.Length);
        Assert.All(f.Game.star, s => Assert.Equal(0, s));
        Assert.Equal(0, f.Stage.LastRowIndex);
        AssertArenaOfRow(f, JsonLoader.Instance!.stageJson[0]);
        // The contestants are already created but must stay inactive, or they would stand in the
        // arena behind the menu.
        Assert.All(f.Stage.player.Concat(f.Stage.ai), c => Assert.False(c.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(50)]
    [InlineData(64)]
    public void FromStageFiftyOnTheArenaBehindTheMenuIsARandomRows(int latest)
    {
        // One draw cannot show that the row is random, so the rows of eight seeds are collected in
        // a set; two different ones are enough to pass.
        var rows = new HashSet<int>();
        for (var seed = 1; seed <= 8; seed++)
        {
            // Declared inside the loop, so each fixture is disposed before the next seed builds
            // its own.
            using var f = new ScreenFixture(seed, preferences: new Dictionary<string, int> { ["Latest"] = latest, ["level"] = latest });
            f.RunToMenu();
            Assert.Equal(latest, f.Game.level);
            Assert.Equal(latest, f.Stage.level);
            // The stage number may be 64, but the row index must stay within the fifty rows, 0 to
            // 49.
            Assert.InRange(f.Stage.LastRowIndex, 0, 49);
            AssertArenaOfRow(f, JsonLoader.Instance!.stageJson[f.Stage.LastRowIndex]);
            rows.Add(f.Stage.LastRowIndex);
        }
        Assert.True(rows.Count > 1, "eight seeds all drew the same row");
    }

    [Fact]
    public void StageFortyNineIsTheLastFixedRow()
    {
        // Only "Latest" is stored. The arena follows it, with row 48 for stage 49, while the
        // current level has no stored value and stays at 1.
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = 49 });
        f.RunToMenu();
        Assert.Equal(48, f.Stage.LastRowIndex);
        Assert.Equal(1, f.Game.level);
    }

    /// <summary>
    /// Arena types count from 1 and the array from 0, so type 1 means environment[0]. Checking each
    /// entry also makes sure that the other arenas are off.
    /// </summary>
    private static void AssertArenaOfRow(ScreenFixture f, StageJson row)
    {
        for (var i = 0; i < f.Stage.environment.Length; i++)
        {
            Assert.Equal(i == row.typeArena - 1, f.Stage.environment[i]!.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Notes at which physics tick each loading part ended. A part that ends in tick N is seen by
    /// this step at tick N + 1: the steps run before the tick's waiting tasks.
    /// </summary>
    private sealed class LoadingProbe : Component, IPhysicsStep
    {
        /// <summary>
        /// In each of these fields -1 means that the part has not been seen to end. The checks in
        /// PhysicsStep rely on it to write a field only once.
        /// </summary>
        public long ScreensDone = -1;
        public long PlayStateDone = -1;
        public long AudioDone = -1;
        public long FadeStarted = -1;

        public void PhysicsStep()
        {
            // Takes off the tick of delay described above: a part that ends in tick 109 is noticed
            // at 110 and stored as 109.
            var ended = Scene.Clock.PhysicsTickCount - 1;
            // Both instances can still be null in early ticks, so the checks below use
            // null-conditional access and simply try again at the next tick.
            var ui = UIManager.Instance;
            var audio = AudioManager.Instance;
            // Each part is judged finished by something that appears at its end: the pause screen
            // for the screens, the music player for the play state, and the first music clip for
            // the audio.
            if (ScreensDone < 0 && ui?.uiPause is not null)
            {
                ScreensDone = ended;
            }
            if (PlayStateDone < 0 && audio?.audioSourceBGM is not null)
            {
                PlayStateDone = ended;
            }
            if (AudioDone < 0 && audio?.BGMClip[0] is not null)
            {
                AudioDone = ended;
            }
            // The fade begins when the last loads are done, so its first sighting also marks the
            // end of the effects.
            if (FadeStarted < 0 && ui?.uiLoad?.anim?.CurrentState == "LoadingFade")
            {
                FadeStarted = ended;
            }
        }
    }
}
