using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>
/// The three assists change only what each says, only while it is on, and only for a person's
/// contestant: a spent bomb's moment, the slower fuses in a person's hands, and the early press.
/// </summary>
public class AssistTests
{
    // Two people (0 and 1) and two computers (2 and 3), so a bomb can be thrown on from one person to the other.
    private const int Computer = 2;

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void ABombSpentInTheAirGivesAPersonFifteenFramesFromItsLandingAndAComputerNone(int catcher, bool person)
    {
        var plain = SpentBomb(catcher, Assists.None, pressAt: -1);
        var assisted = SpentBomb(catcher, Assists.MomentToThrow, pressAt: -1);

        Assert.True(plain.CatcherOut && assisted.CatcherOut, "the spent bomb goes off at its catcher in the end");
        // Without the assist the catch zone arms it as it comes in, and it goes off before it has landed.
        Assert.Equal(0, plain.LandedAt);
        if (person)
        {
            Assert.True(assisted.LandedAt > 0, "with the moment the bomb comes down in the person's hands");
            // The 15 frames after the landing are the person's; the one after them arms the bomb.
            Assert.Equal(assisted.LandedAt + 16, assisted.ArmedAt);
        }
        else
        {
            Assert.Equal((0L, plain.ArmedAt), (assisted.LandedAt, assisted.ArmedAt));
        }
    }

    [Theory]
    // A press in the landing's own frame comes before the bomb is in hand, as in every landing.
    [InlineData(1, true)]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void APressWithinTheMomentThrowsTheSpentBombOnAndItGoesOffAtTheNextCatcher(int framesAfterLanding, bool saved)
    {
        var landing = SpentBomb(0, Assists.MomentToThrow, pressAt: -1).LandedAt;

        var run = SpentBomb(0, Assists.MomentToThrow, pressAt: landing + framesAfterLanding);

        Assert.Equal(!saved, run.CatcherOut);
        if (saved)
        {
            // Once per bomb: the other person catching it gets no moment of their own.
            Assert.True(run.NextOut, "the spent bomb thrown on goes off at its next catcher");
            // As without the assist: armed as it comes in, gone off before it has landed.
            Assert.True(run.NextArmedAt > 0, "armed at the next catcher");
            Assert.Equal(0, run.NextLandedAt);
        }
    }

    private readonly record struct SpentRun(long LandedAt, long ArmedAt, bool CatcherOut, bool NextOut, long NextLandedAt, long NextArmedAt);

    /// <summary>
    /// A computer throws a bomb whose long fuse runs out in the air to <paramref name="catcher"/>; with
    /// <paramref name="pressAt"/> (a frame number) the person at 0 taps then, to throw it on to person 1.
    /// </summary>
    private static SpentRun SpentBomb(int catcher, Assists assists, long pressAt)
    {
        using var f = new GameFixture(seed: 5);
        f.RunStartup();
        Choose(assists);
        f.PlaceStage(players: 2, ai: 2);
        var (ai, _, ball) = f.GiveBombToComputer(Computer);
        ball.longTimer = 1;
        ball.longCounter = 2; // the fuse's last count ends three frames into the flight
        f.Stage.totalBomb = 2; // the round goes on after the blast
        for (var i = 0; i < 4; i++)
        {
            f.CharacterAt(i).isCarrying = i != catcher; // nobody else to throw to
        }
        ai.timer = 4;
        f.Game.isGameplay = true;
        var caught = f.CharacterAt(catcher);
        var next = f.CharacterAt(1);
        long landed = 0, armed = 0, nextLanded = 0, nextArmed = 0;
        for (var frame = 0; frame < 400 && next.SceneObject.ActiveInHierarchy && caught.SceneObject.ActiveInHierarchy; frame++)
        {
            if (f.Host.Clock.FrameCount + 1 == pressAt)
            {
                // The person's throw can go only to the other person.
                for (var i = 0; i < 4; i++)
                {
                    f.CharacterAt(i).isCarrying = i != 1;
                }
                f.Host.InjectPointerPress();
            }
            f.Host.StepFrame();
            var now = f.Host.Clock.FrameCount;
            landed = landed == 0 && caught.isDone ? now : landed;
            armed = armed == 0 && ball.IsArmed && ball.c == caught ? now : armed;
            nextLanded = nextLanded == 0 && next.isDone ? now : nextLanded;
            nextArmed = nextArmed == 0 && ball.IsArmed && ball.c == next ? now : nextArmed;
        }
        return new SpentRun(landed, armed, !caught.SceneObject.ActiveInHierarchy, !next.SceneObject.ActiveInHierarchy, nextLanded, nextArmed);
    }

    [Theory]
    // A person holding: two ticks of three count, so a 31-tick count takes 46 and the hold arms on tick 140.
    [InlineData(0, Assists.LongerFuses, 46, 140)]
    [InlineData(0, Assists.None, 31, 94)]
    [InlineData(0, Assists.All & ~Assists.LongerFuses, 31, 94)]
    // A computer holding burns as ever.
    [InlineData(Computer, Assists.LongerFuses, 31, 94)]
    public void LongerFusesStepBothCountersOnTwoTicksOfThreeWhileAPersonHoldsTheBomb(int holder, Assists assists, int firstCountEnds, int armsOn)
    {
        using var f = new GameFixture(seed: 11);
        f.RunStartup();
        Choose(assists);
        f.PlaceStage(players: 2, ai: 2);
        var held = f.CharacterAt(holder);
        var ball = f.ShowBomb(f.AimPointOf(holder));
        f.Stage.totalBomb = 2;
        f.Host.StepFrame(); // the bomb's contacts with the holder begin
        if (held.SceneObject.GetComponentInChildren<AI>() is { } ai)
        {
            ai.timer = -100; // this computer keeps the bomb
        }
        ball.isDone = true;
        ball.isAllow = true;
        ball.longTimer = 10;
        var start = f.Host.Clock.FrameCount;
        f.Game.isGameplay = true;

        int shortEnds = 0, longEnds = 0, armed = 0;
        for (var tick = 1; tick <= 150 && armed == 0; tick++)
        {
            f.Host.StepFrame();
            shortEnds = shortEnds == 0 && ball.shortTimer == 2 ? tick : shortEnds;
            longEnds = longEnds == 0 && ball.longTimer == 9 ? tick : longEnds;
            armed = ball.IsArmed ? tick : 0;
        }

        Assert.Equal((firstCountEnds, firstCountEnds, armsOn), (shortEnds, longEnds, armed));
        if (holder == 0)
        {
            // The warnings follow the counts: the first one comes as the first count ends.
            Assert.Equal(firstCountEnds, f.VibrationsSince(start)[0].Tick);
        }
    }

    [Theory]
    // The last 10 frames of the flight: from 9 frames before the landing's frame to that frame itself.
    [InlineData(Assists.EarlyPress, 0, true)]
    [InlineData(Assists.EarlyPress, 9, true)]
    [InlineData(Assists.EarlyPress, 10, false)]
    [InlineData(Assists.EarlyPress, 20, false)]
    // Without the assist a press before the bomb is in hand is lost, however close to the landing.
    [InlineData(Assists.None, 0, false)]
    [InlineData(Assists.All & ~Assists.EarlyPress, 0, false)]
    public void AnEarlyPressInTheLastTenFramesOfAFlightToAPersonThrowsAsTheBombLands(Assists assists, int framesBeforeLanding, bool counts)
    {
        var landing = ThrowToPerson(Assists.None, pressAt: -1).LandedAt;

        var run = ThrowToPerson(assists, pressAt: landing - framesBeforeLanding);

        Assert.Equal(landing, run.LandedAt);
        if (counts)
        {
            // The first frame the bomb is in hand, as a press of that frame would.
            Assert.Equal(landing + 1, run.ThrownAt);
        }
        else
        {
            Assert.Equal(0, run.ThrownAt);
        }
    }

    /// <summary>A computer throws a bomb with a long fuse to the person at 0, who taps once at frame <paramref name="pressAt"/>.</summary>
    private static (long LandedAt, long ThrownAt) ThrowToPerson(Assists assists, long pressAt)
    {
        using var f = new GameFixture(seed: 5);
        f.RunStartup();
        Choose(assists);
        f.PlaceStage(players: 2, ai: 2);
        var (ai, _, ball) = f.GiveBombToComputer(Computer);
        for (var i = 0; i < 4; i++)
        {
            f.CharacterAt(i).isCarrying = i != 0;
        }
        ai.timer = 4;
        f.Game.isGameplay = true;
        var person = f.CharacterAt(0);
        long landed = 0, thrown = 0;
        // Up to a second after the landing, long before the short fuse could end the hold.
        for (var frame = 0; frame < 120 && thrown == 0 && (landed == 0 || f.Host.Clock.FrameCount < landed + 30); frame++)
        {
            if (f.Host.Clock.FrameCount + 1 == pressAt)
            {
                f.CharacterAt(1).isCarrying = false; // someone to throw it on to
                f.Host.InjectPointerPress();
            }
            f.Host.StepFrame();
            var now = f.Host.Clock.FrameCount;
            landed = landed == 0 && person.isDone ? now : landed;
            thrown = landed > 0 && thrown == 0 && !person.isDone ? now : thrown;
        }
        Assert.True(landed > 0, "the throw reached the person");
        Assert.True(ball.SceneObject.ActiveInHierarchy);
        return (landed, thrown);
    }

    internal static void Choose(Assists assists)
    {
        foreach (var (assist, _) in OptionsManager.AssistKeys)
        {
            OptionsManager.Instance!.SetAssist(assist, (assists & assist) != 0);
        }
    }
}
