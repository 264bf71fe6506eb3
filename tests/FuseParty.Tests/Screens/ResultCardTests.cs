/*
 * Plays a stage to a chosen score and reads the texts of the result card that follows. The outcome
 * is set up directly rather than played out: the player's object is switched off for a knock-out,
 * and EndStage is handed a score taken from the stage's own star thresholds. Those thresholds are
 * read from the running stage, so the expected texts follow its data. The last test needs no
 * result card and times the in-play knock-out notice by counting frames.
 */
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The result card says what happened: cleared or not, standing or knocked out, and what the next star needs.</summary>
public sealed class ResultCardTests
{
    public enum Ending
    {
        Standing,
        KnockedOut,
        SavedByExtraLife,
        KnockedOutExtraLifeSpent,
    }

    // stars earned (as a threshold index, -1 for none), how the player ended the stage
    [Theory]
    [InlineData(2, Ending.Standing, "Stage clear!", "You stood to the end")]
    [InlineData(2, Ending.KnockedOut, "Stage clear!", "You were knocked out")]
    [InlineData(1, Ending.Standing, "Try again", "You stood to the end")]
    [InlineData(-1, Ending.KnockedOut, "Try again", "You were knocked out")]
    [InlineData(2, Ending.SavedByExtraLife, "Stage clear!", "Your extra life saved you: you stood to the end")]
    [InlineData(0, Ending.KnockedOutExtraLifeSpent, "Try again", "You were knocked out, extra life and all")]
    public void TheCardFollowsTheStarsAndSaysHowThePlayerEnded(int threshold, Ending ending, string title, string standing)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        var extraLife = ending is Ending.SavedByExtraLife or Ending.KnockedOutExtraLifeSpent;
        // Granted before the stage starts, as the health of 2 checked below shows once play
        // begins.
        f.Game.RewardAdsExtraHealth(extraLife);
        f.StartFromMenu();
        f.TapThroughCountdown();
        var human = f.Stage.usedPlayer[0].GetComponentInChildren<FuseParty.Game.Actors.Character>()!;
        if (extraLife)
        {
            Assert.Equal(2, human.health);
            human.health = 1; // as a blast on the shield leaves it
        }
        if (ending is Ending.KnockedOut or Ending.KnockedOutExtraLifeSpent)
        {
            // Switching the object off is what counts as going out; the notice must be up at once,
            // with no frame stepped in between.
            f.Stage.usedPlayer[0].SetActive(false);
            Assert.True(f.Ui.uiGame!.KnockOutShown, "the moment the player goes out shows in play");
            Assert.Equal("You're out!", f.Ui.uiGame.knockOut!.Text);
        }
        var t = f.Stage.star;
        // The score sits exactly on the threshold, the lowest that earns that star, so a
        // comparison that left out equality would fail here. An index of -1 scores 0.
        var score = threshold < 0 ? 0 : t[threshold];

        f.EndStage(score);

        var result = f.Ui.uiResult!;
        Assert.Equal(title, result.title!.Text);
        Assert.Equal(standing, result.standing!.Text);
        Assert.Equal($"Stars at {t[0]}, {t[1]} and {t[2]} knock-outs", result.thresholds!.Text);
        // Thresholds count from zero: index 2 means three stars, the only count that clears the
        // stage, and -1 means none.
        var stars = threshold + 1;
        if (stars == 3)
        {
            Assert.Equal($"Stage {f.Game.level} unlocked", result.nextStar!.Text);
            // A run without stored progress starts on stage 1, so the level has already moved on
            // by the time the card shows.
            Assert.Equal(2, f.Game.level);
        }
        else
        {
            // With stars as the index, t[stars] is the first threshold not reached: after index 1
            // there are 2 stars, and the gap is t[2] - t[1].
            var more = t[stars] - score;
            Assert.Equal(more == 1 ? "1 more knock-out for the next star" : $"{more} more knock-outs for the next star", result.nextStar!.Text);
        }
    }

    /// <summary>
    /// Three stars on stage 3: the card says "unlocked" only when that opened stage 4 just now;
    /// on a stage replayed behind the latest it names what PLAY ON plays.
    /// </summary>
    [Theory]
    [InlineData(3, "Stage 4 unlocked")]
    [InlineData(4, "Next: stage 4")]
    [InlineData(7, "Next: stage 4")]
    public void ThreeStarsSayUnlockedOnlyWhenTheLatestStageRose(int latest, string line)
    {
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = latest });
        f.RunToMenu();
        f.Press(f.Menu.stageSelect!);
        // Buttons count from zero, so index 2 opens stage 3.
        f.Press(f.Ui.stageButton[2]!.unlocked!);
        f.TapThroughCountdown();

        f.EndStage(f.Stage.star[2]);

        var result = f.Ui.uiResult!;
        Assert.Equal("Stage clear!", result.title!.Text);
        Assert.Equal(line, result.nextStar!.Text);
        // A latest of 3 rises to 4, while 7 stays 7: replaying an earlier stage must not lower the
        // progress.
        Assert.Equal(Math.Max(latest, 4), f.Game.GetLatestStage());
        f.Press(result.resume!);
        Assert.Equal(4, f.Stage.level);
    }

    [Fact]
    public void TheKnockOutNoticeGoesAfterASecondAndAHalf()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        var hud = f.Ui.uiGame!;
        Assert.False(hud.KnockOutShown);

        hud.ShowKnockOut(-1);
        // The notice lasts 45 frames, a second and a half at 30 a second: still up after 44, gone
        // on the next. Checking both sides catches a change of a single frame.
        f.Host.StepFrames(44);
        Assert.True(hud.KnockOutShown);
        f.Host.StepFrame();
        Assert.False(hud.KnockOutShown);
    }
}
