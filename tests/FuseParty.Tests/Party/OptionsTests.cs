/*
 * Checks the options screen and what its settings do in play. A test runs a ScreenFixture to the
 * menu, changes a setting by pressing the screen's buttons or through OptionsManager, and then
 * looks at the sound, the display or a round being played. The reduced motion tests set the option
 * before starting the stage, then compare camera shake, blast size, edge glow and confetti with it
 * on and off. The first test uses a data folder across two runs and removes it itself.
 */
using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Animation;
using FuseParty.Tests.Release;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Party;

public sealed class OptionsTests
{
    [Fact]
    public void OptionsApplyAtOnceAndSurviveARestartWithoutTouchingTheSavedProgress()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-options-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            using (var f = new ScreenFixture(dataDir: dataDir, preferences: new Dictionary<string, int> { ["Latest"] = 4 }))
            {
                f.RunToMenu();
                // Taken before any option is touched and compared after the presses, so a setting
                // written into the saved progress would show as a difference.
                var before = File.ReadAllBytes(f.PreferencePath);
                f.Press(f.Menu.options!);
                var options = f.Ui.uiOptions!;
                Assert.True(ScreenFixture.Shown(f.Ui.UIOptions));

                // Each press takes a tenth off: two bring the music to 0.8, and the single one
                // below brings the effects to 0.9.
                f.Press(options.musicLess!);
                f.Press(options.musicLess!);
                f.Press(options.effectsLess!);
                f.Press(options.reducedMotion!);
                f.Press(options.fullScreen!);

                // The volumes are compared to three decimal places, since steps of a tenth are not
                // exact in a float.
                Assert.Equal(0.8f, f.Audio.audioSourceBGM!.Volume, 3);
                Assert.Equal(0.9f, f.Audio.audioSourceSFX!.Volume, 3);
                Assert.True(f.Scene.Display.ReducedMotion);
                Assert.True(f.Scene.Display.FullScreen);
                Assert.Equal("Music: 80%", options.musicText!.Text);
                Assert.Equal(before, File.ReadAllBytes(f.PreferencePath));

                // One back press must close just the options. If the menu behind them took it too,
                // the question about leaving would be open.
                f.Back();
                Assert.False(ScreenFixture.Shown(f.Ui.UIOptions), "back closes the options");
                Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
                Assert.False(ScreenFixture.Shown(f.Ui.UILeave), "the same back press does not also ask to quit");
            }
            // The first fixture is disposed by now and no option is pressed in this run, so the
            // values must come from the folder.
            using var again = new ScreenFixture(dataDir: dataDir);
            again.RunToMenu();
            Assert.Equal(0.8f, again.Audio.audioSourceBGM!.Volume, 3);
            Assert.Equal(0.9f, again.Audio.audioSourceSFX!.Volume, 3);
            Assert.True(again.Scene.Display.ReducedMotion);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void TheOptionsSoundSwitchIsTheMenusOwnToggle()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Press(f.Menu.options!);
        f.Press(f.Ui.uiOptions!.sound!);

        // The switch changes the menu's own Mute value in the preferences, where 1 means silent,
        // so the music source, the menu's flag and the label all have to agree.
        Assert.Equal(1, f.Scene.Preferences.GetInt("Mute", 0));
        Assert.True(f.Audio.audioSourceBGM!.Mute);
        Assert.False(f.Menu.isSound);
        Assert.Equal("Sound: off", f.Ui.uiOptions.soundText!.Text);
    }

    [Fact]
    public void TheOptionsScreenShowsTheVersionTheBuildPropertiesSet()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Press(f.Menu.options!);

        var line = f.Ui.uiOptions!.versionText!;
        Assert.True(line.SceneObject.ActiveInHierarchy, "the version line is hidden");
        // The expected number comes from the repository, so the test follows a new version without
        // being edited.
        Assert.Equal("Version " + Repository.Version, line.Text);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ReducedMotionKeepsTheCameraStillWhenABombGoesOff(bool reduced, bool shakes)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        OptionsManager.Instance!.SetReducedMotion(reduced);
        f.StartFromMenu();
        f.TapThroughCountdown();
        var camera = f.Resources.mainCamera!;

        // The 500 ms vibration marks the explosion whether or not the camera shakes, so with
        // reduced motion the wait still ends at the blast and not at its limit.
        f.Host.RunUntil(() => camera.CurrentState == "Shake" || f.Scene.Vibrator.Latest is { Milliseconds: 500 }, 3000, "the first explosion");

        Assert.Equal(shakes, camera.CurrentState == "Shake");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReducedMotionMakesTheBlastSmallerAndLightsNoEdgeGlowForItsVibration(bool reduced)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        OptionsManager.Instance!.SetReducedMotion(reduced);
        // Made before the round starts, so it is there to follow the vibration when the bomb goes
        // off.
        var glow = new VibrationPulse(f.Scene);
        f.StartFromMenu();
        f.TapThroughCountdown();

        f.Host.RunUntil(() => f.Scene.Vibrator.Latest is { Milliseconds: 500 }, 3000, "the first explosion");

        // Exactly one blast may be active. The pattern also passes over null entries in the array.
        var blast = Assert.Single(f.Resources.explosion, e => e is { ActiveInHierarchy: true })!;
        if (reduced)
        {
            Assert.True(blast.Transform.LocalScale.X < 1f, $"the blast is drawn at {blast.Transform.LocalScale}");
            // The explosion still asks for its vibration, which is what the wait above looked for,
            // but the glow must stay at zero.
            Assert.Equal(0f, glow.CurrentStrength());
        }
        else
        {
            Assert.Equal(Vector3.One, blast.Transform.LocalScale);
            Assert.True(glow.CurrentStrength() > 0f, "the explosion's vibration lights no glow");
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ReducedMotionEndsAStageWithoutConfetti(bool reduced, bool confetti)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        OptionsManager.Instance!.SetReducedMotion(reduced);
        f.StartFromMenu();
        f.TapThroughCountdown();

        // The round's last bomb goes off at the human: the stage is lost.
        f.Stage.usedPlayer[0].SetActive(false);
        // Sets the bomb off directly instead of waiting for it, and the round is over as soon as
        // the call returns.
        f.Stage.bomb[f.Stage.currBomb].GetComponent<Ball>()!.Explode();
        Assert.False(f.Game.isGameplay);

        // Checked before more frames run, at the moment the stage ends; the result screen has to
        // follow with confetti or without.
        Assert.Equal(confetti, ScreenFixture.Shown(f.Resources.confetti));
        f.Host.RunUntil(() => ScreenFixture.Shown(f.Ui.UIResult), 300, "the result screen");
    }

    [Fact]
    public void BackOnTheOptionsOverThePauseScreenLeavesPlayPaused()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        // During play, back opens the pause screen; from there the options are opened on top of
        // it.
        f.Back();
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause));
        f.Press(f.Ui.uiPause!.options!);

        // This press belongs to the options alone. Had the pause screen taken it as well, play
        // would go on, so the stopped clock is checked along with the screens.
        f.Back();

        Assert.False(ScreenFixture.Shown(f.Ui.UIOptions));
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause), "the pause screen is still there");
        Assert.False(f.Game.isGameplay);
        Assert.Equal(0f, f.Scene.Clock.TimeScale);
    }
}
