/*
 * Checks how a finished stage turns its score into stars and what of that is kept for later
 * launches. Most tests put thresholds, level and score straight into the running game, call
 * CheckLevel, and compare the game's fields with the preferences it saved. Rating is also tested
 * alone, without a scene. The last tests go the other way, from stored or missing preferences to
 * the stage, stars and arena the game starts with.
 */
using FuseParty.Game.Core;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>The star rating of a finished stage and the progress it saves.</summary>
public class RatingTests
{
    /// <summary>
    /// Serves both ways: as input it means that no best is stored, and as the default given to
    /// GetInt it makes a missing key read as -1, distinct from a stored 0.
    /// </summary>
    private const int Absent = -1;

    /// <summary>
    /// Only three stars on the latest stage move the saved progress: stage 7 of 7 with score 5
    /// takes level, "Latest" and "level" to 8. Three stars on stage 4 of 10 return 5 but leave
    /// "Latest" at 10 and "level" unwritten.
    /// </summary>
    [Theory]
    // latest, stage, stored best, score -> stars, level after, "Latest" after, "level" written, best stored
    [InlineData(7, 7, Absent, 5, 3, 8, 8, 8, 3)]
    [InlineData(7, 7, Absent, 9, 3, 8, 8, 8, 3)]
    [InlineData(7, 7, Absent, 4, 2, 7, 7, Absent, 2)]
    [InlineData(7, 7, Absent, 2, 1, 7, 7, Absent, 1)]
    [InlineData(7, 7, Absent, 1, 0, 7, 7, Absent, Absent)]
    [InlineData(10, 4, Absent, 5, 3, 5, 10, Absent, 3)]
    [InlineData(7, 3, 3, 4, 2, 3, 7, Absent, 3)]
    [InlineData(7, 3, 1, 4, 2, 3, 7, Absent, 2)]
    [InlineData(51, 51, Absent, 5, 3, 52, 52, 52, 3)]
    public void TheScoreAgainstThresholds245GivesStarsAndOnlyThreeUnlockTheNextStage(
        int latest, int stage, int storedBest, int score, int stars, int levelAfter, int latestAfter, int levelKey, int bestAfter)
    {
        using var f = new GameFixture(seed: 81);
        f.RunStartup();
        var prefs = f.Scene.Preferences;
        // With no "level" key after start-up, one found later must have been written by
        // CheckLevel.
        Assert.False(prefs.HasKey("level"));
        prefs.SetInt("Latest", latest);
        if (storedBest != Absent)
        {
            prefs.SetInt("_level" + stage, storedBest);
        }
        // A score of 4 reaches 2 and 4 but not 5, so it earns two stars. That raises a stored best
        // of 1 to 2 and leaves a stored best of 3 alone.
        f.Stage.star = new[] { 2, 4, 5 };
        f.Game.level = stage;
        f.Game.currScore = score;

        var returned = f.Game.CheckLevel();

        Assert.Equal(stars, f.Game.currStar);
        Assert.Equal(levelAfter, returned);
        Assert.Equal(levelAfter, f.Game.level);
        // Read back from the file, as the next launch would.
        var saved = new PreferenceFile(prefs.FilePath, new HostLog());
        Assert.Equal(latestAfter, saved.GetInt("Latest", Absent));
        Assert.Equal(levelKey, saved.GetInt("level", Absent));
        Assert.Equal(bestAfter, saved.GetInt("_level" + stage, Absent));
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(4, 2)]
    public void AStageResultWritesItsKeysInOneSave(int score, int stars)
    {
        using var f = new GameFixture(seed: 81);
        f.RunStartup();
        var prefs = f.Scene.Preferences;
        prefs.SetInt("Latest", 7);
        f.Stage.star = new[] { 2, 4, 5 };
        f.Game.level = 7;
        f.Game.currScore = score;
        // Counted after the set-up's own SetInt, so only the saves made by CheckLevel are
        // measured.
        var before = prefs.SavesWritten;

        f.Game.CheckLevel();

        Assert.Equal(stars, f.Game.currStar);
        Assert.Equal(before + 1, prefs.SavesWritten);
        var saved = new PreferenceFile(prefs.FilePath, new HostLog());
        Assert.Equal(stars, saved.GetInt("_level7", 0));
        Assert.Equal(stars == 3 ? 8 : 7, saved.GetInt("Latest", 0));
    }

    /// <summary>
    /// Equal thresholds are passed together: score 3 against 3, 3, 7 gives two stars, and score 0
    /// against three zeros gives all three.
    /// </summary>
    [Theory]
    // score, thresholds -> stars: each threshold is the first score of its star
    [InlineData(0, 2, 4, 5, 0)]
    [InlineData(1, 2, 4, 5, 0)]
    [InlineData(2, 2, 4, 5, 1)]
    [InlineData(3, 2, 4, 5, 1)]
    [InlineData(4, 2, 4, 5, 2)]
    [InlineData(5, 2, 4, 5, 3)]
    [InlineData(9, 2, 4, 5, 3)]
    [InlineData(0, 0, 0, 0, 3)]
    [InlineData(3, 3, 3, 7, 2)]
    public void TheRatingIsTheHighestStarWhoseThresholdTheScoreReaches(int score, int one, int two, int three, int stars)
    {
        Assert.Equal(stars, GameManager.Rating(score, new[] { one, two, three }));
    }

    [Theory]
    [InlineData("the result, then the clearing")]
    [InlineData("the clearing, then the result")]
    public void AStageIsRatedOnItsKnockOutsWhetherTheContestantsAreClearedBeforeOrAfter(string order)
    {
        using var f = new GameFixture(seed: 83);
        f.RunStartup();
        f.UseRow(1, players: 1, ai: 5, stars: new[] { 2, 4, 5 });
        f.StartStage(1);
        // Switching a contestant off during play counts as a knock-out, so play goes off before
        // ResetCharacter clears the stage. The score must still be 2 afterwards in both orders.
        f.Game.isGameplay = false;
        f.Game.currScore = 2; // two computers knocked out, three still standing

        if (order == "the clearing, then the result")
        {
            f.Stage.ResetCharacter();
            f.Game.CheckLevel();
        }
        else
        {
            f.Game.CheckLevel();
            f.Stage.ResetCharacter();
        }

        Assert.Equal(1, f.Game.currStar);
        Assert.Equal(2, f.Game.currScore);
    }

    [Fact]
    public void TheStoredBestStarsAreWhatTheStageSelectReads()
    {
        using var f = new GameFixture(seed: 82);
        f.RunStartup();
        Assert.All(f.Game.star, s => Assert.Equal(0, s));
        f.Stage.star = new[] { 2, 4, 5 };
        f.Game.level = 12;
        f.Game.currScore = 4;
        f.Game.CheckLevel();

        // CheckLevel stores the stars, and SetStar brings them into the array that is read here.
        f.Game.SetStar();

        // The array counts from 0, so stage 12 is at index 11. The sum shows that no other stage
        // gained a star.
        Assert.Equal(2, f.Game.star[11]);
        Assert.Equal(2, f.Game.star.Sum());
    }

    [Fact]
    public void AFirstLaunchStartsAtStageOneWithNoStars()
    {
        using var f = new GameFixture(seed: 83);
        f.RunStartup();

        Assert.Equal(1, f.Game.level);
        Assert.Equal(1, f.Game.GetLatestStage());
        Assert.Equal(0, f.Game.totalStar);
        Assert.Equal(0, f.Stage.LastRowIndex);
        Assert.True(f.Stage.environment[0]!.ActiveInHierarchy);
        Assert.Empty(f.Stage.usedPlayer);
    }

    [Fact]
    public void SavedProgressIsWhereTheNextLaunchStarts()
    {
        // The preferences are written before the game starts, because start-up is what reads them.
        using var f = new GameFixture(seed: 84, prepareDataDir: dir =>
        {
            var prefs = new PreferenceFile(Path.Combine(dir, "preferences.json"), new HostLog());
            prefs.SetInt("level", 6);
            prefs.SetInt("Latest", 9);
            prefs.SetInt("_level3", 2);
            prefs.SetInt("_level50", 3);
        });
        f.RunStartup();

        // The two keys part ways here: "level" 6 sets the current stage, while "Latest" 9 picks
        // the row behind the menu, index 8.
        Assert.Equal(6, f.Game.level);
        Assert.Equal(2, f.Game.star[2]);
        Assert.Equal(3, f.Game.star[49]);
        Assert.Equal(5, f.Game.star.Sum());
        // Behind the main menu: the arena of the latest stage's row.
        Assert.Equal(8, f.Stage.LastRowIndex);
        // typeArena counts from 1 and the environment array from 0. The check of the other arena
        // by 1 - arena holds only for indices 0 and 1.
        var arena = JsonLoader.Instance!.stageJson[8].typeArena - 1;
        Assert.True(f.Stage.environment[arena]!.ActiveInHierarchy);
        Assert.False(f.Stage.environment[1 - arena]!.ActiveInHierarchy);
    }
}
