using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>A bomb that exploded comes back as a later round's bomb with nothing of its last hold carried over.</summary>
public class BombReuseTests
{
    [Fact]
    public void ACountThatEndedUnwarnedAtAComputerContestantGivesNoWarningWhenTheBombComesToTheHuman()
    {
        using var f = new GameFixture(seed: 18);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.ShowBomb(f.AimPointOf(1));
        f.Stage.totalBomb = 2; // the round goes on, so the test decides where the bomb comes back
        f.Host.StepFrame();
        Assert.Same(f.CharacterAt(1), ball.c);
        // The last long count ends at the computer contestant: nobody to warn, then armed and off.
        ball.isDone = true;
        ball.longTimer = 1;
        ball.longCounter = 0;
        f.Game.isGameplay = true;
        f.Host.RunUntil(() => !ball.SceneObject.ActiveInHierarchy, 5, "the explosion");
        Assert.False(f.CharacterAt(1).SceneObject.ActiveInHierarchy);

        f.Game.isGameplay = false;
        ball.SceneObject.Transform.Position = f.AimPointOf(0);
        ball.SceneObject.SetActive(true);
        f.Host.StepFrame();
        Assert.Same(f.CharacterAt(0), ball.c);
        ball.isDone = true;
        ball.longTimer = 8;
        ball.shortTimer = 3;
        ball.shortCounter = 30;
        ball.longCounter = 30;
        var start = f.Host.Clock.FrameCount;
        f.Game.isGameplay = true;

        f.Host.StepFrames(31);

        Assert.Equal(new[] { (31L, 200L) }, f.VibrationsSince(start));
    }

    /// <summary>
    /// The bomb that knocked a contestant out comes straight back as the next round's bomb, still
    /// remembering it as its last holder. With play running while it waits at the pipe (a first
    /// round's countdown can end then), it must not go off for that contestant once more.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)] // frames of one and of two physics ticks come in turn: the blast on each tick
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    public void ABombBackAtThePipeNeverGoesOffAgainForTheContestantItKnockedOut(int holder, int framesLater)
    {
        using var f = new GameFixture(seed: 19);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var ball = f.ShowBomb(f.AimPointOf(holder));
        f.Stage.totalBomb = 1;
        f.Host.StepFrame();
        Assert.Same(f.CharacterAt(holder), ball.c);
        f.Host.StepFrames(framesLater);
        ball.isDone = true;
        ball.longTimer = 0;
        var shown = ball.ShowCount;
        f.Game.isGameplay = true;
        f.Host.RunUntil(() => ball.ShowCount != shown, 5, "the explosion and the next round");
        Assert.False(f.Game.isGameplay);
        Assert.Equal(3, f.Stage.usedPlayer.Count);
        var receiver = f.CharacterAt(f.Stage.currHoldBomb[0]);
        shown = ball.ShowCount;

        f.Game.isGameplay = true;
        f.Host.RunUntil(() => receiver.isDone, 300, "the pipe's shot landing");

        Assert.Equal(shown, ball.ShowCount);
        Assert.True(ball.SceneObject.ActiveInHierarchy, "the bomb went off on its way from the pipe");
        Assert.Equal(1, f.Stage.totalBomb);
        Assert.Equal(3, f.Stage.usedPlayer.Count);
    }
}
