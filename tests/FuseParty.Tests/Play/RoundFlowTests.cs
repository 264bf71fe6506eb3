/*
 * Checks the life of a round: choosing bombs, fuse and receivers, taking knocked-out contestants
 * off the stage, and ending the round or the stage. The tests set up a row or place contestants,
 * then cause events directly by switching contestants off or calling Explode, instead of waiting
 * for play to produce them. A contestant switched off while isGameplay is true is entered in the
 * stage's die list, so the order in which the tests set that flag matters. Frames are stepped only
 * where the pipe, the delay before the result or a burning fuse needs them.
 */
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>A round's set-up from the contestants left, the knock-out list, and the end of a round and of a stage.</summary>
public class RoundFlowTests
{
    /// <summary>
    /// The rows sit at the edges of each band: 4 contestants get one bomb of 8 counts, 5 and 9 get
    /// two of 10, and 10 and 12 get two of 12.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, 8)]
    [InlineData(1, 4, 2, 10)]
    [InlineData(2, 7, 2, 10)]
    [InlineData(1, 9, 2, 12)]
    [InlineData(2, 10, 2, 12)]
    public void TheContestantsOfARoundDecideBombsAndFuse(int players, int ai, int bombs, int fuse)
    {
        using var f = new GameFixture(seed: 71);
        f.RunStartup();
        f.UseRow(1, players, ai, bombKind: 3);
        // As they come back from their last explosions: still marked held.
        f.Stage.bomb[4].GetComponent<Ball>()!.isDone = true;
        f.Stage.bomb[5].GetComponent<Ball>()!.isDone = true;

        f.Stage.LoadStage(1);

        var n = players + ai;
        var launch = f.Stage.tP!.myTransform!.Position;
        var first = f.Stage.bomb[f.Stage.currBomb];
        var second = f.Stage.bomb[f.Stage.currBomb - 1];
        // The round's bombs are neighbours, the first at currBomb and the second one below it.
        // Here they are 5 and 4, the two marked held above, so the isDone checks prove that the
        // mark is cleared.
        Assert.Equal(5, f.Stage.currBomb);
        Assert.Equal((bombs, fuse), (f.Stage.totalBomb, f.Stage.bombTimer));
        var firstBall = first.GetComponent<Ball>()!;
        Assert.Same(firstBall, f.Game.bomb);
        // Both bombs get the same fuse and wait at the pipe, but only the first has isAllow set.
        Assert.Equal((fuse, true, true, false), (firstBall.longTimer, firstBall.isAllow, first.ActiveInHierarchy, firstBall.isDone));
        Assert.Equal(launch, first.Transform.Position);
        Assert.InRange(f.Stage.currHoldBomb[0], 0, n - 1);
        if (bombs == 2)
        {
            var secondBall = second.GetComponent<Ball>()!;
            Assert.Equal((fuse, false, true, false), (secondBall.longTimer, secondBall.isAllow, second.ActiveInHierarchy, secondBall.isDone));
            Assert.Equal(launch, second.Transform.Position);
            // The receivers are drawn at random, and a single draw could differ by luck, so it is
            // repeated.
            for (var draw = 0; draw < 40; draw++)
            {
                f.Stage.SetWhoHoldBomb();
                Assert.InRange(f.Stage.currHoldBomb[1], 0, n - 1);
                Assert.NotEqual(f.Stage.currHoldBomb[0], f.Stage.currHoldBomb[1]);
            }
        }
        else
        {
            Assert.False(second.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// On a clash the second receiver moves on by n / 2, rounded down, and wraps round the list:
    /// for n = 5 and 3 drawn twice, 3 + 2 = 5 wraps to 0. A draw that differs is kept, as in 5, 3,
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3, 0)]
    [InlineData(5, 0, 0, 2)]
    [InlineData(5, 4, 4, 1)]
    [InlineData(5, 3, 1, 1)]
    [InlineData(6, 5, 5, 2)]
    [InlineData(9, 4, 4, 8)]
    [InlineData(9, 5, 5, 0)]
    [InlineData(12, 7, 7, 1)]
    [InlineData(12, 2, 2, 8)]
    [InlineData(12, 11, 0, 0)]
    public void ASecondDrawThatClashesMovesHalfTheListAway(int n, int first, int drawn, int expected)
    {
        Assert.Equal(expected, StageLoader.SecondReceiver(first, drawn, n));
    }

    /// <summary>
    /// The same pair is given in both orders because taking out index 2 first shifts the contestant
    /// at 6 down to 5. Removal must go by who was knocked out, not by a position that has moved.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 6 })]
    [InlineData(new[] { 6, 2 })]
    [InlineData(new[] { 3 })]
    [InlineData(new[] { 0, 7 })]
    public void KnockOutsLeaveTheStageBeforeTheNextRoundAndTheRestAreNumberedAfresh(int[] knockedOut)
    {
        using var f = new GameFixture(seed: 72);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 7);
        // A copy of the list, since KillPeople changes the original and the knock-out indices
        // refer to the order before it.
        var before = f.Stage.usedPlayer.ToList();
        var expected = before.Where((_, i) => !knockedOut.Contains(i)).ToList();

        // Play is on only while contestants are switched off, so that each is entered in die, in
        // the order of falling.
        f.Game.isGameplay = true;
        foreach (var i in knockedOut)
        {
            before[i].SetActive(false);
        }
        f.Game.isGameplay = false;
        Assert.Equal(knockedOut, f.Stage.die);

        // KillPeople comes first, so that SetIndexCharacter numbers only those who stay, from 0
        // without gaps.
        f.Stage.KillPeople();
        f.Stage.SetIndexCharacter();

        Assert.Equal(expected, f.Stage.usedPlayer);
        Assert.Empty(f.Stage.die);
        Assert.Equal(expected.Count, f.Stage.holdusedPlayer.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            var c = f.Stage.holdusedPlayer[i];
            Assert.Same(expected[i], c.SceneObject);
            Assert.Equal((i, false, false), (c.currIndex, c.isDone, c.isCarrying));
        }
        // Index 0 is the human, who does not add to the score. For 0 and 7 the counts become no
        // player, six computers and a score of 1.
        var computersOut = knockedOut.Count(i => i > 0);
        Assert.Equal((knockedOut.Contains(0) ? 0 : 1, 7 - computersOut, computersOut), (f.Game.currPlayer, f.Game.currAI, f.Game.currScore));
    }

    [Fact]
    public void FourLeftAfterKnockOutsPlayWithOneBombOfEightCounts()
    {
        using var f = new GameFixture(seed: 73);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 5);
        f.Game.isGameplay = true;
        f.Stage.usedPlayer[4].SetActive(false);
        f.Stage.usedPlayer[1].SetActive(false);
        f.Game.isGameplay = false;

        // SetRound has to remove the two knocked out before it chooses bombs: the six placed would
        // get two bombs, the four left get one.
        f.Stage.SetRound();

        Assert.Equal(4, f.Stage.usedPlayer.Count);
        Assert.Equal((1, 8), (f.Stage.totalBomb, f.Stage.bombTimer));
    }

    [Fact]
    public void ARoundOfTwoBombsEndsOnlyWithTheSecondExplosion()
    {
        using var f = new GameFixture(seed: 74);
        f.RunStartup();
        f.UseRow(1, players: 1, ai: 4);
        f.StartStage(1);
        var first = f.Stage.bomb[f.Stage.currBomb].GetComponent<Ball>()!;
        var second = f.Stage.bomb[f.Stage.currBomb - 1].GetComponent<Ball>()!;

        first.Explode();

        // totalBomb counts the bombs still to go off in this round, so play goes on until it runs
        // out.
        Assert.Equal(1, f.Stage.totalBomb);
        Assert.True(f.Game.isGameplay);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        Assert.True(second.SceneObject.ActiveInHierarchy);

        // No frame is stepped before the checks, so the next round must be set up within this
        // call.
        second.Explode();

        // Nobody was knocked out, so the next round starts at once with the same five.
        Assert.False(f.Game.isGameplay);
        Assert.Equal(2, f.Stage.totalBomb);
        Assert.Equal(5, f.Stage.usedPlayer.Count);
        Assert.True(first.SceneObject.ActiveInHierarchy);
        Assert.True(second.SceneObject.ActiveInHierarchy);
        Assert.Equal(f.Stage.tP!.myTransform!.Position, second.Transform.Position);
    }

    [Fact]
    public void ARoundThatEndsDuringTheHandOutLeavesTheNextOneAFreshHandOut()
    {
        using var f = new GameFixture(seed: 76);
        f.RunStartup();
        f.UseRow(1, players: 1, ai: 5);
        f.Stage.LoadStage(1);
        var pipe = f.Stage.tP!;
        // Stops between the two shots, when the first bomb has landed and the second is still to
        // be fired.
        f.Host.RunUntil(() => pipe.IsSecondShot, 300, "the first landing");
        var first = f.Stage.bomb[f.Stage.currBomb].GetComponent<Ball>()!;
        var second = f.Stage.bomb[f.Stage.currBomb - 1].GetComponent<Ball>()!;

        // Both bombs go off before the second shot has left.
        first.Explode();
        second.Explode();

        // The flag must fall with the new round. Twelve frames later the first bomb has left the
        // pipe while the second still waits in it, as in any fresh hand-out.
        Assert.False(pipe.IsSecondShot);
        f.Host.StepFrames(12);
        var launch = pipe.myTransform!.Position;
        Assert.NotEqual(launch, first.Transform.Position);
        Assert.Equal(launch, second.Transform.Position);
    }

    [Fact]
    public void AnEmptySideEndsTheStageWithConfettiAndTheResultOneSecondLater()
    {
        var trace = Path.Combine(Path.GetTempPath(), "fuseparty-round-" + Guid.NewGuid().ToString("N") + ".jsonl");
        // The fixture is disposed before the last look at the trace and before the file is
        // deleted.
        using (var f = new GameFixture(seed: 75, tracePath: trace))
        {
            f.RunStartup();
            f.UseRow(1, players: 1, ai: 3);
            f.StartStage(1);
            var human = f.Stage.usedPlayer[0];
            human.SetActive(false); // knocked out with play running
            Assert.Equal(new[] { 0 }, f.Stage.die);

            f.Stage.bomb[f.Stage.currBomb].GetComponent<Ball>()!.Explode();

            Assert.False(f.Game.isGameplay);
            Assert.True(f.Resources.confetti!.ActiveInHierarchy);
            // The lost human lowers currPlayer but earns nothing: the score counts computers
            // knocked out.
            Assert.Equal((0, 3, 0), (f.Game.currPlayer, f.Game.currAI, f.Game.currScore));
            // The result is due on the 30th frame. After 29 all four contestants are still listed,
            // the one knocked out included, and no RESULT screen is in the trace.
            f.Host.StepFrames(29);
            Assert.Equal(4, f.Stage.usedPlayer.Count);
            Assert.DoesNotContain(Lines(trace), l => l.Contains("\"RESULT\"", StringComparison.Ordinal));
            f.Host.StepFrame();
            Assert.Empty(f.Stage.usedPlayer);
            Assert.All(f.Stage.ai, a => Assert.False(a.ActiveInHierarchy));
        }
        Assert.Single(Lines(trace), l => l.Contains("\"ev\":\"screen\",\"state\":\"RESULT\"", StringComparison.Ordinal));
        File.Delete(trace);
    }

    [Fact]
    public void TheResultIsRatedAndTheStageClearedWithPlayOff()
    {
        using var f = new GameFixture(seed: 76);
        f.RunStartup();
        f.UseRow(1, players: 1, ai: 3);
        f.StartStage(1);
        f.Stage.usedPlayer[0].SetActive(false);
        f.Stage.bomb[f.Stage.currBomb].GetComponent<Ball>()!.Explode();
        Assert.True(f.Stage.ResultPending);

        // The result step has to turn play off before it clears the stage. Otherwise the three
        // computers switched off by the clearing would join the human in die, which must still
        // hold only 0.
        f.Game.isGameplay = true; // as a resume in the ending second once did
        f.Host.RunUntil(() => !f.Stage.ResultPending, 60, "the result step");

        Assert.True(UIManager.Instance!.UIResult!.ActiveInHierarchy);
        Assert.False(f.Game.isGameplay);
        Assert.Equal(new[] { 0 }, f.Stage.die);
    }

    [Fact]
    public void AShieldedLastExplosionLeavesNoStaleCarryForTheNextRound()
    {
        using var f = new GameFixture(seed: 16);
        f.RunStartup();
        // Gives the human the extra health that lets them survive the explosion below.
        f.Game.RewardAdsExtraHealth(true);
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.ShowBomb(f.AimPointOf(0));
        // Makes this bomb the last of the round, so its explosion also starts the next one.
        f.Stage.totalBomb = 1;
        f.Host.StepFrame();
        // A held bomb with no counts left goes off within the frames stepped below. Play is turned
        // on last, when everything is in place.
        ball.isDone = true;
        ball.longTimer = 0;
        f.Game.isGameplay = true;

        f.Host.StepFrames(2);

        // The explosion's own round restart re-showed the bomb at the pipe, away from the human.
        Assert.True(ball.SceneObject.ActiveInHierarchy);
        Assert.All(f.Stage.holdusedPlayer, c => Assert.False(c.isCarrying));
    }

    internal static List<string> Lines(string path)
    {
        // The running fixture may still have the trace open for writing, so the file is opened
        // with write sharing. File.ReadAllLines does not allow that and can fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }
        return lines;
    }
}
