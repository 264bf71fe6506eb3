/*
 * Checks what the result screen shows when a stage ends, and what its buttons then do to the
 * rating, the level and the stored preferences. Each test builds its own ScreenFixture, runs it to
 * the main menu, starts a stage, taps through the countdown, ends the stage with a chosen score
 * and reads the screen. The order matters where a score comes from the star thresholds, because
 * those are read from the stage that has been set up. PlayFromGrid does the starting for the
 * theory whose stage varies; the other tests start from the menu.
 */
using FuseParty.Game.Audio;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The result screen: the rating it shows and what "play on" plays next.</summary>
public sealed class ResultScreenTests
{
    [Theory]
    // stored latest, stage played, stars earned (as a threshold index, -1 for none), stage "play on" plays, latest after
    [InlineData(3, 3, 2, 4, 4)]
    [InlineData(3, 3, 1, 3, 3)]
    [InlineData(3, 3, 0, 3, 3)]
    [InlineData(3, 3, -1, 3, 3)]
    [InlineData(6, 2, 1, 2, 6)]
    [InlineData(6, 2, 2, 3, 6)]
    [InlineData(50, 50, 2, 51, 51)]
    public void PlayOnPlaysTheNextStageOnlyAfterThreeStars(int latest, int played, int threshold, int next, int latestAfter)
    {
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = latest });
        f.RunToMenu();
        PlayFromGrid(f, played);
        // The score sits exactly on a threshold, so reaching it has to be enough: index 2 scores
        // star[2] and must give three stars, while -1 scores zero and gives none.
        var score = threshold < 0 ? 0 : f.Stage.star[threshold];
        var stars = threshold + 1;
        // Counted after the presses that led here, so the one extra sound below can only come from
        // ending the stage.
        var wins = f.Audio.audioSourceSFX!.OneShotCount;

        f.EndStage(score);

        var result = f.Ui.uiResult!;
        Assert.Equal(stars, f.Game.currStar);
        Assert.Equal(stars, result.star.Count(s => ScreenFixture.Shown(s)));
        Assert.Equal("Star1", result.anim!.CurrentState);
        Assert.Equal(wins + 1, f.Audio.audioSourceSFX.OneShotCount);
        Assert.Same(f.Audio.SFXClip[(int)SFX.WIN], f.Audio.audioSourceSFX.LastPlayed);
        // A rewarded video has loaded by now: the skip is offered for the latest stage below three stars.
        var offered = stars <= 2 && played >= latest;
        Assert.Equal(offered, ScreenFixture.Shown(result.adsObj));
        // The stars move to make room only when the skip is offered. Latest 3, played 3 with two
        // stars gives 150; latest 6, played 2 gives 0, because an older stage has nothing to skip.
        Assert.Equal(offered ? 150f : 0f, result.stars!.Transform.LocalPosition.Y);
        Assert.Equal(latestAfter, f.Game.GetLatestStage());

        f.Press(result.resume!);

        Assert.False(ScreenFixture.Shown(f.Ui.UIResult));
        Assert.Equal(0, f.Game.currStar);
        // The game, the stage builder and the stored preference must agree on the stage. With
        // latest 6 and three stars on stage 2, all of them hold 3 while the latest stage stays 6.
        Assert.Equal(next, f.Game.level);
        Assert.Equal(next, f.Stage.level);
        Assert.Equal(next, f.Scene.Preferences.GetInt("level", 1));
        Assert.True(ScreenFixture.Shown(f.Ui.UIGameplay));
        Assert.True(ScreenFixture.Shown(f.Ui.UITutorial));
        Assert.Equal("Stage: " + next, f.Ui.uiGame!.stage!.Text);
    }

    [Theory]
    [InlineData(0, "Stage 1  \u00B7  0 computers knocked out")]
    [InlineData(1, "Stage 1  \u00B7  1 computer knocked out")]
    [InlineData(3, "Stage 1  \u00B7  3 computers knocked out")]
    public void TheSummarySaysWhomThePlayerKnockedOutBesideWhetherThePlayerWasOut(int score, string line)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        // The player is knocked out before the stage ends, so the standing line has to report it
        // whatever the score says about the computers.
        f.LoseStage();

        f.EndStage(score);

        Assert.Equal(line, f.Ui.uiResult!.summary!.Text);
        Assert.Equal("You were knocked out", f.Ui.uiResult.standing!.Text);
    }

    [Fact]
    public void TheMainMenuButtonHidesTheScreenAndResetsTheRating()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        // Two stars leave a rating that is not zero, without which the reset checked below would
        // prove nothing.
        f.EndStage(score: f.Stage.star[1]);
        Assert.Equal(2, f.Game.currStar);

        f.Press(f.Ui.uiResult!.mainMenu!);

        Assert.False(ScreenFixture.Shown(f.Ui.UIResult));
        Assert.False(ScreenFixture.Shown(f.Ui.uiResult.adsObj));
        Assert.Equal(0, f.Game.currStar);
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        Assert.False(f.BannerShown);
    }

    [Fact]
    public void TheFirstShowingRegistersTheButtonHandlersOnce()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        var result = f.Ui.uiResult!;
        // The reference is still null at the menu, so the first pass of the loop really is the
        // first showing.
        Assert.Null(result.uiManager);

        // Three showings tell the cases apart: handlers added at each showing would count 3
        // instead of 1.
        for (var stage = 0; stage < 3; stage++)
        {
            f.StartFromMenu();
            f.TapThroughCountdown();
            f.EndStage(score: 0);
            f.Press(result.mainMenu!);
        }

        Assert.Same(f.Ui, result.uiManager);
        Assert.Equal(1, result.resume!.ClickHandlerCount);
        Assert.Equal(1, result.mainMenu!.ClickHandlerCount);
        Assert.Equal(1, result.ads!.ClickHandlerCount);
    }

    /// <summary>
    /// The grid has tiles for stages 1 to 50, at index stage - 1, so a higher stage is started from
    /// the menu. That plays the latest stage, so the assertion then holds only if the caller stored
    /// this stage as the latest.
    /// </summary>
    private static void PlayFromGrid(ScreenFixture f, int stage)
    {
        if (stage <= 50)
        {
            f.Press(f.Menu.stageSelect!);
            f.Press(f.Ui.stageButton[stage - 1]!.unlocked!);
        }
        else
        {
            f.StartFromMenu();
        }
        Assert.Equal(stage, f.Game.level);
        f.TapThroughCountdown();
    }
}
