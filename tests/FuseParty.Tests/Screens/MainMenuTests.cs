/*
 * Drives the main menu by button presses, with a fresh ScreenFixture for each test: run to the
 * menu, press, then read which screens are shown. The banner and the promoted video trade places:
 * the video goes with the menu, the banner with the quit question and with play. Tests that check
 * the video fill cpApps once the menu is up, before the press under test.
 */
using FuseParty.Game.Audio;
using FuseParty.Host.Input;
using FuseParty.Tests.Services;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The main menu's buttons and the quit confirmation over it.</summary>
public sealed class MainMenuTests
{
    [Fact]
    public void YesOnTheQuitConfirmationAsksTheAppToEndAndLeavesTheProgressAsStored()
    {
        var stored = new Dictionary<string, int> { ["Latest"] = 5, ["level"] = 4, ["_level3"] = 2, ["Mute"] = 1 };
        using var f = new ScreenFixture(preferences: stored);
        // Read before the run to the menu, so the comparison at the end covers startup as well as
        // the quit: either one rewriting the stored values differently would fail it.
        var before = File.ReadAllBytes(f.PreferencePath);
        f.RunToMenu();
        f.Press(f.Menu.quit!);
        Assert.True(ScreenFixture.Shown(f.Ui.UILeave));
        // Counted after QUIT has been pressed, so the one extra sound expected below can only
        // belong to the yes button.
        var sounds = f.Audio.audioSourceSFX!.OneShotCount;

        f.Press(f.Leave.yes!);

        Assert.True(f.App.QuitRequested);
        Assert.Null(f.App.FailureReason);
        Assert.Equal(sounds + 1, f.Audio.audioSourceSFX.OneShotCount);
        Assert.Same(f.Audio.SFXClip[(int)SFX.BUTTON], f.Audio.audioSourceSFX.LastPlayed);
        Assert.Equal(before, File.ReadAllBytes(f.PreferencePath));
    }

    [Fact]
    public void NoReturnsToTheMenuWithoutShowingItAgain()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Sdk.cpApps = CrossPromotionApps.List(1);
        f.Press(f.Menu.quit!);
        Assert.True(f.BannerShown);

        f.Press(f.Leave.no!);

        Assert.False(ScreenFixture.Shown(f.Ui.UILeave));
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        Assert.False(f.BannerShown);
        Assert.True(f.Sdk.CPVideoShown());
        Assert.False(f.App.QuitRequested);
    }

    /// <summary>QUIT brings the question with the banner; however the question goes, the banner goes with it.</summary>
    [Theory]
    [InlineData("NO")]
    [InlineData("Escape")]
    [InlineData("pad's B")]
    public void TheQuitQuestionTakesItsBannerAlongHoweverItCloses(string how)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Sdk.cpApps = CrossPromotionApps.List(1);
        // Pad 0 reports no buttons held before the question opens, so the B of the pad case
        // arrives as a new press.
        f.Host.InjectGamepad(0, GamepadButtons.None);
        f.Press(f.Menu.quit!);
        Assert.True(f.BannerShown);

        f.LeaveBy(how, f.Leave.no!);

        Assert.False(ScreenFixture.Shown(f.Ui.UILeave));
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        Assert.False(f.BannerShown, "the banner stayed over the main menu");
        Assert.True(f.Sdk.CPVideoShown());
    }

    [Fact]
    public void TapToStartPlaysTheLatestStageAndHidesTheMenu()
    {
        // The two stored stages differ on purpose: the game comes up on level 2, and only a start
        // that reads Latest can end on 9.
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = 9, ["level"] = 2 });
        f.RunToMenu();
        f.Sdk.cpApps = CrossPromotionApps.List(1);
        f.Sdk.ShowCPVideo();
        Assert.True(f.Sdk.CPVideoShown());
        Assert.Equal(2, f.Game.level);

        f.StartFromMenu();

        Assert.Equal(9, f.Game.level);
        // Rows count from zero, so stage 9 is row 8.
        Assert.Equal(8, f.Stage.LastRowIndex);
        Assert.False(ScreenFixture.Shown(f.Ui.UIMainmenu));
        Assert.True(ScreenFixture.Shown(f.Ui.UIGameplay));
        Assert.True(f.BannerShown);
        Assert.False(f.Sdk.CPVideoShown());
    }
}
