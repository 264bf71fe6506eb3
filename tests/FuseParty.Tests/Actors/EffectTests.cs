/*
 * Drives the pooled effects through a full GameFixture: most tests run the startup, show effects
 * or set off bombs, then step the host's clock and look at which pool slots are active and where
 * they stand. Explosions, smoke and landing dust are timed in frames of 1/30 s, so a 3.5 s effect
 * is still up after 104 steps and hidden by the 105th. Tests that explode bombs place the stage
 * first and set totalBomb high, because each explosion takes one off it. Slots are told apart by
 * position, so every explosion gets its own coordinates.
 */
using System.Numerics;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>The pooled effects: explosions and craters taken by the bomb, and effects that hide themselves.</summary>
public class EffectTests
{
    /// <summary>
    /// Explosion i goes off at (i, 7, -i), so a crater's position tells which explosion made it.
    /// The fifteenth finds all fourteen slots in use and must leave them where they are.
    /// </summary>
    [Fact]
    public void FifteenExplosionsLeaveFourteenCratersAndAResetStartsAgainAtSlotZero()
    {
        using var f = new GameFixture(seed: 41);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        f.Stage.totalBomb = 100; // keeps the round going through every explosion
        var craters = f.Resources.crater;

        for (var i = 0; i < 15; i++)
        {
            var ball = f.ShowBomb(new Vector3(i, 7, -i));
            ball.Explode();
        }

        for (var i = 0; i < 14; i++)
        {
            Assert.True(craters[i]!.ActiveInHierarchy);
            // The crater takes x and z from the bomb but lies at height 0.1, not at the 7 where
            // the bomb went off.
            Assert.Equal(new Vector3(i, 0.1f, -i), craters[i]!.Transform.Position);
        }
        // 100 less 15: the explosion that got no crater still counts as a spent bomb.
        Assert.Equal(85, f.Stage.totalBomb);

        f.Resources.ResetCrater();
        Assert.All(craters, c => Assert.False(c!.ActiveInHierarchy));
        f.ShowBomb(new Vector3(3, 7, 4)).Explode();

        Assert.True(craters[0]!.ActiveInHierarchy);
        Assert.Equal(new Vector3(3, 0.1f, 4), craters[0]!.Transform.Position);
        Assert.False(craters[1]!.ActiveInHierarchy);
    }

    /// <summary>
    /// Slot 0 is hidden directly, without ResetCrater, so the pool has to go by what is active now.
    /// With slots 1 and 2 still showing, the next crater must land in slot 0 and leave slot 3
    /// untouched.
    /// </summary>
    [Fact]
    public void ACraterHiddenByOtherMeansIsTheFirstReused()
    {
        using var f = new GameFixture(seed: 42);
        f.RunStartup();
        var craters = f.Resources.crater;
        for (var i = 0; i < 3; i++)
        {
            f.Resources.UseCrater(new Vector3(i, 0.1f, 0));
        }
        craters[0]!.SetActive(false);

        f.Resources.UseCrater(new Vector3(9, 0.1f, 9));

        Assert.Equal(new Vector3(9, 0.1f, 9), craters[0]!.Transform.Position);
        Assert.False(craters[3]!.ActiveInHierarchy);
    }

    [Fact]
    public void TheSecondExplosionEffectServesWhileTheFirstStillPlays()
    {
        using var f = new GameFixture(seed: 43);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        f.Stage.totalBomb = 100;
        var effects = f.Resources.explosion;

        f.ShowBomb(new Vector3(1, 7, 1)).Explode();
        f.ShowBomb(new Vector3(2, 7, 2)).Explode();

        Assert.Equal(new Vector3(1, 7, 1), effects[0]!.Transform.Position);
        Assert.Equal(new Vector3(2, 7, 2), effects[1]!.Transform.Position);

        // Once the first has hidden itself it is the one taken again.
        f.Host.StepFrames(106);
        Assert.False(effects[0]!.ActiveInHierarchy);
        f.ShowBomb(new Vector3(3, 7, 3)).Explode();
        Assert.Equal(new Vector3(3, 7, 3), effects[0]!.Transform.Position);
    }

    /// <summary>
    /// Only 30 + 74 = 104 frames run at normal speed before the first check; the 270 paused ones
    /// add nothing to the wait. A wait on wall time would have ended during the pause.
    /// </summary>
    [Fact]
    public void AnEffectHidesItselfAfterThreeAndAHalfSecondsOfGameTimeNotWallTime()
    {
        using var f = new GameFixture(seed: 44);
        f.RunStartup();
        var effect = f.Resources.smoke[0]!;

        effect.SetActive(true); // wall time 0
        f.Host.StepFrames(30); // 1 s
        f.Host.Clock.TimeScale = 0;
        f.Host.StepFrames(270); // paused until 10 s
        f.Host.Clock.TimeScale = 1;
        f.Host.StepFrames(74);
        Assert.True(effect.ActiveInHierarchy);
        f.Host.StepFrame(); // 12.5 s

        Assert.False(effect.ActiveInHierarchy);
    }

    /// <summary>
    /// The first showing's wait would end at frame 105, only 15 frames into the second showing,
    /// which starts at frame 90. Being visible 104 frames after that proves the old wait was
    /// dropped when the effect was hidden.
    /// </summary>
    [Fact]
    public void ShowingAnEffectAgainStartsAFreshWait()
    {
        using var f = new GameFixture(seed: 45);
        f.RunStartup();
        var effect = f.Resources.explosion[1]!;

        effect.SetActive(true); // 0 s
        f.Host.StepFrames(60);
        effect.SetActive(false); // 2 s, by other code
        f.Host.StepFrames(30);
        effect.SetActive(true); // 3 s
        f.Host.StepFrames(104);
        Assert.True(effect.ActiveInHierarchy);
        f.Host.StepFrame(); // 6.5 s

        Assert.False(effect.ActiveInHierarchy);
    }

    [Fact]
    public void AContestantsFirstLandingPuffAllocatesNothingAndStillHidesItself()
    {
        using var f = new GameFixture(seed: 46);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var dusts = new List<FuseParty.Host.Scene.SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            dusts.Add(f.CharacterAt(i).dust!);
        }

        // Landings come in the middle of play, so the first showing must find its hiding task made.
        // A first showing can be measured once only; one that makes its task would allocate at every
        // contestant, while the runtime's own stray count (see AllocationRounds) could reach one of them.
        var allocated = new long[dusts.Count];
        // The list and the result array are made before this loop, so each measured span holds
        // nothing but SetActive. The counter covers this thread alone.
        for (var i = 0; i < dusts.Count; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            dusts[i].SetActive(true);
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(allocated.Count(bytes => bytes != 0) <= 1, "bytes allocated by each first showing: " + string.Join(", ", allocated));
        f.Host.StepFrames(104);
        Assert.All(dusts, d => Assert.True(d.ActiveInHierarchy));
        f.Host.StepFrame(); // 3.5 s
        Assert.All(dusts, d => Assert.False(d.ActiveInHierarchy));
    }

    [Fact]
    public void VibAsksTheDeviceForThatManyMilliseconds()
    {
        using var f = new GameFixture(seed: 46);
        f.RunStartup();

        f.Game.VibrateCon!.Vib(500);

        Assert.Equal(500, f.Host.Scene.Vibrator.Latest!.Value.Milliseconds);
    }
}
