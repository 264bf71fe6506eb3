using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Host.Rendering;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>What a bomb shows of its fuses: a ring for the long fuse, three marks for the short one, a colour that turns hot.</summary>
public class FuseGaugeTests
{
    private static readonly Vector3 Aloft = new(0, 6, 0);

    public enum Look
    {
        Gold,
        Orange,
        Red,
    }

    /// <summary>Shows the round's bomb as the round flow does, with a long fuse of ten counts, play stopped.</summary>
    private static (Ball Ball, WorldGauge Gauge) ShowTenCountBomb(GameFixture f)
    {
        var ball = f.Stage.bomb[f.Stage.currBomb].GetComponent<Ball>()!;
        ball.longTimer = 10;
        ball.longCounter = 30;
        f.ShowBomb(Aloft);
        return (ball, ball.SceneObject.GetComponent<WorldGauge>()!);
    }

    private static Look LookOf(Vector4 colour)
    {
        Assert.True(colour.X > 0.9f, $"a fuse colour is warm, not {colour}");
        return colour.Y switch
        {
            > 0.75f => Look.Gold,
            > 0.4f => Look.Orange,
            _ => Look.Red,
        };
    }

    // A ten-count fuse lasts 310 ticks: the ring shows the share of them left.
    [Theory]
    [InlineData(10f, 30f, 3, true, 1f, 3, Look.Gold)]
    [InlineData(5f, 30f, 3, true, 0.5f, 3, Look.Gold)]
    [InlineData(5f, 15f, 2, true, 140f / 310f, 2, Look.Orange)]
    [InlineData(8f, 0f, 1, true, 218f / 310f, 1, Look.Red)]
    [InlineData(3f, 30f, 3, false, 0.3f, 3, Look.Orange)]
    [InlineData(1.3f, 30f, 3, false, 0.2f, 3, Look.Orange)]
    [InlineData(1f, 10f, 3, false, 11f / 310f, 3, Look.Red)]
    [InlineData(0f, 30f, 3, false, 0f, 3, Look.Red)]
    public void TheGaugeFollowsTheCounters(float longTimer, float longCounter, int shortTimer, bool held, float ring, int marksLit, Look look)
    {
        using var f = new GameFixture(seed: 31);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ball, gauge) = ShowTenCountBomb(f);

        ball.longTimer = longTimer;
        ball.longCounter = longCounter;
        ball.shortTimer = shortTimer;
        ball.isDone = held;
        f.Host.StepFrame(); // play is stopped: the counters stand still and only the gauge reads them

        Assert.Equal(ring, gauge.Fraction, 3);
        Assert.Equal(3, gauge.Marks);
        Assert.Equal(marksLit, gauge.MarksLit);
        Assert.Equal(look, LookOf(gauge.Color));
    }

    [Fact]
    public void AHeldBombPutsOutAMarkAtEachShortCountAndThrobsRedInTheLast()
    {
        using var f = new GameFixture(seed: 32);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ball, gauge) = ShowTenCountBomb(f);
        ball.c = f.CharacterAt(1);
        ball.isDone = true;
        ball.shortTimer = 3;
        ball.shortCounter = 30;
        f.Game.isGameplay = true;

        var lit = new List<int>();
        var throbbed = false;
        for (var tick = 1; tick <= 93; tick++)
        {
            f.Host.StepFrame();
            ball.isDone = true; // no catch zone overlaps a bomb held aloft
            lit.Add(gauge.MarksLit);
            // The third count begins on tick 62, when the second ends.
            throbbed |= tick >= 62 && gauge.Throb > 0f;
            Assert.True(tick < 62 || LookOf(gauge.Color) == Look.Red, $"red in the last count (tick {tick})");
            Assert.True(tick >= 62 || gauge.Throb == 0f, $"no throb before the last count (tick {tick})");
        }

        Assert.Equal(Enumerable.Repeat(3, 30).Concat(Enumerable.Repeat(2, 31)).Concat(Enumerable.Repeat(1, 31)).Concat(new[] { 0 }), lit);
        Assert.True(throbbed);
        Assert.True(gauge.Fraction < 1f && gauge.Fraction > 0.65f, $"the long fuse ran three counts of ten: {gauge.Fraction}");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ABombAPersonHoldsHasARimOfTheirColour(int holder, bool rim)
    {
        using var f = new GameFixture(seed: 33);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ball, gauge) = ShowTenCountBomb(f);
        ball.c = f.CharacterAt(holder);
        ball.isDone = true;
        f.Host.StepFrame();

        Assert.Equal(rim, gauge.EdgeColor.W > 0f);
        if (rim)
        {
            // Your colour is the gold of your contestant's cap (to a shade's rounding), fully opaque.
            var cap = ball.c!.SceneObject.GetComponentInChildren<Player>()!.cap!.Material!.Color;
            Assert.Equal(1f, gauge.EdgeColor.W);
            Assert.Equal(cap.X, gauge.EdgeColor.X, 0.01f);
            Assert.Equal(cap.Y, gauge.EdgeColor.Y, 0.01f);
            Assert.Equal(cap.Z, gauge.EdgeColor.Z, 0.01f);
        }

        ball.isDone = false; // thrown: in the air the bomb is nobody's
        f.Host.StepFrame();
        Assert.Equal(0f, gauge.EdgeColor.W);
    }
}
