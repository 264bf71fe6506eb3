/*
 * Plays complete stages frame by frame and checks the game's counters against what the scene
 * shows. The theory sets up a row and an optional extra life, and Play then steps the host,
 * injecting a tap when a human has held a bomb long enough. Play records its findings in a
 * StageRun until the contestant list empties, which marks the result screen. The theory then
 * checks the final counts, the timing of the confetti and the trace file.
 */
using FuseParty.Game.Actors;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>Whole stages on the headless host, the human driven by taps only, with the play state checked every frame.</summary>
public class WholeStageTests
{
    [Theory]
    [InlineData(1, 1, 3, 1, false, 0)]
    [InlineData(2, 1, 4, 2, false, 20)]
    [InlineData(3, 2, 10, 3, false, 0)]
    [InlineData(4, 1, 10, 4, true, 45)]
    [InlineData(5, 4, 8, 1, true, 0)]
    [InlineData(6, 3, 2, 2, false, 200)]
    [InlineData(7, 2, 3, 3, true, 200)]
    public void AStageRunsFromItsBuildToItsResultKeepingThePlayStateTrue(int seed, int players, int ai, int bombKind, bool extraLife, int holdFrames)
    {
        // The random part of the name keeps runs at the same time from writing to one trace.
        var trace = Path.Combine(Path.GetTempPath(), "fuseparty-stage-" + Guid.NewGuid().ToString("N") + ".jsonl");
        StageRun run;
        using (var f = new GameFixture(seed, tracePath: trace))
        {
            f.RunStartup();
            // Counted before the stage is built and compared again after it ends, so building,
            // playing and clearing must leave no object behind or missing.
            var objects = f.Scene.ObjectCount;
            f.UseRow(1, players, ai, bombKind, stars: new[] { 1, 2, ai });
            f.Game.RewardAdsExtraHealth(extraLife);
            f.StartStage(1);
            run = Play(f, holdFrames, frameBudget: 40_000);
            Assert.Equal(objects, f.Scene.ObjectCount);
        }

        Assert.True(run.LastPlayers == 0 || run.LastAi == 0, "the stage ended with both sides still in it");
        // The score must equal the computers knocked out: ten at the start and four left give 6.
        Assert.Equal(ai - run.LastAi, run.LastScore);
        Assert.Equal(30, run.ResultFrame - run.ConfettiFrame);
        // With a longer hold a stage may end without a tap, so a throw is demanded only when the
        // human taps at once.
        if (holdFrames == 0)
        {
            Assert.True(run.Taps > 0, "the human never threw");
        }
        // The trace is read after the fixture is disposed.
        var lines = File.ReadAllLines(trace);
        File.Delete(trace);
        Assert.Single(lines, l => l.Contains("\"ev\":\"screen\",\"state\":\"RESULT\"", StringComparison.Ordinal));
    }

    /// <summary>The human taps once it has held a bomb for <paramref name="holdFrames"/> frames.</summary>
    private static StageRun Play(GameFixture f, int holdFrames, int frameBudget)
    {
        var stage = f.Stage;
        var game = f.Game;
        // A copy is needed because the stage empties usedPlayer at the end, while the checks go on
        // looking at the same contestants, knocked out or not.
        var contestants = stage.usedPlayer.ToList();
        var characters = contestants.Select(c => c.GetComponent<Character>()!).ToList();
        var humans = characters.Where(c => c.isPlayer).ToList();
        var computers = contestants.Where((_, i) => !characters[i].isPlayer).ToList();
        var objects = f.Scene.ObjectCount;
        var run = new StageRun();
        var held = new int[humans.Count];

        for (var frame = 0; frame < frameBudget; frame++)
        {
            var tap = false;
            for (var h = 0; h < humans.Count; h++)
            {
                var holding = game.isGameplay && humans[h].SceneObject.ActiveInHierarchy && humans[h].isCarrying && humans[h].isDone;
                // Counts frames held in a row; losing the bomb or leaving play starts again from
                // 0. With holdFrames 20 the first tap falls on the 21st frame, with 0 on the
                // first.
                held[h] = holding ? held[h] + 1 : 0;
                tap |= holding && held[h] > holdFrames;
            }
            // One press is sent per frame, however many humans are ready.
            if (tap)
            {
                f.Host.InjectPointerPress();
                run.Taps++;
            }
            f.Host.StepFrame();

            // Returning before the checks keeps the Last values from the final frame that still
            // had contestants, which the theory compares.
            if (stage.usedPlayer.Count == 0)
            {
                // The result screen came and the stage was taken off.
                run.ResultFrame = f.Host.Clock.FrameCount;
                return run;
            }
            // 0 stands for not seen yet, so only the first frame with confetti is kept.
            if (run.ConfettiFrame == 0 && f.Resources.confetti!.ActiveInHierarchy)
            {
                run.ConfettiFrame = f.Host.Clock.FrameCount;
            }

            var knockedOut = contestants.Count(c => !c.ActiveInHierarchy);
            Assert.Equal(contestants.Count - knockedOut, game.currPlayer + game.currAI);
            Assert.Equal(computers.Count(c => !c.ActiveInHierarchy), game.currScore);
            Assert.True(stage.die.Count <= 2, $"{stage.die.Count} knock-outs recorded in one round");
            Assert.Equal(objects, f.Scene.ObjectCount);
            Assert.InRange(stage.totalBomb, 0, 2);
            // A bomb may be counted but not shown, so the shown ones are only bounded by the
            // total.
            Assert.True(ActiveBombs(stage.bomb) <= stage.totalBomb, "a bomb is shown that the round does not count");
            run.LastPlayers = game.currPlayer;
            run.LastAi = game.currAI;
            run.LastScore = game.currScore;
        }
        // Reached only when the frame budget runs out, so a stage that hangs fails the test and
        // does not loop for ever.
        throw new TimeoutException($"the stage did not end within {frameBudget} frames");
    }

    private static int ActiveBombs(List<SceneObject> bombs) => bombs.Count(b => b.ActiveInHierarchy);

    private sealed class StageRun
    {
        public int Taps;
        public long ConfettiFrame;
        public long ResultFrame;
        public int LastPlayers;
        public int LastAi;
        public int LastScore;
    }
}
