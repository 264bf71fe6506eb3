/*
 * Drives the pipe's hand-out of bombs through a seeded GameFixture, stepping the host frame by
 * frame and reading the state that the stage, characters, balls and smoke are left in. Each test
 * runs startup first and then sets up a round, because the holders and bombs it looks up come from
 * the stage's currHoldBomb and currBomb. Frames last 1/30 s, so the 0.3 s wait before a shot is
 * nine frames. RunUntilLanded carries the first three tests to a landing; the last one interrupts
 * the flight with a throw instead.
 */
using FuseParty.Game.Actors;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>The pipe's hand-out of each round's bombs and the start of play when the last one lands.</summary>
public class TunnelPipeTests
{
    [Fact]
    public void AOneBombRoundIsOneShotAfterAWaitThenPlayStarts()
    {
        using var f = new GameFixture(seed: 51);
        f.RunStartup();
        f.UseRow(1, players: 1, ai: 3);
        f.Stage.LoadStage(1);
        // Hidden so that the landing itself starts play; with the tutorial showing, isGameplay
        // stays false after it.
        UIManager.Instance?.UITutorial?.SetActive(false);
        var holder = f.CharacterAt(f.Stage.currHoldBomb[0]);
        var bomb = f.Stage.bomb[f.Stage.currBomb];
        var launch = f.Stage.tP!.myTransform!.Position;
        var catches = holder.anim!.PlayCount;
        var smoke = f.Resources.smoke;

        // Eight frames are about 0.27 s, just short of the wait; the ninth reaches 0.3 s, and
        // smoke, catch and movement all begin on it.
        f.Host.StepFrames(8);
        Assert.False(smoke[0]!.ActiveInHierarchy);
        Assert.Equal(launch, bomb.Transform.Position);
        Assert.Equal(catches, holder.anim.PlayCount);

        f.Host.StepFrame(); // 0.3 s
        Assert.True(smoke[0]!.ActiveInHierarchy);
        Assert.False(smoke[1]!.ActiveInHierarchy);
        Assert.Equal("Catch", holder.anim.CurrentState);
        Assert.NotEqual(launch, bomb.Transform.Position);

        RunUntilLanded(f, holder);

        Assert.True(holder.isCarrying);
        Assert.True(bomb.GetComponent<Ball>()!.isDone);
        Assert.True(f.Game.isGameplay);
    }

    [Fact]
    public void ATwoBombRoundShootsTheSecondOnlyAfterTheFirstHasLanded()
    {
        using var f = new GameFixture(seed: 52);
        f.RunStartup();
        f.UseRow(1, players: 1, ai: 4);
        f.Stage.LoadStage(1);
        UIManager.Instance?.UITutorial?.SetActive(false);
        var first = f.Stage.bomb[f.Stage.currBomb];
        // Bombs are handed out from currBomb downwards, while their holders are listed upwards
        // from currHoldBomb[0].
        var second = f.Stage.bomb[f.Stage.currBomb - 1];
        var firstHolder = f.CharacterAt(f.Stage.currHoldBomb[0]);
        var secondHolder = f.CharacterAt(f.Stage.currHoldBomb[1]);
        Assert.NotSame(firstHolder, secondHolder);
        var launch = f.Stage.tP!.myTransform!.Position;
        var smoke = f.Resources.smoke;

        // The check runs before every step of the first flight, so a second bomb leaving early
        // fails on the frame after it moved.
        RunUntilLanded(f, firstHolder, () => Assert.Equal(launch, second.Transform.Position));

        // The first landing marks the second bomb held while it still waits at the pipe.
        Assert.True(second.GetComponent<Ball>()!.isDone);
        Assert.True(firstHolder.isCarrying);
        Assert.True(f.Stage.tP.IsSecondShot);
        Assert.False(smoke[1]!.ActiveInHierarchy);
        // Counted after the first landing, since the second wait starts there: eight more frames
        // must change nothing and the ninth fires.
        var catches = secondHolder.anim!.PlayCount;
        f.Host.StepFrames(8);
        Assert.Equal(launch, second.Transform.Position);
        Assert.False(smoke[1]!.ActiveInHierarchy);
        Assert.Equal(catches, secondHolder.anim.PlayCount);

        f.Host.StepFrame(); // its own 0.3 s
        Assert.True(smoke[1]!.ActiveInHierarchy);
        Assert.Equal("Catch", secondHolder.anim.CurrentState);

        RunUntilLanded(f, secondHolder);

        Assert.True(first.GetComponent<Ball>()!.isDone);
        Assert.True(secondHolder.isCarrying);
        Assert.False(f.Stage.tP.IsSecondShot);
        Assert.True(f.Game.isGameplay);
    }

    [Fact]
    public void WhileTheTutorialShowsTheLandingLeavesTheStartOfPlayToTheScreens()
    {
        using var f = new GameFixture(seed: 53);
        f.RunStartup();
        f.UseRow(1, players: 1, ai: 3);
        f.Stage.LoadStage(1);
        var ui = UIManager.Instance!;
        if (ui.UITutorial is null)
        {
            // Only its being shown matters to the pipe.
            var tutorial = new SceneObject("Tutorial");
            f.Scene.Add(tutorial);
            ui.UITutorial = tutorial;
        }
        Assert.True(ui.UITutorial.ActiveInHierarchy);
        var holder = f.CharacterAt(f.Stage.currHoldBomb[0]);
        var ball = f.Stage.bomb[f.Stage.currBomb].GetComponent<Ball>()!;

        RunUntilLanded(f, holder);
        // Sixty frames are two seconds; a counter unchanged over them shows the held bomb is not
        // counting while play has not started.
        var counter = ball.longCounter;
        f.Host.StepFrames(60);

        Assert.True(holder.isCarrying);
        Assert.True(ball.isDone);
        Assert.False(f.Game.isGameplay);
        Assert.Equal(counter, ball.longCounter);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void APipeShotThrownOnInTheAirIsTheThrowsAndMarksNobodyWhenItsArcEnds(int ai)
    {
        using var f = new GameFixture(seed: 54);
        f.RunStartup();
        f.PlaceStage(players: 1, ai: ai);
        var human = f.CharacterAt(0);
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        f.Stage.SetRound();
        // Cancelled before the holders are overwritten, so the shot below goes to character 0, the
        // human, whoever SetRound chose.
        f.Stage.tP!.CancelHandOut();
        f.Stage.currHoldBomb[0] = 0;
        f.Stage.currHoldBomb[1] = 1;
        f.Stage.tP.TunnelPipeShoot();
        var ball = f.Game.bomb!;
        // Play runs during the hand-out (resumed from pause), and the human's hands are marked, as by
        // a bomb that a throw brought a moment ago.
        f.Game.isGameplay = true;
        human.isCarrying = true;
        human.isDone = true;
        f.Host.RunUntil(() => ball.InFlight && player.b == ball && player.Projectile == ball.Transform, 120, "the shot reaching the human's catch zone");
        Assert.True(ball.InFlight);

        f.CharacterAt(1).isCarrying = true; // the throw goes elsewhere than the second shot

        f.Host.InjectPointerPress();
        f.Host.StepFrame();
        var catcher = player.cTemp ?? throw new InvalidOperationException("the human did not throw");
        // The hand-out goes on: in a two-bomb round the second shot leaves as after a landing.
        Assert.Equal(f.Stage.totalBomb == 2, f.Stage.tP.IsSecondShot);
        f.Host.RunUntil(() => catcher.isDone, 300, "the throw's arrival");

        // The shot's arc would have ended long before: it neither moved the bomb off the throw's arc
        // nor marked the human's hands again.
        Assert.True(System.Numerics.Vector3.Distance(f.AimPointOf(catcher.currIndex), ball.Transform.Position) < 1f);
        // Set to true before the throw, so false here means the throw cleared it and the end of
        // the shot's arc did not set it again.
        Assert.False(human.isDone, "the pipe's landing gave the human back a bomb it had thrown");
        // The condition already holds in a one-bomb round, where no second shot is pending.
        f.Host.RunUntil(() => !f.Stage.tP.IsSecondShot, 300, "the second shot's landing");
        Assert.True(f.Game.isGameplay);
    }

    /// <summary>
    /// Steps until the holder is marked done, failing after 300 frames, ten seconds. The holder
    /// must start unmarked or nothing is stepped. Play is checked before each step, so the landing
    /// frame may start it and callers assert isGameplay themselves.
    /// </summary>
    private static void RunUntilLanded(GameFixture f, Character holder, Action? everyFrameBefore = null)
    {
        for (var frames = 0; !holder.isDone; frames++)
        {
            Assert.True(frames < 300, "the pipe's shot did not land");
            Assert.False(f.Game.isGameplay);
            everyFrameBefore?.Invoke();
            f.Host.StepFrame();
        }
    }
}
