using FuseParty.Tests.Play;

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
}
