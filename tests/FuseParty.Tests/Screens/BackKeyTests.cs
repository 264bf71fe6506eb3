/*
 * Drives the game through a ScreenFixture and checks what the device's back key, or a move to the
 * background, does in each situation. A test makes its own fixture, runs to the main menu and goes
 * on only as far as it needs: StartFromMenu stops at the tutorial, one Tap starts the countdown,
 * and TapThroughCountdown goes on into play. The checks read three things that have to agree:
 * which screens are shown, the game's isGameplay flag and the clock's time scale. Where the key
 * must do nothing, Snapshot puts these into one string to compare before and after.
 */
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The device's back key on each screen, and the app going to the background.</summary>
public sealed class BackKeyTests
{
    [Fact]
    public void OnTheMainMenuItTogglesTheQuitConfirmationWithoutTouchingTheBanner()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        Assert.False(f.BannerShown);

        f.Back();
        Assert.True(ScreenFixture.Shown(f.Ui.UILeave));
        // The question lies over the menu and does not replace it, so both must be shown at once.
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        Assert.False(f.BannerShown);

        f.Back();
        Assert.False(ScreenFixture.Shown(f.Ui.UILeave));
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
    }

    [Fact]
    public void OnTheStageSelectItReturnsToTheMainMenu()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Press(f.Menu.stageSelect!);
        Assert.True(ScreenFixture.Shown(f.Ui.UIStage));
        Assert.False(ScreenFixture.Shown(f.Ui.UIMainmenu));

        f.Back();

        Assert.False(ScreenFixture.Shown(f.Ui.UIStage));
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        Assert.False(ScreenFixture.Shown(f.Ui.UILeave));
    }

    [Fact]
    public void DuringPlayItPausesAndWhilePausedItResumes()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();

        f.Back();
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.False(f.Game.isGameplay);
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.True(ScreenFixture.Shown(f.Ui.UIGameplay), "the in-play screen stays under the pause screen");
        Assert.True(f.BannerShown);

        // A time scale of 0 must really hold the game: after 30 more frames the game time has to
        // be exactly the same.
        var gameTime = f.Host.Clock.GameTime;
        f.Host.StepFrames(30);
        Assert.Equal(gameTime, f.Host.Clock.GameTime);

        f.Back();
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.True(f.Game.isGameplay);
        Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
    }

    [Theory]
    [InlineData("result")]
    [InlineData("tutorial")]
    public void OnTheResultScreenAndDuringTheTutorialItDoesNothing(string situation)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        // The tutorial case needs no further steps, because StartFromMenu already leaves the game
        // there. Only the result case plays on and ends the stage.
        if (situation == "result")
        {
            f.TapThroughCountdown();
            f.EndStage(score: 0);
        }
        var before = Snapshot(f);

        f.Back();

        Assert.Equal(before, Snapshot(f));
    }

    [Theory]
    [InlineData("back")]
    [InlineData("pause, back")]
    [InlineData("pause, resume")]
    public void DuringTheEndingSecondPlayStaysOffAndTheResultComesAsUsual(string keys)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        // From here until the result screen appears, play is already off but no result is shown
        // yet. The keys are pressed in this gap.
        f.LoseStage();

        if (keys == "back")
        {
            // As on the result screen: nothing at all, not even the resume's button sound.
            var before = (Snapshot(f), f.Audio.audioSourceSFX!.OneShotCount);
            f.Back();
            Assert.Equal(before, (Snapshot(f), f.Audio.audioSourceSFX.OneShotCount));
        }
        else
        {
            // Unlike the back key, the pause button still opens the pause screen here, so closing
            // that screen must be tested both by key and by button.
            f.Press(f.Ui.uiGame!.pause!);
            Assert.True(ScreenFixture.Shown(f.Ui.UIPause));
            if (keys == "pause, back")
            {
                f.Back();
            }
            else
            {
                f.Press(f.Ui.uiPause!.resume!);
            }
        }
        // Resuming normally turns isGameplay on again, as in the test of pausing during play.
        // After a lost stage it must stay off, while the screen still closes and time still runs,
        // or the result would never come.
        Assert.False(f.Game.isGameplay);
        Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.Equal(1f, f.Host.Clock.TimeScale);

        f.Host.RunUntil(() => ScreenFixture.Shown(f.Ui.UIResult), 60, "the result screen");
        Assert.False(f.Game.isGameplay);
        Assert.Equal(new[] { 0 }, f.Stage.die); // the contestants cleared away were not recorded as knocked out
        var onResult = Snapshot(f);
        f.Back();
        Assert.Equal(onResult, Snapshot(f));

        // Going on from the result leads to the tutorial with time running, which shows that no
        // pause from the ending was left behind.
        f.Press(f.Ui.uiResult!.resume!);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.True(ScreenFixture.Shown(f.Ui.UITutorial));
        Assert.False(f.Game.isGameplay);
    }

    [Fact]
    public void DuringTheCountdownItLeavesTheStartToTheCountdown()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        // A single tap leaves the tutorial and stops at the countdown; TapThroughCountdown would
        // already be in play.
        f.Tap();
        Assert.True(ScreenFixture.Shown(f.Ui.UITimer));

        f.Back();

        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.False(f.Game.isGameplay);
        Assert.True(ScreenFixture.Shown(f.Ui.UITimer));
        // Play must still begin by itself when the countdown ends, so the ignored key has neither
        // stopped the countdown nor cut it short.
        f.Host.RunUntil(() => f.Game.isGameplay, 60, "the end of the countdown");
        Assert.False(ScreenFixture.Shown(f.Ui.UITimer));
    }

    [Fact]
    public void GoingToTheBackgroundPausesPlayButNotTheCountdown()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.Tap();

        // The same call is made twice in this test: here in the countdown, where it must change
        // nothing, and below in play, where it must pause.
        f.Scene.SetAppFocus(background: true);
        Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        f.Scene.SetAppFocus(background: false);
        f.Host.RunUntil(() => f.Game.isGameplay, 60, "the end of the countdown");

        f.Scene.SetAppFocus(background: true);
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.False(f.Game.isGameplay);

        f.Scene.SetAppFocus(background: false);
        f.Host.StepFrames(5);
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause), "a paused game stays paused until the player resumes it");
        Assert.False(f.Game.isGameplay);
    }

    /// <summary>
    /// Joins the shown state of eight screens, isGameplay and the time scale with commas, so a
    /// pause, for example, turns the last field from 1 to 0. Equal strings mean that none of these
    /// changed. Sounds are not part of it, which is why the test of the ending compares the sound
    /// count as well.
    /// </summary>
    private static string Snapshot(ScreenFixture f)
    {
        var ui = f.Ui;
        return string.Join(',',
            ScreenFixture.Shown(ui.UIMainmenu), ScreenFixture.Shown(ui.UIGameplay), ScreenFixture.Shown(ui.UITutorial),
            ScreenFixture.Shown(ui.UIPause), ScreenFixture.Shown(ui.UIResult), ScreenFixture.Shown(ui.UILeave),
            ScreenFixture.Shown(ui.UIStage), ScreenFixture.Shown(ui.UITimer), f.Game.isGameplay, f.Host.Clock.TimeScale);
    }
}
