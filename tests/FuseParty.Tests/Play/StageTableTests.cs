/*
 * Covers the stage table from its text to the row a stage is built from. Tests that need a changed
 * table edit the packaged JSON, hand it to a GameFixture through TestAssets.WithStageTable and run
 * start-up, which either fills JsonLoader.Instance.stageJson or asks the app to quit with a
 * reason. StartWithTable gathers the outcome of a refused start, while Snapshot flattens accepted
 * rows so that two tables can be compared by value. The last test replaces the loaded rows in
 * memory to see which of them LoadStage picks.
 */
using System.Text.Json.Nodes;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Logging;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>The packaged stage table, how it is read, the row a stage number maps to, and a table start-up refuses.</summary>
public class StageTableTests
{
    [Fact]
    public void ThePackagedTableIsUsableAndEveryRatingReachable()
    {
        using var f = new GameFixture(seed: 61);
        f.RunStartup();
        var rows = JsonLoader.Instance!.stageJson;

        Assert.Null(StageTableCheck.FindProblem(rows));
        Assert.Null(f.App.FailureReason);
        // Each of the fifty stages the game comes with.
        Assert.True(rows.Length >= 50, $"{rows.Length} rows");
        for (var i = 0; i < 50; i++)
        {
            var row = rows[i];
            // Equal thresholds are allowed; only a falling order fails.
            Assert.True(row.star[0] <= row.star[1] && row.star[1] <= row.star[2], $"row {i + 1}: thresholds out of order");
            // The score counts knocked-out computers, so a third threshold above totalAI could not
            // be reached.
            Assert.True(row.star[2] <= row.totalAI, $"row {i + 1}: three stars need more computer contestants than it has");
        }
    }

    [Theory]
    [InlineData("padded")]
    [InlineData("reordered")]
    [InlineData("compact")]
    public void TheLayoutOfTheTextDoesNotChangeTheRows(string layout)
    {
        var packaged = TestAssets.PackagedStageTable();
        var array = JsonNode.Parse(packaged)!.AsArray();
        var text = layout switch
        {
            "padded" => "\r\n  \t" + packaged.Replace(",", " ,\n ", StringComparison.Ordinal) + "\n\n  ",
            "reordered" => Reordered(array),
            _ => array.ToJsonString(),
        };
        using var expected = new GameFixture(seed: 62);
        expected.RunStartup();
        // The rows become text before the second fixture starts, because JsonLoader.Instance is
        // read again below for that game.
        var want = Snapshot(JsonLoader.Instance!.stageJson);

        using var f = new GameFixture(seed: 62, assets: TestAssets.WithStageTable(text));
        f.RunStartup();

        Assert.Equal(want, Snapshot(JsonLoader.Instance!.stageJson));
    }

    [Theory]
    [InlineData(7, "typeBomb", 5)]
    [InlineData(12, "typeArena", 0)]
    [InlineData(3, "totalPlayer", 5)]
    [InlineData(50, "totalAI", 11)]
    public void ARowTheBuilderCannotUseStopsStartUpNamingRowAndField(int row, string field, int value)
    {
        var array = JsonNode.Parse(TestAssets.PackagedStageTable())!.AsArray();
        // Rows are numbered from 1 in the test data and in the message, so row 50 is array[49].
        array[row - 1]![field] = value;

        var (code, reason, log) = StartWithTable(array.ToJsonString());

        Assert.Equal(JsonLoader.BadTableExitCode, code);
        Assert.Contains($"row {row}", reason);
        Assert.Contains($"\"{field}\" is {value}", reason);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains($"row {row}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("crowded")]
    [InlineData("not json")]
    [InlineData("object")]
    public void ATableThatIsNotFiftyUsableRowsStopsStartUp(string kind)
    {
        var array = JsonNode.Parse(TestAssets.PackagedStageTable())!.AsArray();
        string text;
        string expected;
        switch (kind)
        {
            case "short":
                // Taking out index 49 leaves "49 rows" only if the packaged table holds exactly
                // fifty.
                array.RemoveAt(49);
                text = array.ToJsonString();
                expected = "49 rows";
                break;
            case "crowded":
                array[39]!["totalPlayer"] = 3; // with its ten computer contestants, thirteen for twelve places
                text = array.ToJsonString();
                expected = "row 40";
                break;
            case "not json":
                // The text breaks off inside the first row, so it cannot be parsed at all.
                text = "[{\"stage\": 1, \"typeBomb\": 1,";
                expected = "cannot be read";
                break;
            default:
                // This is valid JSON, but an object where the table must be an array; it has to
                // end in the same message as broken text.
                text = "{\"stage\": 1}";
                expected = "cannot be read";
                break;
        }

        var (code, reason, _) = StartWithTable(text);

        Assert.Equal(JsonLoader.BadTableExitCode, code);
        Assert.Contains(expected, reason);
        Assert.Contains(JsonLoader.STAGE_PATH, reason);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("short")]
    [InlineData("out of range")]
    public void StoppingStartUpForTheTableStopsTheLoadingSoTheLogHoldsTheOneMessage(string kind)
    {
        var array = JsonNode.Parse(TestAssets.PackagedStageTable())!.AsArray();
        // The short table clones its ten rows because a JsonNode can have only one parent, and
        // adding a node that still belongs to the packaged array would throw.
        var text = kind switch
        {
            "not json" => "[{\"stage\": 1,, }]",
            "short" => new JsonArray(array.Take(10).Select(r => r!.DeepClone()).ToArray()).ToJsonString(),
            _ => SetField(array, 1, "typeArena", 3),
        };
        using var f = new GameFixture(seed: 65, assets: TestAssets.WithStageTable(text));

        f.Host.RunUntil(() => f.App.QuitRequested, 200, "start-up to stop");
        // The frames a slow host might still run before it acts on the quit.
        f.Host.StepFrames(300);

        // Anything above Info counts, so a follow-up warning or error from loading that carried on
        // in the 300 extra frames would fail here.
        var problem = Assert.Single(f.Host.MemoryLog.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Error, problem.Level);
        Assert.Equal(f.App.FailureReason, problem.Message);
        // No contestants, bombs or music show that loading ended at the table and did not go on to
        // later steps.
        Assert.Empty(f.Stage.player);
        Assert.Empty(f.Stage.bomb);
        Assert.Null(AudioManager.Instance!.BGMClip[0]);
        Assert.False(f.Resources.StartupDone);
        Assert.True(UIManager.Instance!.uiLoad!.SceneObject.ActiveInHierarchy, "the loading screen stays up until the app quits");
    }

    [Fact]
    public void StagesUpTo49HaveTheirOwnRowAndLaterOnesARandomOneOfTheFirstFifty()
    {
        using var f = new GameFixture(seed: 63);
        f.RunStartup();
        // Rows past the fiftieth are never used.
        var table = JsonLoader.Instance!.stageJson.Concat(Enumerable.Range(0, 10).Select(_ => new StageJson { typeBomb = 1, typeArena = 1, totalPlayer = 1, totalAI = 3 })).ToArray();
        // The longer table goes in after start-up, so LoadStage reads it directly. Keeping the
        // same array in a local lets the checks below compare rows by reference.
        JsonLoader.Instance.stageJson = table;

        // 49 is the last stage with a row of its own, table[48].
        foreach (var stage in new[] { 1, 2, 25, 49 })
        {
            f.Game.level = stage;
            f.Stage.LoadStage();
            Assert.Same(table[stage - 1], f.Stage.stageJson);
        }

        var drawn = new HashSet<int>();
        for (var build = 0; build < 300; build++)
        {
            // Levels run from 50 to 236 in steps of 31: build 10 gives 10 % 7 = 3, so level 50 +
            // 93 = 143.
            f.Game.level = 50 + (build % 7 * 31);
            f.Stage.LoadStage();
            var index = Array.IndexOf(table, f.Stage.stageJson);
            // This rejects the ten appended rows, at indices 50 to 59, and also the -1 of a row
            // that is not in the table.
            Assert.InRange(index, 0, 49);
            drawn.Add(index);
        }
        // Index 49 can come only from the draw, since stage 49 stops at index 48; it proves that
        // the upper end of the draw is included.
        Assert.Contains(49, drawn);
        Assert.True(drawn.Count > 40);
    }

    private static (int Code, string Reason, List<(LogLevel Level, string Message)> Log) StartWithTable(string text)
    {
        using var f = new GameFixture(seed: 64, assets: TestAssets.WithStageTable(text));
        f.Host.RunUntil(() => f.App.QuitRequested, 200, "start-up to stop");
        // The log is copied to a list while the fixture is still open, because the using
        // declaration closes it on return.
        return (f.App.ExitCode, f.App.FailureReason!, f.Host.MemoryLog.Lines.ToList());
    }

    /// <summary>
    /// Changes the given array in place and returns its text; row counts from 1.
    /// </summary>
    private static string SetField(JsonArray rows, int row, string field, int value)
    {
        rows[row - 1]![field] = value;
        return rows.ToJsonString();
    }

    /// <summary>
    /// Writes each row's members in reverse order between members the table does not define. The
    /// nested "star" in "extra" must not be taken for the row's own. Values are cloned because they
    /// still belong to the source row.
    /// </summary>
    private static string Reordered(JsonArray rows)
    {
        var copy = new JsonArray();
        foreach (var node in rows)
        {
            var row = node!.AsObject();
            var reversed = new JsonObject { ["note"] = "authors only", ["weights"] = new JsonArray(1, 2) };
            foreach (var member in row.Reverse())
            {
                reversed[member.Key] = member.Value!.DeepClone();
            }
            reversed["extra"] = new JsonObject { ["star"] = 9 };
            copy.Add(reversed);
        }
        return copy.ToJsonString();
    }

    /// <summary>
    /// Joins the star values into the text, since arrays would otherwise compare by reference. A
    /// row with stage 1, bomb 2, one player, three computers, arena 1 and stars 1, 2, 3 reads
    /// "1/2/1/3/1/1,2,3".
    /// </summary>
    private static List<string> Snapshot(StageJson[] rows) =>
        rows.Select(r => $"{r.stage}/{r.typeBomb}/{r.totalPlayer}/{r.totalAI}/{r.typeArena}/{string.Join(',', r.star)}").ToList();
}
