/*
 * Opens the stage grid from the main menu and checks its tiles against the stored progress:
 * "Latest" decides which are open, and the "_level" keys give their stars. Progress is placed in
 * the fixture's preferences before start-up, or earned by playing a stage and coming back to the
 * grid. Tiles are held in an array from index 0, so stage n is at index n - 1 throughout. Other
 * tests press tiles, open the grid a second time and leave it by different ways. The Grid helper
 * turns the visible state into one string for comparison.
 */
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Tests.Services;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The grid of fifty stage tiles: which are open, their stars, and what a click plays.</summary>
public sealed class StageSelectTests
{
    /// <summary>
    /// With null nothing is stored and only stage 1 is open. A latest stage of 63 lies past the
    /// grid, so the number of open tiles stops at 50.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(7, 7)]
    [InlineData(50, 50)]
    [InlineData(63, 50)]
    public void TilesUpToTheLatestStageAreOpenWithTheirStarPanels(int? latest, int open)
    {
        // A null stays null instead of becoming an empty dictionary, and the fixture then starts
        // without preset preferences.
        var stored = latest is { } l ? new Dictionary<string, int> { ["Latest"] = l } : null;
        using var f = new ScreenFixture(preferences: stored);
        f.RunToMenu();

        f.Press(f.Menu.stageSelect!);

        // A grid of fifty tiles.
        Assert.Equal(50, f.Ui.stageButton.Length);
        for (var i = 0; i < 50; i++)
        {
            var tile = f.Ui.stageButton[i]!;
            // With latest 7 the indexes 0 to 6 are open, which are stages 1 to 7; index 7, stage
            // 8, is the first locked one.
            var expected = i < open;
            Assert.True(expected == tile.unlocked!.Clickable, $"tile {i + 1} clickable");
            Assert.True(expected == ScreenFixture.Shown(tile.starPanel), $"tile {i + 1} star panel");
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), tile.levelText!.Text);
        }
    }

    /// <summary>
    /// At latest 50 no locked tile is left, so the line has to be empty instead of naming a stage
    /// 51.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "Three stars on stage 1 unlock stage 2")]
    [InlineData(7, 7, "Three stars on stage 7 unlock stage 8")]
    [InlineData(50, 50, "")]
    public void ALockedTileShowsALockAndTheLineUnderTheGridSaysWhatUnlocksIt(int? latest, int open, string line)
    {
        var stored = latest is { } l ? new Dictionary<string, int> { ["Latest"] = l } : null;
        using var f = new ScreenFixture(preferences: stored);
        f.RunToMenu();

        f.Press(f.Menu.stageSelect!);

        for (var i = 0; i < 50; i++)
        {
            var locked = i >= open;
            Assert.True(locked == ScreenFixture.Shown(f.Ui.stageButton[i]!.lockMark), $"tile {i + 1} lock mark");
        }
        var select = f.Ui.UIStage!.GetComponent<UIStageSelect>()!;
        Assert.Equal(line, select.lockHint!.Text);
    }

    [Fact]
    public void ALockedTileIgnoresAPress()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Press(f.Menu.stageSelect!);
        // Nothing is stored, so stage 2 at index 1 is locked. Its click count is taken first, to
        // show that the press never became a click.
        var clicks = f.Ui.stageButton[1]!.unlocked!.ClickCount;

        f.Press(f.Ui.stageButton[1]!.unlocked!);

        Assert.Equal(clicks, f.Ui.stageButton[1]!.unlocked!.ClickCount);
        Assert.True(ScreenFixture.Shown(f.Ui.UIStage));
        Assert.False(ScreenFixture.Shown(f.Ui.UITutorial));
    }

    [Fact]
    public void ATileShowsTheBestStarsOfItsStage()
    {
        // Stages 4 and 6 have no entry and must show none. Stage 5 holds 7, more than a tile has
        // stars, and must show 0, not a full three.
        var stored = new Dictionary<string, int> { ["Latest"] = 6, ["_level1"] = 3, ["_level2"] = 1, ["_level3"] = 2, ["_level5"] = 7 };
        using var f = new ScreenFixture(preferences: stored);
        f.RunToMenu();

        f.Press(f.Menu.stageSelect!);

        int[] expected = { 3, 1, 2, 0, 0, 0 };
        for (var i = 0; i < expected.Length; i++)
        {
            var stars = f.Ui.stageButton[i]!.star.Count(s => ScreenFixture.Shown(s));
            Assert.True(expected[i] == stars, $"tile {i + 1} shows {stars} stars");
        }
    }

    [Fact]
    public void ABetterResultShowsOnTheTileAndAWorseOneDoesNotTakeStarsAway()
    {
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = 3 });
        f.RunToMenu();
        f.Press(f.Menu.stageSelect!);
        f.Press(f.Ui.stageButton[1]!.unlocked!);
        f.TapThroughCountdown();
        // Reaching the second threshold earns two stars, leaving room for both a better and a
        // worse result.
        f.EndStage(score: f.Stage.star[1]);
        f.Press(f.Ui.uiResult!.mainMenu!);
        // The grid is opened again before the stars are read, because its tiles are refreshed on
        // the change to that screen.
        f.Press(f.Menu.stageSelect!);
        Assert.Equal(2, f.Ui.stageButton[1]!.star.Count(s => ScreenFixture.Shown(s)));

        f.Press(f.Ui.stageButton[1]!.unlocked!);
        f.TapThroughCountdown();
        // A score of 0 earns no stars, so the two from the first round must survive in the tile
        // and in the stored rating.
        f.EndStage(score: 0);
        f.Press(f.Ui.uiResult!.mainMenu!);
        f.Press(f.Menu.stageSelect!);

        Assert.Equal(2, f.Ui.stageButton[1]!.star.Count(s => ScreenFixture.Shown(s)));
        // GetLevelStar takes the stage number, 2, where the tile array takes the index, 1.
        Assert.Equal(2, f.Game.GetLevelStar(2));
    }

    [Fact]
    public void ClickingATilePlaysThatStageAndTapToStartStillPlaysTheLatest()
    {
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = 7 });
        f.RunToMenu();
        f.Press(f.Menu.stageSelect!);
        var buttonSounds = f.Audio.audioSourceSFX!.OneShotCount;

        f.Press(f.Ui.stageButton[3]!.unlocked!);

        Assert.Equal(buttonSounds + 1, f.Audio.audioSourceSFX.OneShotCount);
        Assert.Equal(4, f.Game.level);
        Assert.Equal(4, f.Stage.level);
        // Rows count from 0, so stage 4 is built from row 3.
        Assert.Equal(3, f.Stage.LastRowIndex);
        Assert.False(ScreenFixture.Shown(f.Ui.UIStage));
        Assert.True(ScreenFixture.Shown(f.Ui.UITutorial));
        Assert.True(ScreenFixture.Shown(f.Ui.UIGameplay));
        Assert.Equal("Stage: 4", f.Ui.uiGame!.stage!.Text);

        // Back during play opens the pause screen, whose button leads to the menu. The game's
        // level is 4 at that point, so starting stage 7 shows that the start button goes by the
        // latest stage and not the last one played.
        f.TapThroughCountdown();
        f.Back();
        f.Press(f.Ui.uiPause!.mainMenu!);
        f.Press(f.Menu.start!);
        Assert.Equal(7, f.Game.level);
        Assert.Equal(7, f.Stage.level);
    }

    [Fact]
    public void OpeningTheGridTwiceGivesTheSameGridAndMakesNothing()
    {
        using var f = new ScreenFixture(preferences: new Dictionary<string, int> { ["Latest"] = 4, ["_level2"] = 2 });
        f.RunToMenu();

        f.Press(f.Menu.stageSelect!);
        var first = Grid(f);
        // Counted with the grid already open, so anything the second opening creates would raise
        // the number.
        var objects = f.Scene.ObjectCount;
        f.Press(f.Ui.uiStage!.mainMenu!);
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        f.Press(f.Menu.stageSelect!);

        Assert.Equal(first, Grid(f));
        Assert.Equal(objects, f.Scene.ObjectCount);
    }

    /// <summary>
    /// Writes each tile as clickable/star panel/stars, in grid order. With latest 4 and two stars
    /// on stage 2, the string starts "True/True/0 True/True/2", and stage 5 reads "False/False/0".
    /// </summary>
    private static string Grid(ScreenFixture f)
    {
        var cells = new List<string>();
        foreach (var tile in f.Ui.stageButton)
        {
            cells.Add($"{tile!.unlocked!.Clickable}/{ScreenFixture.Shown(tile.starPanel)}/{tile.star.Count(s => ScreenFixture.Shown(s))}");
        }
        return string.Join(' ', cells);
    }

    /// <summary>Back from the grid, the menu comes with its cross-promotion video, whichever way back it is.</summary>
    [Theory]
    [InlineData("BACK")]
    [InlineData("Escape")]
    [InlineData("pad's B")]
    public void BackOnTheMenuTheVideoPlaysAgainWhicheverWayBack(string how)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Sdk.cpApps = CrossPromotionApps.List(1);
        f.Sdk.ShowCPVideo();
        // A pad with no button held is present from here on, since one of the rows leaves by its B
        // button.
        f.Host.InjectGamepad(0, GamepadButtons.None);
        f.Press(f.Menu.stageSelect!);
        // Opening the grid stops the video, so one that is seen at the end must have been started
        // again by the way back.
        Assert.False(f.Sdk.CPVideoShown());

        f.LeaveBy(how, f.Ui.uiStage!.mainMenu!);

        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        Assert.False(ScreenFixture.Shown(f.Ui.UIStage));
        Assert.True(f.Sdk.CPVideoShown(), "the menu came back without its video");
    }
}
