using System.Numerics;
using FuseParty.Rendering;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>
/// The window's smooth motion, headless: where the renderer places a bomb in a frame drawn between
/// two game steps, and the rate a display is drawn at when it does not say its own.
/// </summary>
public sealed class SmoothMotionTests
{
    [Fact]
    public void TwoPicturesOfABombInFlightBetweenTheSameTwoStepsPlaceItPartOfTheWay()
    {
        using var f = new GameFixture(seed: 38);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ai, _, ball) = f.GiveBombToComputer(1);
        ai.timer = 2;
        f.Game.isGameplay = true;
        var bomb = ball.Transform;
        var start = bomb.Position;
        f.Host.RunUntil(() => Vector3.Distance(start, bomb.Position) > 0.05f, 100, "the computer's throw");
        f.Host.StepFrame();
        var before = bomb.Position;
        f.Host.StepFrame();
        var after = bomb.Position;
        Assert.True(Vector3.Distance(before, after) > 0.05f, "the bomb is not in flight");

        var early = DrawnPlacement.World(ball.SceneObject, 0.25f, f.Scene.TeleportDistance).Translation;
        var late = DrawnPlacement.World(ball.SceneObject, 0.75f, f.Scene.TeleportDistance).Translation;

        Assert.True(Vector3.Distance(early, late) > 0.02f, $"both pictures put the bomb at {early}");
        Assert.True(Vector3.Distance(Vector3.Lerp(before, after, 0.25f), early) < 1e-3f, $"a quarter of the way is {early}, between {before} and {after}");
        Assert.True(Vector3.Distance(Vector3.Lerp(before, after, 0.75f), late) < 1e-3f, $"three quarters of the way is {late}, between {before} and {after}");
        Assert.True(Vector3.Distance(after, DrawnPlacement.World(ball.SceneObject, 1f, f.Scene.TeleportDistance).Translation) < 1e-3f);
    }

    [Theory]
    // What the display reports, uncapped -> the rate drawn at, and whether the game waits out each frame itself.
    // The README: "60 frames per second where the display does not say its rate" (Xvfb reports 0).
    [InlineData(0, false, 60, true)]
    [InlineData(-1, false, 60, true)]
    [InlineData(144, false, 144, false)]
    [InlineData(60, false, 60, false)]
    [InlineData(0, true, 0, true)]
    [InlineData(144, true, 0, false)]
    public void ADisplayThatReportsNoRateIsPacedAtSixty(int reported, bool uncapped, int rate, bool selfPaced)
    {
        Assert.Equal((rate, selfPaced), DisplayClock.PacingFor(reported, uncapped));
    }
}
