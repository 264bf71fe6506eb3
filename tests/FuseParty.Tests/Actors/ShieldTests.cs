using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>
/// A shield that took the blast leaves the human in the round with empty hands: free to be thrown to
/// by the round's other bomb, unless that bomb already lies with it.
/// </summary>
public class ShieldTests
{
    [Fact]
    public void AfterItsShieldTookTheBlastTheHumanCanBeThrownToAgain()
    {
        using var f = new GameFixture(seed: 44);
        var (human, _) = BlastOnTheShield(f, secondBombAtTheHuman: false);

        Assert.False(human.isCarrying);
        Assert.False(human.isDone);

        // The round's other bomb, with the only free contestant being the human.
        var (ai, _, _) = f.GiveBombToComputer(1);
        f.CharacterAt(2).isCarrying = true;
        f.CharacterAt(3).isCarrying = true;
        ai.timer = 4;
        f.Host.RunUntil(() => ai.cTemp is not null, 60, "the computer's throw");
        Assert.Same(human, ai.cTemp);
    }

    [Fact]
    public void ASecondBombLyingWithTheShieldedHumanStaysInItsHands()
    {
        using var f = new GameFixture(seed: 45);
        var (human, second) = BlastOnTheShield(f, secondBombAtTheHuman: true);

        Assert.True(second!.SceneObject.ActiveInHierarchy);
        Assert.True(human.isCarrying);
        Assert.True(human.isDone);
    }

    /// <summary>The shielded human holds an armed bomb (and maybe a second one) until the blast; play runs on.</summary>
    private static (Character Human, Ball? Second) BlastOnTheShield(GameFixture f, bool secondBombAtTheHuman)
    {
        f.RunStartup();
        f.Game.RewardAdsExtraHealth(true);
        f.PlaceStage(players: 1, ai: 3);
        var human = f.CharacterAt(0);
        var ball = f.ShowBomb(f.AimPointOf(0));
        Ball? second = null;
        if (secondBombAtTheHuman)
        {
            var secondObject = f.Stage.bomb[f.Stage.currBomb - 1];
            secondObject.Transform.Position = f.AimPointOf(0) + new Vector3(0.1f, 0, 0);
            secondObject.SetActive(true);
            second = secondObject.GetComponent<Ball>()!;
            second.longTimer = 10;
        }
        f.Stage.totalBomb = 2;
        f.Host.StepFrame(); // the human's body and catch zone take the bomb
        human.isDone = true;
        ball.isDone = true;
        ball.longTimer = 0;
        ball.longCounter = 30;
        f.Game.isGameplay = true;

        f.Host.RunUntil(() => !ball.SceneObject.ActiveInHierarchy, 5, "the blast on the shield");
        f.Host.StepFrame();
        Assert.Equal(1, human.health);
        Assert.True(human.SceneObject.ActiveInHierarchy);
        Assert.True(f.Game.isGameplay);
        return (human, second);
    }
}
