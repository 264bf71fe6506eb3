using FuseParty.Game.Core;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Faults;

/// <summary>
/// Stored numbers out of range, as a hand-edited or damaged file holds them: the game starts, plays
/// and saves as usual, warns once per value, and never writes progress lower than it was or negative.
/// </summary>
public sealed class StoredStageTests
{
    private const int Absent = int.MinValue + 1;

    /// <summary>The README's cap on a stored stage number: "above 1,000,000 as 1,000,000".</summary>
    private const int StageCap = 1_000_000;

    [Theory]
    // stored "Latest", stored "level" -> the stage the menu's start plays, "Latest" after three stars
    [InlineData(0, -3, 1, 2)]
    [InlineData(-5, Absent, 1, 2)]
    [InlineData(int.MinValue, 0, 1, 2)]
    [InlineData(Absent, -1, 1, 2)]
    [InlineData(int.MaxValue, int.MaxValue, StageCap, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 5, StageCap, int.MaxValue - 1)]
    [InlineData(StageCap + 1, Absent, StageCap, StageCap + 1)]
    public void AStageNumberOutOfRangeIsReadSafelyWithOneWarning(int latest, int level, int played, int latestAfter)
    {
        var stored = new Dictionary<string, int>();
        Store(stored, "Latest", latest);
        Store(stored, "level", level);
        using var f = new ScreenFixture(seed: 3, preferences: stored);

        f.RunToMenu();
        f.Press(f.Menu.stageSelect!);
        f.Back();
        f.StartFromMenu();
        Assert.Equal(played, f.Game.level);
        f.TapThroughCountdown();
        f.EndStage(score: 12);

        Assert.Equal(3, f.Game.currStar);
        Assert.InRange(f.Game.level, 1, StageCap);
        var saved = new PreferenceFile(f.PreferencePath, new HostLog());
        Assert.Equal(latestAfter, saved.GetInt("Latest"));
        Assert.True(saved.GetInt("level", 1) >= 1, "a negative current stage was written");
        var warnings = f.Host.MemoryLog.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        var expectedWarnings = new[] { ("Latest", latest), ("level", level) }.Count(v => v.Item2 != Absent && v.Item2 is < 1 or > StageCap);
        Assert.Equal(expectedWarnings, warnings.Count);
        Assert.DoesNotContain(f.Host.MemoryLog.Lines, l => l.Level == LogLevel.Error);

        // The next three stars go on from there: up by one, or held at the limit.
        f.Press(f.Ui.uiResult!.resume!);
        f.TapThroughCountdown();
        f.EndStage(score: 12);
        var next = new PreferenceFile(f.PreferencePath, new HostLog());
        Assert.Equal(Math.Max(latestAfter, Math.Min(played + 2, StageCap)), next.GetInt("Latest"));
        Assert.InRange(next.GetInt("level", 1), 1, StageCap);
    }

    [Theory]
    [InlineData(-4)]
    [InlineData(99)]
    [InlineData(int.MaxValue)]
    public void StoredStarsOutOfRangeAreReadAsNoneAndTheNextResultReplacesThem(int stars)
    {
        using var f = new ScreenFixture(seed: 4, preferences: new Dictionary<string, int> { ["_level1"] = stars, ["_level2"] = stars });

        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.EndStage(score: f.Stage.star[0]);

        Assert.Equal(0, f.Game.star[0]);
        Assert.Equal(1, new PreferenceFile(f.PreferencePath, new HostLog()).GetInt("_level1"));
        Assert.Equal(2, f.Host.MemoryLog.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    private static void Store(Dictionary<string, int> stored, string key, int value)
    {
        if (value != Absent)
        {
            stored[key] = value;
        }
    }
}
