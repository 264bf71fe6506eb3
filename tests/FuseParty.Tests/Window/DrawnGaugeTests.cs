using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Host.Rendering;
using FuseParty.Rendering;
using FuseParty.Tests.Party;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;
using Raylib_cs;

namespace FuseParty.Tests.Window;

/// <summary>
/// The fuse gauge as the window draws it over a bomb: the ring's sweep is the share of the long fuse
/// left, the lit marks are the short-fuse counts left, and a person's bomb has a rim of the colour
/// that person's contestant wears.
/// </summary>
public sealed class DrawnGaugeTests
{
    private static readonly Vector2 At = new(270, 400);

    private static WrittenFrame DrawnGauge(WorldGauge gauge)
    {
        var frame = new WrittenFrame();
        WorldGaugeLayer.DrawGauge(frame.Painter, gauge, At);
        return frame;
    }

    /// <summary>The band of the long fuse: the one ring with a hole.</summary>
    private static WrittenFrame.Ring[] Bands(WrittenFrame frame) => frame.Rings().Where(r => r.Inner > 0f).ToArray();

    /// <summary>The marks: the small discs inside the band.</summary>
    private static WrittenFrame.Ring[] Marks(WrittenFrame frame, float bandInner) => frame.Rings().Where(r => r.IsDisc && r.Outer < bandInner).ToArray();

    /// <summary>Discs wider than the gauge's own dark disc: the holder's rim.</summary>
    private static WrittenFrame.Ring[] Rims(WrittenFrame frame)
    {
        var discs = frame.Rings().Where(r => r.IsDisc).ToArray();
        var back = discs.Where(d => d.Colour.A < 255 && d.Colour.R < 60).Max(d => d.Outer);
        return discs.Where(d => d.Outer > back).ToArray();
    }

    private static void AssertColourNear(Vector4 expected, Color drawn, int tolerance)
    {
        var e = SceneRenderer.ColorOf(expected with { W = 1f });
        Assert.True(
            Math.Abs(e.R - drawn.R) <= tolerance && Math.Abs(e.G - drawn.G) <= tolerance && Math.Abs(e.B - drawn.B) <= tolerance && drawn.A == 255,
            $"drawn rgba({drawn.R},{drawn.G},{drawn.B},{drawn.A}), expected about rgb({e.R},{e.G},{e.B})");
    }

    // A fuse of ten counts lasts 310 ticks (31 a count); the ring sweeps clockwise from the top.
    [Theory]
    [InlineData(10f, 30f, 3, 1f, 3)]
    [InlineData(5f, 30f, 2, 0.5f, 2)]
    [InlineData(8f, 0f, 1, 218f / 310f, 1)]
    [InlineData(3f, 15f, 0, 78f / 310f, 0)]
    // About to blow: a sliver of ring, one tick of 310.
    [InlineData(1f, 0f, 3, 1f / 310f, 3)]
    // Burnt out: no ring at all.
    [InlineData(0f, 30f, 2, 0f, 2)]
    public void TheRingSweepsTheShareOfTheLongFuseLeftAndTheLitMarksAreTheShortCountsLeft(float longTimer, float longCounter, int shortTimer, float share, int lit)
    {
        using var f = new GameFixture(seed: 41);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.Stage.bomb[f.Stage.currBomb].GetComponent<Ball>()!;
        ball.longTimer = 10;
        ball.longCounter = 30;
        f.ShowBomb(new Vector3(0, 6, 0));
        ball.longTimer = longTimer;
        ball.longCounter = longCounter;
        ball.shortTimer = shortTimer;
        ball.c = f.CharacterAt(1);
        ball.isDone = true;
        f.Host.StepFrame(); // play is stopped: the counters stand still and only the gauge reads them

        var frame = DrawnGauge(ball.SceneObject.GetComponent<WorldGauge>()!);

        var bands = Bands(frame);
        if (share == 0f)
        {
            Assert.Empty(bands);
        }
        else
        {
            var band = Assert.Single(bands);
            Assert.Equal(-90f, band.From, 3);
            Assert.Equal(share * 360f, band.Sweep, 2);
        }
        var inner = MathF.Max(30f, 960f * 0.05f) * 0.5f * 0.62f;
        var marks = Marks(frame, inner);
        Assert.Equal(3, marks.Length);
        var ringColour = SceneRenderer.ColorOf(ball.SceneObject.GetComponent<WorldGauge>()!.Color);
        Assert.Equal(lit, marks.Count(m => m.Colour.Equals(ringColour)));
        // Lit from the left: the lit marks are the first ones of the row.
        var ordered = marks.OrderBy(m => m.Centre.X).ToArray();
        Assert.All(ordered.Take(lit), m => Assert.Equal(ringColour, m.Colour));
        Assert.All(ordered.Skip(lit), m => Assert.NotEqual(ringColour, m.Colour));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ABombASeatsContestantHoldsHasARimOfThatSeatsColour(int seat)
    {
        using var p = new PartyFixture();
        p.StartParty(players: 4, ai: 2);
        p.RunToPlay();
        p.Screens.Game.isGameplay = false; // the counters stand still; only the gauge reads them
        var stage = p.Screens.Stage;
        var ball = stage.bomb[stage.currBomb].GetComponent<Ball>()!;
        p.Screens.Host.RunUntil(() => !ball.InFlight, 120, "the bomb landing");
        var player = p.PlayerOfSeat(seat);
        ball.Transform.Position = new Vector3(0, 6, 0);
        ball.c = player.SceneObject.GetComponentInParent<Character>();
        ball.isDone = true;
        p.Screens.Host.StepFrame();

        var rim = Assert.Single(Rims(DrawnGauge(ball.SceneObject.GetComponent<WorldGauge>()!)));

        // The colour of the seat is the colour its contestant's cap wears.
        AssertColourNear(player.cap!.Material!.Color, rim.Colour, tolerance: 0);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void InSinglePlayYourBombHasAGoldRimAndAComputersNone(int holder, bool rim)
    {
        using var f = new GameFixture(seed: 42);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.ShowBomb(new Vector3(0, 6, 0));
        ball.longTimer = 10;
        ball.longCounter = 30;
        ball.c = f.CharacterAt(holder);
        ball.isDone = true;
        f.Host.StepFrame();

        var rims = Rims(DrawnGauge(ball.SceneObject.GetComponent<WorldGauge>()!));

        Assert.Equal(rim, rims.Length == 1);
        if (rim)
        {
            // Gold: your contestant's cap, to a rounding of the shade.
            var cap = f.CharacterAt(holder).SceneObject.GetComponentInChildren<Player>()!.cap!.Material!.Color;
            AssertColourNear(cap, rims[0].Colour, tolerance: 2);
        }
        else
        {
            Assert.Empty(rims);
        }
    }
}
