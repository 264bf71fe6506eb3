/*
 * Drives a bomb's fuses one frame at a time and compares arming, warnings, animation and blast
 * with exact tick numbers. A test builds a GameFixture, runs startup, places the stage and shows a
 * bomb, then writes the timers and counters directly while play is still stopped. Setting
 * isGameplay last makes the next stepped frame tick 1. A counter set to n ends its count on tick n
 * + 1, so the usual 30 gives counts of 31 ticks. VibrationsSince(start) reports ticks relative to
 * the frame count saved just before play begins, and the expected numbers rest on that.
 */
using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>The bomb's two frame-counting fuses, the warning vibrations and the explosion at the holder.</summary>
public class BallFuseTests
{
    // Clear of every contestant's volumes: nothing touches a bomb here.
    private static readonly Vector3 Aloft = new(0, 6, 0);

    /// <summary>
    /// Three short counts of 31 ticks end on ticks 31, 62 and 93, and the tick after the last one
    /// arms the bomb: 3 * 31 + 1 = 94. The long fuse starts at 10, so it is still far from its end
    /// and cannot be what arms the bomb.
    /// </summary>
    [Fact]
    public void FreshHoldByTheHumanWarnsAtEachShortCountArmsOnTick94AndExplodesAtTheNextContact()
    {
        using var f = new GameFixture(seed: 11);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var human = f.CharacterAt(0);
        var ball = f.ShowBomb(f.AimPointOf(0));
        f.Stage.totalBomb = 2; // the round goes on after this explosion
        // Play is stopped on this frame, so the contact is made without burning any of the fuse.
        f.Host.StepFrame(); // the bomb's contacts with the human begin
        Assert.Same(human, ball.c);

        ball.isDone = true;
        ball.isAllow = true;
        ball.shortTimer = 3;
        ball.shortCounter = 30;
        ball.longCounter = 30;
        ball.longTimer = 10;
        var start = f.Host.Clock.FrameCount;
        f.Game.isGameplay = true;

        var closeTicks = new List<int>();
        var armedAt = 0;
        for (var tick = 1; tick <= 94; tick++)
        {
            var plays = ball.anim!.PlayCount;
            f.Host.StepFrame();
            // PlayCount has to rise by exactly one on the tick, so a state that merely goes on
            // playing from an earlier request is not counted.
            if (ball.anim.PlayCount == plays + 1 && ball.anim.CurrentState == "Close")
            {
                closeTicks.Add(tick);
            }
            // Only the first armed tick is kept; zero means not armed yet, which works because
            // ticks are numbered from 1.
            if (ball.IsArmed && armedAt == 0)
            {
                armedAt = tick;
            }
        }

        Assert.Equal(Enumerable.Range(1, 31), closeTicks);
        Assert.Equal(94, armedAt);
        Assert.Equal(new[] { (31L, 200L), (62L, 400L) }, f.VibrationsSince(start));
        Assert.True(ball.SceneObject.ActiveInHierarchy);
        Assert.True(human.SceneObject.ActiveInHierarchy);

        // Arming and exploding are separate steps: the bomb and its holder are still active after
        // tick 94, and the contact on tick 95 sets off the blast.
        f.Host.StepFrame();

        Assert.False(ball.SceneObject.ActiveInHierarchy);
        Assert.False(human.SceneObject.ActiveInHierarchy);
        Assert.Equal(new[] { 0 }, f.Stage.die);
        Assert.Equal(0, f.Game.currPlayer);
        Assert.Equal((95L, 500L), f.VibrationsSince(start)[^1]);
        Assert.Equal(1, f.Stage.totalBomb);
    }

    /// <summary>
    /// With the first bomb, tick 1 takes the long fuse from 3 to 2, ticks 1 to 31 each ask for 300
    /// ms, and tick 32 takes it to 1 with a single 500 ms. With isAllow false the same countdown
    /// runs without a request.
    /// </summary>
    [Theory]
    [InlineData(true, 31)]
    [InlineData(false, 0)]
    public void TheLastCountsWarnOnlyForTheFirstBomb(bool isAllow, int expected300)
    {
        using var f = new GameFixture(seed: 12);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.ShowBomb(Aloft);
        f.Host.StepFrame();
        // No contact can set a holder at this height, so the human is assigned by hand.
        ball.c = f.CharacterAt(0);
        ball.isDone = false;
        ball.isAllow = isAllow;
        // The next tick ends a count and the long fuse reads 2 for the whole of the next one.
        ball.longTimer = 3;
        ball.longCounter = 0;
        var start = f.Host.Clock.FrameCount;
        f.Game.isGameplay = true;

        // Four full counts, 124 ticks, carry the long fuse past its end, which comes on tick 63.
        // They also pass tick 94, where the short fuse would have armed a held bomb.
        f.Host.StepFrames(31 * 4);

        var requests = f.VibrationsSince(start);
        var expected = new List<(long, long)>();
        for (var tick = 1; tick <= expected300; tick++)
        {
            expected.Add((tick, 300));
        }
        if (isAllow)
        {
            expected.Add((32, 500));
        }
        Assert.Equal(expected, requests);
        Assert.True(ball.longTimer <= 0);
        Assert.False(ball.IsArmed); // never held, so the long fuse does not arm it
    }

    [Fact]
    public void TheSecondBombStillGivesTheShortFuseWarnings()
    {
        using var f = new GameFixture(seed: 13);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.ShowBomb(Aloft);
        f.Host.StepFrame();
        ball.c = f.CharacterAt(0);
        ball.isDone = true;
        ball.isAllow = false;
        ball.longTimer = 8;
        // The long count ends first, while the short fuse still has all three counts.
        ball.longCounter = 10;
        ball.shortCounter = 30;
        var start = f.Host.Clock.FrameCount;
        f.Game.isGameplay = true;

        f.Host.StepFrames(62);

        // The two fuses end their counts out of step: the long one on ticks 11 and 42, the short
        // one on 31 and 62. The lengths match what the short fuse reads at that moment: 150 ms at
        // three, 200 at two, 400 at one.
        Assert.Equal(new[] { (11L, 150L), (31L, 200L), (42L, 200L), (62L, 400L) }, f.VibrationsSince(start));
    }

    /// <summary>
    /// Tick 1 brings the long fuse from 6 to 5, ticks 2 to 31 count and play "Far", and tick 32
    /// ends that count at 4. The next count would end on tick 63, just beyond the loop.
    /// </summary>
    [Fact]
    public void FarPlaysOnTheCountingTicksWhileTheLongFuseReadsFive()
    {
        using var f = new GameFixture(seed: 14);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.ShowBomb(Aloft);
        f.Host.StepFrame();
        ball.isDone = false;
        ball.longTimer = 6;
        ball.longCounter = 0;
        f.Game.isGameplay = true;

        var far = 0;
        for (var tick = 1; tick <= 62; tick++)
        {
            var plays = ball.anim!.PlayCount;
            f.Host.StepFrame();
            if (ball.anim.PlayCount > plays && ball.anim.CurrentState == "Far")
            {
                far++;
            }
        }

        Assert.Equal(30, far);
        Assert.Equal(4, ball.longTimer);
    }

    [Theory]
    [InlineData("Close", 30)]
    [InlineData("Far", 29)]
    public void TheWarningStatesPlayOnWhileAskedForOnEveryTickAndAfterwards(string state, int askedAgain)
    {
        using var f = new GameFixture(seed: 17);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.ShowBomb(Aloft);
        f.Host.StepFrame();
        // "Close" on the 31 ticks of a hold's first short count, "Far" on the 30 counting ticks at 5;
        // the first tick starts the state, the others ask for it again.
        ball.isDone = state == "Close";
        ball.shortTimer = 3;
        ball.shortCounter = 30;
        ball.longTimer = state == "Close" ? 10 : 5;
        ball.longCounter = 30;
        f.Game.isGameplay = true;
        f.Host.StepFrame();
        // Taken after the first tick, so the start itself is left out and only repeated requests
        // are measured: 31 - 1 = 30 for "Close" and 30 - 1 = 29 for "Far".
        var starts = ball.anim!.StartCount;
        var asked = ball.anim.PlayCount;
        var from = f.Host.Clock.GameTime;

        f.Host.StepFrames(40);

        Assert.Equal(state, ball.anim.CurrentState);
        // Asking again for the running state raises PlayCount but must leave StartCount alone; a
        // restart would also throw off the state time checked below.
        Assert.Equal(starts, ball.anim.StartCount);
        Assert.Equal(askedAgain, ball.anim.PlayCount - asked);
        // The state began during the frame before the clock was read, so its time is one frame,
        // 1/30 second, ahead of the measured span.
        Assert.Equal((float)(f.Host.Clock.GameTime - from), ball.anim.StateTime - (1f / 30), 3);
    }

    [Fact]
    public void FusesStandStillWhilePlayIsStopped()
    {
        using var f = new GameFixture(seed: 15);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.ShowBomb(Aloft);
        ball.isDone = true;
        ball.longTimer = 4;
        ball.longCounter = 7;
        ball.shortCounter = 9;

        // isGameplay is never set here, so even 200 frames, more than enough to burn a short fuse,
        // must leave the counters as written.
        f.Host.StepFrames(200);

        Assert.Equal((4f, 7f, 9f, 3), (ball.longTimer, ball.longCounter, ball.shortCounter, ball.shortTimer));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShieldTakesTheBlastAndNobodyIsKnockedOut(bool lastBombOfTheRound)
    {
        using var f = new GameFixture(seed: 16);
        f.RunStartup();
        // The extra health is granted before the stage is placed, and the human then starts with 2
        // health and a visible shield.
        f.Game.RewardAdsExtraHealth(true);
        f.PlaceStage(players: 1, ai: 3);
        var human = f.CharacterAt(0);
        Assert.Equal(2, human.health);
        Assert.True(human.particleShield!.ActiveInHierarchy);
        var ball = f.ShowBomb(f.AimPointOf(0));
        f.Stage.totalBomb = lastBombOfTheRound ? 1 : 2;
        f.Host.StepFrame();
        ball.isDone = true;
        // A held bomb whose long fuse already reads 0 arms on the first tick, so the blast falls
        // on tick 2 without waiting for the short fuse.
        ball.longTimer = 0;
        ball.longCounter = 30;
        var shakes = f.Resources.mainCamera!.PlayCount;
        var idles = human.anim!.PlayCount;
        var start = f.Host.Clock.FrameCount;
        f.Game.isGameplay = true;

        f.Host.StepFrame(); // arms
        Assert.True(ball.IsArmed);
        f.Host.StepFrame(); // explodes at the next contact

        Assert.Equal(1, human.health);
        Assert.False(human.particleShield.ActiveInHierarchy);
        Assert.True(human.anim.PlayCount > idles);
        Assert.Equal("Idle", human.anim.CurrentState);
        Assert.True(human.SceneObject.ActiveInHierarchy);
        Assert.Empty(f.Stage.die);
        Assert.Equal((1, 3, 0), (f.Game.currPlayer, f.Game.currAI, f.Game.currScore));
        Assert.Equal(shakes + 1, f.Resources.mainCamera.PlayCount);
        Assert.Equal("Shake", f.Resources.mainCamera.CurrentState);
        Assert.True(f.Resources.explosion[0]!.ActiveInHierarchy);
        Assert.True(f.Resources.crater[0]!.ActiveInHierarchy);
        Assert.Equal((2L, 500L), f.VibrationsSince(start)[^1]);
        if (lastBombOfTheRound)
        {
            // The next round starts at once with the same four, the bomb back on the pipe.
            Assert.Equal(4, f.Stage.usedPlayer.Count);
            Assert.True(ball.SceneObject.ActiveInHierarchy);
            // The timer was 0 at the blast, so 8 shows that the bomb was set up afresh for the new
            // round.
            Assert.Equal(8f, ball.longTimer);
            Assert.False(f.Game.isGameplay);
        }
        else
        {
            Assert.False(ball.SceneObject.ActiveInHierarchy);
            Assert.Equal(1, f.Stage.totalBomb);
            Assert.True(f.Game.isGameplay);
        }
    }

    [Fact]
    public void ASecondBombLyingAtAContestantTheFirstKnocksOutGoesOffInTheSameBlast()
    {
        using var f = new GameFixture(seed: 17);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var at = f.AimPointOf(2);
        var first = f.ShowBomb(at);
        var secondObject = f.Stage.bomb[f.Stage.currBomb - 1];
        // The small offset keeps the second bomb within reach of the same contestant without
        // putting both at one point.
        secondObject.Transform.Position = at + new Vector3(0.1f, 0, 0);
        secondObject.SetActive(true);
        var second = secondObject.GetComponent<Ball>()!;
        f.Stage.totalBomb = 2;
        f.Host.StepFrame();
        first.isDone = true;
        first.longTimer = 0;
        first.longCounter = 30;
        second.isDone = true;
        // At 10 the second bomb's own fuse cannot run out within the three frames stepped, so its
        // blast has to come from the knock-out.
        second.longTimer = 10;
        var start = f.Host.Clock.FrameCount;
        f.Game.isGameplay = true;

        f.Host.StepFrames(3);

        // One contestant out, two blasts, and the round over: the next starts with the three left.
        Assert.Equal(new[] { 500L, 500L }, f.VibrationsSince(start).Select(v => v.Ms));
        Assert.Equal((1, 2, 1), (f.Game.currPlayer, f.Game.currAI, f.Game.currScore));
        Assert.Equal(3, f.Stage.usedPlayer.Count);
        // Two blasts use up both bombs of the old round; the 1 read here belongs to the round that
        // has just been set up.
        Assert.Equal(1, f.Stage.totalBomb);
        Assert.True(f.Resources.crater[1]!.ActiveInHierarchy);
        Assert.False(f.Game.isGameplay);
    }
}
