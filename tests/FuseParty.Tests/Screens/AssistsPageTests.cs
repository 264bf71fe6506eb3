/*
 * Drives the assists page by pressing its buttons in a headless fixture, then checks the labels,
 * the saved options and the assists a stage is played with. Choosing an assist and playing with it
 * are separate: OptionsManager holds the choice, while the game's ActiveAssists holds what the
 * current stage uses and takes up a new choice when the next stage starts. That is why the result
 * card tests choose their assists before starting the stage or match.
 */
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The assists page of the options: captions and the three assists, each off until turned on, kept with the options.</summary>
public sealed class AssistsPageTests
{
    [Fact]
    public void EachSwitchTurnsOnSaysSoAndIsKeptForTheNextStart()
    {
        // Both fixtures below share this folder, which is how the second start can find what the
        // first one saved.
        var dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-assists-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // The block ends the first fixture before the second opens on the same folder, so the
            // second stands for a fresh start of the game.
            using (var f = new ScreenFixture(dataDir: dataDir))
            {
                f.RunToMenu();
                f.Press(f.Menu.options!);
                f.Press(f.Ui.uiOptions!.assists!);
                var page = f.Ui.uiAssists!;
                Assert.True(ScreenFixture.Shown(f.Ui.UIAssists), "ASSISTS opens the assists page");
                Assert.Equal(
                    ["Captions: off", "A moment to throw: off", "Longer fuses: off", "Early press: off"],
                    [page.captionsText!.Text, page.momentText!.Text, page.longerFusesText!.Text, page.earlyPressText!.Text]);

                f.Press(page.captions!);
                f.Press(page.moment!);
                f.Press(page.longerFuses!);
                f.Press(page.earlyPress!);
                // The second press on longer fuses turns it off again, which shows that the button
                // toggles. Of the three assists, only the moment to throw and early press flags
                // should remain.
                f.Press(page.longerFuses!);

                Assert.Equal(
                    ["Captions: on", "A moment to throw: on", "Longer fuses: off", "Early press: on"],
                    [page.captionsText.Text, page.momentText.Text, page.longerFusesText.Text, page.earlyPressText.Text]);
                Assert.Equal(Assists.MomentToThrow | Assists.EarlyPress, OptionsManager.Instance!.assists);
            }
            using var again = new ScreenFixture(dataDir: dataDir);
            again.RunToMenu();
            Assert.True(OptionsManager.Instance!.captions);
            Assert.Equal(Assists.MomentToThrow | Assists.EarlyPress, OptionsManager.Instance.assists);
        }
        finally
        {
            // The second fixture is disposed at the end of the try block, before this runs, so the
            // folder is deleted only after both fixtures are done with it.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Theory]
    [InlineData("BACK")]
    [InlineData("Escape")]
    [InlineData("pad's B")]
    public void BackFromTheAssistsPageReturnsToTheOptions(string how)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        // A pad with no buttons held is present in every case, though only one of them leaves by
        // the pad.
        f.Host.InjectGamepad(0, FuseParty.Host.Input.GamepadButtons.None);
        f.Press(f.Menu.options!);
        f.Press(f.Ui.uiOptions!.assists!);

        f.LeaveBy(how, f.Ui.uiAssists!.back!);

        Assert.False(ScreenFixture.Shown(f.Ui.UIAssists), "back closes the assists page");
        Assert.True(ScreenFixture.Shown(f.Ui.UIOptions), "the options are still there beneath it");
        f.Back();
        Assert.False(ScreenFixture.Shown(f.Ui.UIOptions));
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
    }

    [Fact]
    public void AnAssistTurnedOnOverThePauseScreenWaitsForTheNextStage()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.Back();
        f.Press(f.Ui.uiPause!.options!);
        f.Press(f.Ui.uiOptions!.assists!);

        f.Press(f.Ui.uiAssists!.longerFuses!);
        // The first back closes the assists page and the second closes the options, leaving the
        // pause screen on top.
        f.Back();
        f.Back();

        Assert.True(ScreenFixture.Shown(f.Ui.UIPause), "back on the pages returns to the pause screen");
        // The option is already on, but the stage under way keeps the assists it started with.
        // Resuming from the result card starts the next stage, which has longer fuses active.
        Assert.Equal(Assists.None, f.Game.ActiveAssists);
        f.EndStage(score: 0);
        f.Press(f.Ui.uiResult!.resume!);
        Assert.Equal(Assists.LongerFuses, f.Game.ActiveAssists);
    }

    /// <summary>
    /// No assists gives an empty line, one gives the singular "Assist on:", and several give
    /// "Assists on:" with the names joined by commas.
    /// </summary>
    [Theory]
    [InlineData(Assists.None, "")]
    [InlineData(Assists.LongerFuses, "Assist on: Longer fuses")]
    [InlineData(Assists.All, "Assists on: A moment to throw, Longer fuses, Early press")]
    public void TheResultCardSaysWhichAssistsTheStageWasPlayedWith(Assists assists, string line)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        Actors.AssistTests.Choose(assists);
        f.StartFromMenu();
        f.TapThroughCountdown();

        f.EndStage(score: 3);

        Assert.Equal(line, f.Ui.uiResult!.assists!.Text);
        // The stars count as ever: three knock-outs on stage 1 earn all three.
        Assert.Equal(3, f.Game.GetLevelStar(1));
    }

    [Theory]
    [InlineData(Assists.None, "")]
    [InlineData(Assists.EarlyPress, "Assist on: Early press")]
    public void ThePartyResultCardSaysWhichAssistsTheMatchWasPlayedWith(Assists assists, string line)
    {
        using var p = new Support.PartyFixture(seed: 3);
        // Chosen before the party starts, so that the match is played with it from the beginning.
        Actors.AssistTests.Choose(assists);
        p.StartParty(players: 2, ai: 1, wins: 1);
        p.RunToPlay();

        p.RunToResult();

        Assert.Equal(line, p.Result.assists!.Text);
    }
}
