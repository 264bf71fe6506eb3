/*
 * Plays a rewarded video from each place that offers one and checks that the reward follows only
 * when it was watched to its end. Both theories press the offer's button, step one frame so that
 * the video is up, and hand over to WatchAndClose, which runs the frames and presses the close
 * button. What the game did with the outcome is read after that. The last test makes loads fail
 * through the settings and expects no offer at all.
 */
using FuseParty.Host.Ads;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>
/// The two offers of a rewarded video with one ready: the main menu's extra life and the result
/// screen's skip, each watched to its end or closed early, through the real buttons and close button.
/// </summary>
public sealed class RewardOfferTests
{
    /// <summary>The video counts down five seconds (150 frames); it is watched to its end on the frame after.</summary>
    private const int VideoFrames = (5 * 30) + 1;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMenusExtraLifeIsGrantedOnlyForAVideoWatchedToTheEnd(bool watchToEnd)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        Assert.True(ScreenFixture.Shown(f.Menu.ads), "a video has loaded during start-up, so the offer is up");

        f.Press(f.Menu.adsButton!);
        f.Host.StepFrame();
        Assert.IsType<RewardedAd>(f.Scene.Ads.Showing);
        Assert.True(f.Scene.Audio.Paused);
        WatchAndClose(f, watchToEnd);

        Assert.Equal(watchToEnd, f.Game.extraHealth);
        // The offer goes away in both cases, so closing early also uses it up; only the reward
        // display depends on watching to the end.
        Assert.False(ScreenFixture.Shown(f.Menu.ads));
        Assert.Equal(watchToEnd, ScreenFixture.Shown(f.Menu.showReward));
        Assert.False(f.Scene.Audio.Paused);

        f.StartFromMenu();
        // Single also fails the test if there is no human contestant or more than one.
        var human = f.Stage.holdusedPlayer.Single(c => c.isPlayer);
        Assert.Equal(watchToEnd ? 2 : 1, human.health);
        Assert.False(f.Game.extraHealth, "the extra life goes to one stage only");
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void TheResultScreensSkipPlaysTheNextStageOnlyForAVideoWatchedToTheEnd(bool watchToEnd, int stagePlayedNext)
    {
        // Stage 3 is both the latest and the current stage. The skip needs the latest stage with
        // fewer than three stars, and the score of 0 below provides the second half.
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = 3, ["level"] = 3 });
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.EndStage(score: 0);
        var result = f.Ui.uiResult!;
        Assert.True(ScreenFixture.Shown(result.adsObj), "the latest stage below three stars offers the skip");

        f.Press(result.ads!);
        f.Host.StepFrame();
        Assert.IsType<RewardedAd>(f.Scene.Ads.Showing);
        WatchAndClose(f, watchToEnd);

        Assert.False(ScreenFixture.Shown(f.Ui.UIResult));
        Assert.Equal(stagePlayedNext, f.Stage.level);
        Assert.Equal(stagePlayedNext, f.Game.GetLatestStage());
        Assert.Equal(stagePlayedNext, f.Scene.Preferences.GetInt("level", 1));
        Assert.True(ScreenFixture.Shown(f.Ui.UITutorial));
        // Skipping opens stage 4 without giving stage 3 any stars. The default of 0 lets the check
        // pass whether the key is missing or holds zero.
        Assert.Equal(0, f.Scene.Preferences.GetInt("_level3", 0));
    }

    [Fact]
    public void WithEveryLoadFailingNeitherOfferIsShown()
    {
        // The setting has to be there before start-up, since a video is otherwise loaded by the
        // time the menu appears.
        using var f = new ScreenFixture(settingsJson: "{ \"adLoadFails\": true }");
        f.RunToMenu();
        Assert.False(ScreenFixture.Shown(f.Menu.ads));
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.EndStage(score: 0);

        Assert.False(ScreenFixture.Shown(f.Ui.uiResult!.adsObj));
        Assert.Null(f.Scene.Ads.Showing);
        Assert.Null(f.Scene.Ads.VisibleBanner);
    }

    /// <summary>
    /// Needs a video already showing. Watching to the end takes 151 frames; closing early stops
    /// after 20, less than one of the five seconds. The reward flag is checked before the close
    /// button is pressed, so it is tied to the time watched and not to the closing. The frame after
    /// the press lets the host handle it.
    /// </summary>
    private static void WatchAndClose(ScreenFixture f, bool watchToEnd)
    {
        f.Host.StepFrames(watchToEnd ? VideoFrames : 20);
        Assert.Equal(watchToEnd, f.Scene.Ads.RewardGranted);
        f.Host.InjectPointerPress(f.Scene.Ads.CloseButton.Center);
        f.Host.StepFrame();
        Assert.Null(f.Scene.Ads.Showing);
    }
}
