using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>
/// A bomb is never left where nobody can touch it: not by a draw or a flight outliving its bomb, a
/// thrower or catcher knocked out meanwhile, or two throws of the same bomb.
/// </summary>
public class BombInTheAirTests
{
    [Fact]
    public void ADrawStillGoingWhenTheBombBlowsUpAtTheShieldedHumanThrowsNothingOfTheNextRound()
    {
        using var f = new GameFixture(seed: 37);
        f.RunStartup();
        f.Game.RewardAdsExtraHealth(true);
        f.PlaceStage(players: 1, ai: 3);
        var human = f.CharacterAt(0);
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        var ball = f.ShowBomb(f.AimPointOf(0));
        f.Stage.totalBomb = 1;
        f.Host.StepFrame(); // the human's catch zone takes the bomb
        Assert.Same(ball, player.b);
        human.isCarrying = true;
        human.isDone = true;
        ball.longTimer = 0;
        for (var i = 1; i < 4; i++)
        {
            f.CharacterAt(i).isCarrying = true; // nobody to throw to: the draws go on
        }
        f.Game.isGameplay = true;
        f.Host.InjectPointerPress();

        // The tap, the bomb armed again in the zone, then the blast on the shield and the next round.
        f.Host.RunUntil(() => !f.Game.isGameplay, 10, "the shielded explosion");
        Assert.Equal(1, human.health);
        var receiver = f.CharacterAt(f.Stage.currHoldBomb[0]);
        f.Host.RunUntil(() => receiver.isDone, 300, "the pipe's shot landing");

        Assert.Null(player.cTemp);
        Assert.True(Vector3.Distance(f.AimPointOf(receiver.currIndex), ball.Transform.Position) < 1f);
    }

    [Fact]
    public void ABombInTheAirStillReachesItsCatcherWhenTheThrowerIsKnockedOut()
    {
        using var f = new GameFixture(seed: 38);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ai, holder, ball) = f.GiveBombToComputer(1);
        ai.timer = 4;
        f.Game.isGameplay = true;
        f.Host.StepFrame();
        Assert.False(holder.isDone);
        var catcher = ai.cTemp ?? throw new InvalidOperationException("no catcher drawn");
        f.Host.StepFrame();

        // The round's other bomb blows up at the thrower a moment after the throw.
        holder.SceneObject.SetActive(false);
        f.Host.RunUntil(() => catcher.isDone, 300, "the throw's arrival");

        Assert.True(Vector3.Distance(f.AimPointOf(catcher.currIndex), ball.Transform.Position) < 1f);
        Assert.Equal(new[] { 1 }, f.Stage.die);
    }

    [Fact]
    public void ABombComingDownWhereItsCatcherWasKnockedOutGoesOff()
    {
        using var f = new GameFixture(seed: 39);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var (ai, holder, ball) = f.GiveBombToComputer(1);
        f.Stage.totalBomb = 2; // the round's other bomb still burns
        ai.timer = 4;
        f.Game.isGameplay = true;
        f.Host.StepFrame();
        var catcher = ai.cTemp ?? throw new InvalidOperationException("no catcher drawn");

        catcher.SceneObject.SetActive(false); // blown up by the other bomb
        f.Host.RunUntil(() => !ball.SceneObject.ActiveInHierarchy, 300, "the bomb going off");

        Assert.Equal(1, f.Stage.totalBomb);
        Assert.True(f.Game.isGameplay);
        Assert.True(holder.SceneObject.ActiveInHierarchy);
        Assert.Equal(new[] { catcher.currIndex }, f.Stage.die);
    }

    [Fact]
    public void ABombComingDownWhereItsCatcherWasKnockedOutWritesItsExplosionInTheTrace()
    {
        var trace = Path.Combine(Path.GetTempPath(), "fuseparty-flight-" + Guid.NewGuid().ToString("N") + ".jsonl");
        int catcherIndex;
        using (var f = new GameFixture(seed: 39, tracePath: trace))
        {
            f.RunStartup();
            f.PlaceStage(players: 1, ai: 3);
            var (ai, _, ball) = f.GiveBombToComputer(1);
            f.Stage.totalBomb = 2;
            ai.timer = 4;
            f.Game.isGameplay = true;
            f.Host.StepFrame();
            var catcher = ai.cTemp ?? throw new InvalidOperationException("no catcher drawn");
            catcherIndex = catcher.currIndex;

            catcher.SceneObject.SetActive(false);
            f.Host.RunUntil(() => !ball.SceneObject.ActiveInHierarchy, 300, "the bomb going off");
        }

        // Where it came down, nobody was left to shield or knock out.
        var explosions = RoundFlowTests.Lines(trace).Where(l => l.Contains("\"ev\":\"explode\"", StringComparison.Ordinal)).ToList();
        File.Delete(trace);
        var line = Assert.Single(explosions);
        Assert.Contains($"\"holder\":{catcherIndex},", line, StringComparison.Ordinal);
        Assert.Contains("\"shield\":false,\"out\":false", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ABombThrownOnBeforeItLandsBelongsToTheNewerThrowOnly()
    {
        using var f = new GameFixture(seed: 40);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var human = f.CharacterAt(0);
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        var (ai, holder, ball) = f.GiveBombToComputer(1);
        ai.timer = 4;
        f.CharacterAt(2).isCarrying = true;
        f.CharacterAt(3).isCarrying = true;
        f.Game.isGameplay = true;
        f.Host.RunUntil(() => ai.cTemp is not null, 60, "the computer's throw");
        Assert.Same(human, ai.cTemp);
        // The human's hands are already marked, as by a pipe shot landing a moment ago, and a catcher is free.
        human.isDone = true;
        f.CharacterAt(3).isCarrying = false;

        for (var frames = 0; player.cTemp is null; frames++)
        {
            Assert.True(frames < 120, "the human never threw the incoming bomb");
            f.Host.InjectPointerPress();
            f.Host.StepFrame();
        }
        var catcher = player.cTemp;
        f.Host.StepFrame();
        Assert.True(human.isCarrying, "a thrower stays marked until its bomb reaches another body");
        f.Host.RunUntil(() => catcher.isDone, 300, "the newer throw's arrival");
        f.Host.StepFrames(60);

        Assert.False(human.isDone); // the computer's flight, left behind, never delivered
        Assert.True(Vector3.Distance(f.AimPointOf(catcher.currIndex), ball.Transform.Position) < 1f);
    }
    [Theory]
    [InlineData("blown up in the air")]
    [InlineData("thrown on")]
    public void TheCatcherOfAnAbandonedFlightCanBeChosenAgain(string abandoned)
    {
        using var f = new GameFixture(seed: 42);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: 3);
        var human = f.CharacterAt(0);
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        var (ai, _, ball) = f.GiveBombToComputer(1);
        f.Stage.totalBomb = 2; // the round's other bomb still burns
        human.isCarrying = true;
        f.CharacterAt(3).isCarrying = true; // the throw goes to contestant 2
        f.Game.isGameplay = true;
        if (abandoned == "blown up in the air")
        {
            // Armed in the hand, then thrown before any body touched it.
            ball.longTimer = 0;
            ai.timer = 0;
            f.Host.RunUntil(() => ball.IsArmed, 5, "the bomb arming");
        }
        ai.timer = 4;
        f.Host.RunUntil(() => ai.cTemp is not null, 60, "the computer's throw");
        var catcher = ai.cTemp ?? throw new InvalidOperationException("no catcher drawn");
        Assert.Same(f.CharacterAt(2), catcher);
        f.Host.StepFrames(3);

        if (abandoned == "blown up in the air")
        {
            BombAtAKnockOutTests.MoveUnder(f, 3, ball);
            f.Host.RunUntil(() => !ball.SceneObject.ActiveInHierarchy, 5, "the blast at the contestant it flew past");
            Assert.Equal(new[] { 3 }, f.Stage.die);
        }
        else
        {
            BombAtAKnockOutTests.MoveUnder(f, 0, ball);
            human.isDone = true; // as by a pipe shot landing a moment ago
            f.CharacterAt(3).isCarrying = false;
            for (var frames = 0; player.cTemp is null; frames++)
            {
                Assert.True(frames < 30, "the human never threw the passing bomb");
                f.Host.InjectPointerPress();
                f.Host.StepFrame();
            }
            Assert.Same(f.CharacterAt(3), player.cTemp);
        }

        Assert.False(catcher.isCarrying);
        Assert.False(catcher.isDone);
        Assert.True(f.Game.isGameplay);
    }
}
