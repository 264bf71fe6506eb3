/*
 * Tests when a contestant lets go of a bomb and who gets it. A throw needs the thrower's b and
 * Projectile set and its character marked as holding; it then clears the character's isDone, puts
 * the chosen catcher in cTemp and starts a flight whose arrival sets the catcher's isDone. The
 * tests watch those fields from outside, one frame at a time. Some set the flags by hand and call
 * NextThrow directly, which skips the tap or the hold delay. Timers are assigned last, after any
 * call that sets up or resets the hold, so the test's value is the one that counts.
 */
using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Host.Animation;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>The human's tap-to-throw and the computer's hold delay and choice of catcher.</summary>
public class ThrowerTests
{
    /// <summary>
    /// High enough that no contestant's catch zone overlaps the bomb, so the flags a test sets by
    /// hand are not changed by contact.
    /// </summary>
    private static readonly Vector3 Aloft = new(0, 6, 0);

    /// <summary>
    /// throwTimer starts at 3 and drops on ticks 31, 42 and 53: the first step lasts 31 ticks,
    /// later ones 11. The throw comes on the first tick that begins with throwTimer no higher than
    /// timer. A draw of 2.5 waits for the drop to 2 on tick 31 and throws on 32; 0.99 misses the 1
    /// reached on tick 42, so it needs the drop to 0 and throws on 54.
    /// </summary>
    [Theory]
    [InlineData(4f, new int[0], 1)]
    [InlineData(3f, new int[0], 1)]
    [InlineData(2.5f, new[] { 31 }, 32)]
    [InlineData(1f, new[] { 31, 42 }, 43)]
    [InlineData(0.99f, new[] { 31, 42, 53 }, 54)]
    [InlineData(0f, new[] { 31, 42, 53 }, 54)]
    public void AFreshComputerThrowerHoldsForTheStepsItsDrawAsks(float timer, int[] decrementTicks, int throwTick)
    {
        using var f = new GameFixture(seed: 31);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ai, holder, _) = f.GiveBombToComputer(1);
        ai.timer = timer;
        f.Game.isGameplay = true;

        var (decrements, thrownAt) = RunHold(f, ai, holder, 80);

        Assert.Equal(decrementTicks, decrements);
        Assert.Equal(throwTick, thrownAt);
    }

    [Fact]
    public void AHoldTakesOverTheStepAlreadyRunning()
    {
        using var f = new GameFixture(seed: 32);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ai, holder, _) = f.GiveBombToComputer(1);
        ai.timer = -1; // never throws: only counts
        f.Game.isGameplay = true;
        f.Host.StepFrames(26); // the first step's counter is now at 4
        Assert.Equal(3f, ai.throwTimer);

        // The reset leaves throwTimer at 3 but keeps the running counter of 4, so the first drop
        // comes on tick 5 instead of 31. The next two follow 11 ticks apart, and the throw one
        // tick after the last.
        ai.ResetThrowTimer();
        ai.timer = 0;
        var (decrements, thrownAt) = RunHold(f, ai, holder, 60);

        Assert.Equal(new[] { 5, 16, 27 }, decrements);
        Assert.Equal(28, thrownAt);
    }

    /// <summary>
    /// Contestant 1 throws, 0 is ruled out by isDone and 2 by isCarrying, which leaves only 3.
    /// Twenty trials give the random choice many chances to pick a wrong one.
    /// </summary>
    [Fact]
    public void TheComputerNeverThrowsToAContestantThatHoldsOrAwaitsABomb()
    {
        using var f = new GameFixture(seed: 33);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ai = f.CharacterAt(1).SceneObject.GetComponentInChildren<AI>()!;
        var ball = f.ShowBomb(Aloft);
        ai.Projectile = ball.Transform;
        f.CharacterAt(0).isDone = true;
        f.CharacterAt(2).isCarrying = true;
        var free = f.CharacterAt(3);

        var retried = false;
        for (var trial = 0; trial < 20; trial++)
        {
            ai.cTemp = null;
            ai.StartTask(ai.NextThrow());
            // Notes whether any trial had to wait for its catcher. Without one, the path where a
            // choice is turned down and made again would have gone untested.
            retried |= f.Host.RunUntil(() => ai.cTemp is not null, 400, "a catcher") > 0;
            Assert.Same(free, ai.cTemp);
            Assert.True(free.isCarrying); // reserved, so no other throw picks it
            ball.StopAllTasks(); // the flight: the bomb owns it
            // Lifts the reservation the throw just made; otherwise the next trial would find
            // nobody free.
            free.isCarrying = false;
        }
        Assert.True(retried);
    }

    /// <summary>
    /// Contestant 1 has isDone set but not isCarrying, and the human may still choose it. The
    /// computer's choice turns down a contestant in that same state, so the two rules must not be
    /// merged.
    /// </summary>
    [Fact]
    public void TheHumanMayThrowToAContestantWhoseHandsAreStillMarked()
    {
        using var f = new GameFixture(seed: 34);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var player = f.CharacterAt(0).SceneObject.GetComponentInChildren<Player>()!;
        player.Projectile = f.ShowBomb(Aloft).Transform;
        f.CharacterAt(1).isDone = true;
        f.CharacterAt(2).isCarrying = true;
        f.CharacterAt(3).isCarrying = true;

        player.StartTask(player.NextThrow());
        f.Host.RunUntil(() => player.cTemp is not null, 400, "a catcher");

        Assert.Same(f.CharacterAt(1), player.cTemp);
    }

    [Fact]
    public void ATapWithoutABombThatHasArrivedDoesNothing()
    {
        using var f = new GameFixture(seed: 35);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var human = f.CharacterAt(0);
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        var ball = f.ShowBomb(Aloft);
        player.b = ball;
        player.Projectile = ball.Transform;
        ball.isDone = true;
        human.isCarrying = true;
        // Bomb, projectile and isCarrying are all in place, so this flag alone has to stop the
        // tap.
        human.isDone = false; // still on its way
        f.Game.isGameplay = true;

        f.Host.InjectPointerPress();
        f.Host.StepFrame();

        Assert.True(ball.isDone);
        Assert.Null(player.cTemp);
    }

    /// <summary>
    /// The extra 0.3 is added when the human's bomb arrives, not when it leaves.
    /// </summary>
    [Theory]
    [InlineData(true, 1.3f)]
    [InlineData(false, 1f)]
    public void OnlyTheHumansThrowBuysTheLastCountExtraTime(bool human, float expected)
    {
        using var f = new GameFixture(seed: 36);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var thrower = f.CharacterAt(human ? 0 : 1);
        var ball = f.ShowBomb(Aloft);
        ball.isDone = true;
        ball.longTimer = 1;
        // A full counter, so the single frame of play below cannot finish the count and change
        // longTimer.
        ball.longCounter = 30;
        thrower.isCarrying = true;
        thrower.isDone = true;
        // Read through a function because cTemp is filled only once the throw has happened.
        Func<Character?> catcher;
        if (human)
        {
            var player = thrower.SceneObject.GetComponentInChildren<Player>()!;
            player.b = ball;
            player.Projectile = ball.Transform;
            catcher = () => player.cTemp;
            f.Host.InjectPointerPress();
        }
        else
        {
            var ai = thrower.SceneObject.GetComponentInChildren<AI>()!;
            ai.b = ball;
            ai.Projectile = ball.Transform;
            ai.ResetThrowTimer();
            // Above the starting throwTimer of 3, so the computer throws on its first tick, just
            // as the tap makes the human do.
            ai.timer = 4;
            catcher = () => ai.cTemp;
        }
        f.Game.isGameplay = true;
        f.Host.StepFrame();
        Assert.False(thrower.isDone);
        // Stop the fuse so only the arrival can change it.
        f.Game.isGameplay = false;

        f.Host.RunUntil(() => catcher() is { isDone: true }, 300, "the throw's arrival");

        Assert.Equal(expected, ball.longTimer, 5);
        Assert.True(catcher()!.dust!.ActiveInHierarchy);
    }

    [Fact]
    public void ThrowerAndCatcherIdleAgainOnceTheirThrowAndCatchHavePlayed()
    {
        using var f = new GameFixture(seed: 43);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ai, holder, _) = f.GiveBombToComputer(1);
        ai.timer = 4;
        f.Game.isGameplay = true;
        f.Host.RunUntil(() => ai.cTemp is not null, 60, "the computer's throw");
        var catcher = ai.cTemp!;
        // The catcher starts its catch as the bomb leaves the thrower, not when it arrives.
        Assert.Equal(("Throw", "Catch"), (holder.anim!.CurrentState, catcher.anim!.CurrentState));

        // The catch is 0.35 s long and the throw 0.45 s.
        f.Host.StepFrames(11);
        // 11 frames are 0.367 s, past the catch but not the throw; three more make 0.467 s, past
        // both.
        Assert.Equal(("Throw", "Idle"), (holder.anim.CurrentState, catcher.anim.CurrentState));
        f.Host.StepFrames(3);
        Assert.Equal(("Idle", "Idle"), (holder.anim.CurrentState, catcher.anim.CurrentState));
        Assert.NotEqual(holder.anim.CurrentPose, Pose.Rest); // idling, not frozen
    }

    /// <summary>Steps until the holder throws; the ticks on which the hold delay lost a step, and the throw's tick.</summary>
    private static (List<int> Decrements, int ThrownAt) RunHold(GameFixture f, AI ai, Character holder, int budget)
    {
        var decrements = new List<int>();
        for (var tick = 1; tick <= budget; tick++)
        {
            // Read before the frame, so a drop is credited to the tick that caused it, counted
            // from 1.
            var before = ai.throwTimer;
            f.Host.StepFrame();
            if (ai.throwTimer < before)
            {
                decrements.Add(tick);
            }
            // Checked after the drop is recorded, so a step lost on the throw's own tick would be
            // listed too.
            if (!holder.isDone)
            {
                return (decrements, tick);
            }
        }
        throw new TimeoutException($"no throw within {budget} ticks");
    }
}
