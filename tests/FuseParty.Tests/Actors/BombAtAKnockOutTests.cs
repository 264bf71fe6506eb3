using FuseParty.Game.Actors;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>
/// A contestant hidden during play (knocked out by the round's other bomb) sets off the bomb left
/// lying at it, which nobody could touch again, and no other: not one that only overlaps its body,
/// nor one flying past it.
/// </summary>
public class BombAtAKnockOutTests
{
    [Theory]
    [InlineData("its holder", true)]
    [InlineData("another's body", false)]
    [InlineData("a throw flying past", false)]
    [InlineData("a pipe shot flying past", false)]
    public void HidingAContestantSetsOffOnlyTheBombLyingAtItAsItsHolder(string situation, bool goesOff)
    {
        using var f = new GameFixture(seed: 41);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var hiddenIndex = 2;
        Ball ball;
        Character? catcher = null;
        if (situation == "a throw flying past")
        {
            (var ai, _, ball) = f.GiveBombToComputer(1);
            ai.timer = 4;
            f.CharacterAt(2).isCarrying = true; // the throw goes to the human or to contestant 3
            f.Game.isGameplay = true;
            f.Host.RunUntil(() => ai.cTemp is not null, 60, "the computer's throw");
            catcher = ai.cTemp;
            f.Host.StepFrames(3);
            MoveUnder(f, hiddenIndex, ball);
        }
        else if (situation == "a pipe shot flying past")
        {
            f.Stage.SetRound();
            ball = f.Game.bomb!;
            f.Host.RunUntil(() => ball.InFlight, 30, "the pipe's shot");
            f.Host.StepFrames(3);
            catcher = f.CharacterAt(f.Stage.currHoldBomb[0]);
            hiddenIndex = (catcher.currIndex + 1) % 4;
            MoveUnder(f, hiddenIndex, ball);
            f.Game.isGameplay = true; // the countdown of a first round can end while the pipe still shoots
        }
        else
        {
            ball = f.ShowBomb(f.AimPointOf(2));
            if (situation == "another's body")
            {
                f.Host.StepFrame();
                MoveUnder(f, 0, ball); // the human's body, entered last, makes the human its holder
            }
            f.Game.isGameplay = true;
        }
        var hidden = f.CharacterAt(hiddenIndex);
        ball.longTimer = 10;
        f.Stage.totalBomb = 2;
        f.Host.StepFrames(2);
        Assert.Same(situation == "another's body" ? f.CharacterAt(0) : hidden, ball.c);
        Assert.False(ball.IsArmed);

        hidden.SceneObject.SetActive(false); // the other bomb's blast
        f.Host.StepFrames(2);

        Assert.Equal(goesOff, !ball.SceneObject.ActiveInHierarchy);
        Assert.Equal(goesOff ? 1 : 2, f.Stage.totalBomb);
        Assert.Equal(new[] { hiddenIndex }, f.Stage.die);
        if (catcher is not null)
        {
            f.Host.RunUntil(() => catcher.isDone, 300, "the bomb's arrival");
            Assert.True(ball.SceneObject.ActiveInHierarchy);
        }
    }

    /// <summary>Moves contestant <paramref name="index"/> so that its aim point, inside its body and catch zone, is at the bomb.</summary>
    internal static void MoveUnder(GameFixture f, int index, Ball ball)
    {
        var root = f.Stage.usedPlayer[index].Transform;
        root.Position += ball.Transform.Position - f.AimPointOf(index);
    }
}
