/*
 * Runs the countdown, pause, leave and loading screens through a ScreenFixture, which steps a
 * simulated host frame by frame, so times come from its game clock and not the wall clock. Most
 * tests run to the menu, start a stage and tap through the countdown before they press pause,
 * resume or main menu. They then compare which screens are shown, the clock's time scale and
 * isGameplay, since a pause has to stop both time and play. Several tests pause or leave while a
 * timed step such as a hand-out or an ending is still running, then step more frames to see that
 * nothing fires late.
 */
using FuseParty.Game.UI;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The in-play screen, the countdown, pause and the loading overlay's text.</summary>
public sealed class InPlayScreenTests
{
    [Fact]
    public void ThePauseButtonIsHiddenUntilTheCountdownEndsAfterOneSecondOfStart()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        var pause = f.Ui.uiGame!.pause!;
        Assert.False(ScreenFixture.Shown(pause.SceneObject));
        Assert.False(f.Game.isGameplay);

        f.Tap();
        var label = f.Countdown.countdown!;
        Assert.Equal("START!", label.Text);
        Assert.Equal(50f, label.FontSize);
        Assert.False(ScreenFixture.Shown(f.Ui.UITutorial));
        var start = f.Host.Clock.GameTime;

        // The pause button and label are checked on each frame of the wait. The time limit also
        // ends the test if the countdown never finishes.
        while (!f.Game.isGameplay)
        {
            Assert.False(ScreenFixture.Shown(pause.SceneObject), "the pause button shows before play begins");
            Assert.Equal("START!", label.Text);
            Assert.True(f.Host.Clock.GameTime - start < 1.0 + 1e-6, "the countdown ran past one second");
            f.Host.StepFrame();
        }

        // Play can only be seen to start on a frame boundary, so the measured second may run over
        // by up to one frame.
        Assert.InRange(f.Host.Clock.GameTime - start, 1.0 - 1e-6, 1.0 + f.Host.Options.FrameTime + 1e-6);
        Assert.True(ScreenFixture.Shown(pause.SceneObject));
        Assert.False(ScreenFixture.Shown(f.Ui.UITimer));
    }

    [Fact]
    public void ThePauseButtonStopsTimeAndResumeStartsPlayAgain()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();

        f.Press(f.Ui.uiGame!.pause!);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.False(f.Game.isGameplay);
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause));

        f.Press(f.Ui.uiPause!.resume!);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.True(f.Game.isGameplay);
        Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
    }

    /// <summary>
    /// One fixture serves all 60 offsets, so each pass has to finish back in play: the next
    /// RoundClear begins from there, and the RunUntil near the end guarantees it.
    /// </summary>
    [Fact]
    public void APauseAtAnyFrameOfTheBombsHandOutHoldsPlayUntilResumeAndTheLastLanding()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();

        // A round's hand-out is a 0.3 s wait and one or two flights: pause it at every frame of that.
        for (var offset = 0; offset < 60; offset++)
        {
            f.Stage.RoundClear();
            Assert.False(f.Game.isGameplay);
            f.Host.StepFrames(offset);
            f.Press(f.Ui.uiGame!.pause!);
            Assert.True(ScreenFixture.Shown(f.Ui.UIPause));

            f.Host.StepFrames(5);
            Assert.False(f.Game.isGameplay, $"play runs under the pause screen, paused {offset} frames into the hand-out");

            // The resume plays at once once nothing is in the air; otherwise the last landing does.
            var inTheAir = f.Stage.tP!.HandingOut;
            f.Press(f.Ui.uiPause!.resume!);
            Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
            // With nothing in flight, play must be on right after the press; with a bomb in flight
            // it must still be off, and the wait below lets the landing turn it on.
            Assert.Equal(!inTheAir, f.Game.isGameplay);
            f.Host.RunUntil(() => f.Game.isGameplay, 120, "play after the resume");
            Assert.False(f.Stage.tP.HandingOut, $"play started under bombs in the air, paused {offset} frames into the hand-out");
        }
    }

    [Theory]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(31)]
    public void APausePressedAsTheResultFallsDueHoldsTheResultUntilResume(int framesIntoTheEnding)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        // With the objects in ai inactive, RoundClear leads to the stage's result instead of
        // another hand-out.
        foreach (var c in f.Stage.ai)
        {
            c.SetActive(false);
        }
        f.Stage.RoundClear();
        f.Host.StepFrames(framesIntoTheEnding);
        // The five frame counts straddle the moment the result falls due, so in a later case it
        // may already be up, and that case passes here.
        if (ScreenFixture.Shown(f.Ui.UIResult))
        {
            return; // the result came before the press: nothing left to pause
        }

        f.Press(f.Ui.uiGame!.pause!);
        f.Host.StepFrames(10);
        Assert.False(ScreenFixture.Shown(f.Ui.UIResult), "the result came up under the pause screen");
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause));

        f.Press(f.Ui.uiPause!.resume!);
        f.Host.RunUntil(() => ScreenFixture.Shown(f.Ui.UIResult), 60, "the result after the resume");
        Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.False(ScreenFixture.Shown(f.Ui.UIGameplay));
    }

    [Fact]
    public void ResumeDuringTheCountdownRestoresTimeButLeavesTheStartToTheCountdown()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.Tap();
        // Time is stopped by hand and Resume is called directly, because the pause button is still
        // hidden during the countdown.
        f.Host.Clock.TimeScale = 0;

        f.Ui.uiPause!.Resume();

        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.False(f.Game.isGameplay);
        // Time has to flow again for the countdown to finish, so this also shows that the restored
        // scale takes effect.
        f.Host.RunUntil(() => f.Game.isGameplay, 60, "the end of the countdown");
    }

    [Fact]
    public void LeavingAPausedStageForTheMenuAbandonsIt()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.Back();

        f.Press(f.Ui.uiPause!.mainMenu!);

        Assert.Equal(1f, f.Host.Clock.TimeScale);
        Assert.False(f.Game.isGameplay);
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        Assert.False(ScreenFixture.Shown(f.Ui.UIGameplay));
        Assert.False(ScreenFixture.Shown(f.Ui.UIPause));
        Assert.All(f.Stage.player.Concat(f.Stage.ai).Concat(f.Stage.bomb), o => Assert.False(o.ActiveInHierarchy));
        // The checks above only cover the moment of leaving. These frames give a leftover wait or
        // flight time to act before play and the result are looked at again.
        f.Host.StepFrames(90);
        Assert.False(f.Game.isGameplay, "nothing left behind starts play over the menu");
        Assert.False(ScreenFixture.Shown(f.Ui.UIResult));
    }

    [Fact]
    public void LeavingDuringTheEndingSecondStoresNoResultForTheStageLeft()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.LoseStage();

        // The pause comes after the stage is lost but before its result is up, so a result is
        // still due when the menu button is pressed.
        f.Press(f.Ui.uiGame!.pause!);
        f.Press(f.Ui.uiPause!.mainMenu!);
        f.Host.StepFrames(90);

        Assert.False(f.Stage.ResultPending);
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        Assert.False(ScreenFixture.Shown(f.Ui.UIResult));
        // Stage 1 keeps 0 stars, the latest stage stays 1 and the current level stays 1, so
        // leaving neither rates the stage nor unlocks the next.
        Assert.False(f.Game.isGameplay);
        // Leaving hid the three computer contestants; rated, they would have made three stars.
        Assert.Equal((0, 1, 1), (f.Game.GetLevelStar(1), f.Game.GetLatestStage(), f.Game.level));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(51)]
    public void TheStageLabelShowsTheStageAboutToBePlayed(int latest)
    {
        // The saved "Latest" value picks the stage that the start button opens, so 51 must give
        // "Stage: 51".
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = latest });
        f.RunToMenu();

        f.StartFromMenu();

        Assert.Equal("Stage: " + latest, f.Ui.uiGame!.stage!.Text);
    }

    [Fact]
    public void TheLoadingTextStepsEveryHalfSecondOfGameTime()
    {
        using var f = new ScreenFixture();
        f.Host.RunUntil(() => ScreenFixture.Shown(f.Ui.UILoad), 10, "the loading overlay");
        var shownAt = f.Host.Clock.GameTime;
        var text = f.Ui.uiLoad!.loadingText!;
        // One frame passes before the text is read, so that the overlay has ticked once.
        f.Host.StepFrame();
        Assert.Equal("Loading.", text.Text);

        var changes = new List<(double Time, string Text)>();
        var last = text.Text;
        while (ScreenFixture.Shown(f.Ui.UILoad))
        {
            f.Host.StepFrame();
            if (text.Text != last)
            {
                last = text.Text;
                changes.Add((f.Host.Clock.GameTime, last));
            }
        }

        // The cycle begins at two dots because one dot was already confirmed above.
        string[] cycle = { "Loading..", "Loading...", "Loading." };
        // Four changes are the least that show the cycle wrapping: the fourth, i = 3, is compared
        // with cycle[0] again.
        Assert.True(changes.Count >= 4, $"only {changes.Count} changes while loading");
        var frame = f.Host.Options.FrameTime;
        var previous = shownAt;
        for (var i = 0; i < changes.Count; i++)
        {
            Assert.Equal(cycle[i % 3], changes[i].Text);
            // The first step comes at the overlay's first tick, a frame after it is shown.
            var slack = i == 0 ? 2 * frame : frame;
            Assert.InRange(changes[i].Time - previous, 0.5 - 1e-6, 0.5 + slack + 1e-6);
            // Each gap is measured from the change before it, so frame rounding does not add up
            // over a long load.
            previous = changes[i].Time;
        }
    }
}
