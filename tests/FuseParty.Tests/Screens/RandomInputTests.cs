using CsCheck;
using FuseParty.Bot;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>
/// Random input from the main menu, a few thousand frames at a time: presses anywhere and on the
/// buttons on screen, the back key, the app going to the background and coming back. After every
/// frame nothing has thrown and the game's invariants hold, among them that the screens up are a
/// combination the screen states can leave.
/// </summary>
public sealed class RandomInputTests
{
    private enum Move
    {
        Back,
        TapAnywhere,
        PressAButton,
        ToBackground,
        BackFromBackground,
    }

    private readonly record struct Step(int Frames, Move Move, float X, float Y, int Pick);

    private static readonly Gen<Step> AStep =
        Gen.Select(Gen.Int[0, 60], Gen.Int[0, 99], Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Int[0, 1000])
            .Select((frames, roll, x, y, pick) => new Step(frames, MoveFor(roll), x, y, pick));

    // Long enough that stages get started, played, paused, left and finished: about 3,000 frames each.
    private static readonly Gen<Step[]> ASequence = AStep.Array[40, 160];

    [Fact]
    public void NoInputSequenceFromTheMainMenuBreaksAnInvariant()
    {
        // Every sample runs a whole game, and the game's single instances live in static fields, so
        // the samples run one after another.
        ASequence.Sample(Play, iter: 25, threads: 1, print: Describe);
    }

    /// <summary>A random press that lands on REPLAYS is dropped; one on the grid's button beside it goes through.</summary>
    [Theory]
    [InlineData("Replays", false)]
    [InlineData("StageSelect", true)]
    public void ARandomPressOnTheMenuNeverOpensTheReplayList(string button, bool goesThrough)
    {
        using var f = new ScreenFixture(seed: 7);
        var input = new ChaosInput(f.Scene);
        f.RunToMenu();
        var target = button == "Replays" ? f.Menu.replays! : f.Menu.stageSelect!;
        Assert.True(f.Canvas.TryGetWindowRect(target.SceneObject, out var rect));

        input.TapAt(rect.Center.X / f.Canvas.WindowSize.X, rect.Center.Y / f.Canvas.WindowSize.Y);
        f.Host.StepFrame();

        Assert.False(ScreenFixture.Shown(f.Ui.UIReplays));
        Assert.Equal(goesThrough, ScreenFixture.Shown(f.Ui.UIStage));
        Assert.Equal(!goesThrough, ScreenFixture.Shown(f.Ui.UIMainmenu));
    }

    private static void Play(Step[] steps)
    {
        using var f = new ScreenFixture(seed: 7);
        var checker = new InvariantChecker(f.Scene);
        var input = new ChaosInput(f.Scene);
        f.RunToMenu();
        Assert.Null(checker.Check());
        var frame = 0;
        foreach (var step in steps)
        {
            for (var i = 0; i < step.Frames; i++)
            {
                RunFrame(f, checker, ref frame);
            }
            switch (step.Move)
            {
                case Move.Back:
                    input.Back();
                    break;
                case Move.TapAnywhere:
                    input.TapAt(step.X, step.Y);
                    break;
                case Move.PressAButton:
                    input.PressShownButton(step.Pick);
                    break;
                case Move.ToBackground:
                    input.SetBackground(true);
                    break;
                default:
                    input.SetBackground(false);
                    break;
            }
            RunFrame(f, checker, ref frame);
        }
        Assert.False(f.App.QuitRequested, "the random input never presses the quit confirmation's yes");
    }

    private static void RunFrame(ScreenFixture f, InvariantChecker checker, ref int frame)
    {
        f.Host.StepFrame();
        frame++;
        if (checker.Check() is { } breach)
        {
            Assert.Fail($"after frame {frame} of the sequence: {breach}");
        }
        // The list shows what the run's background writes have finished, which no seed decides.
        Assert.False(ScreenFixture.Shown(f.Ui.UIReplays), $"after frame {frame} of the sequence the random input opened the replay list");
    }

    // Presses come most often, as a player's would; the back key and the background less.
    private static Move MoveFor(int roll) => roll switch
    {
        < 15 => Move.Back,
        < 50 => Move.TapAnywhere,
        < 85 => Move.PressAButton,
        < 93 => Move.ToBackground,
        _ => Move.BackFromBackground,
    };

    private static string Describe(Step[] steps) =>
        string.Join(", ", steps.Select(s => s.Move switch
        {
            Move.TapAnywhere => $"+{s.Frames} tap({s.X:F2},{s.Y:F2})",
            Move.PressAButton => $"+{s.Frames} button#{s.Pick}",
            _ => $"+{s.Frames} {s.Move}",
        }));
}
