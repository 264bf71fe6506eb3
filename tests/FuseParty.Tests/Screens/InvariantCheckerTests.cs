/*
 * Checks the InvariantChecker from both sides: Check returns null through normal play, and a
 * message naming the fault once a rule is broken. The first test calls it after each step from
 * start-up to a result. The theory brings a fixture to the menu or into play, confirms a null,
 * lets Break spoil one thing and looks for the expected words. The last test drives an AutoPlayer
 * and a SoakRun together, where the breach has to come back from RunFrame as a full report.
 */
using FuseParty.Bot;
using FuseParty.Game.Assets;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>The soak's checker: quiet through ordinary play, and each invariant it guards caught when broken.</summary>
public sealed class InvariantCheckerTests
{
    [Fact]
    public void OrdinaryPlayFromStartUpToAResultBreaksNothing()
    {
        using var f = new ScreenFixture();
        var checker = new InvariantChecker(f.Scene);
        // The checker is made before start-up and runs through it. The 400 frames are only a cap,
        // as the loop normally ends when start-up is done.
        for (var i = 0; i < 400 && ResourcesManagerNotDone(); i++)
        {
            f.Host.StepFrame();
            Assert.Null(checker.Check());
        }
        f.Host.StepFrame();
        f.StartFromMenu();
        Assert.Null(checker.Check());
        f.TapThroughCountdown();
        Assert.Null(checker.Check());
        f.Press(f.Ui.uiGame!.pause!);
        Assert.Null(checker.Check());
        // The pages opened over the pause keep the clock stopped, as the pause itself does.
        f.Press(f.Ui.uiPause!.options!);
        Assert.Null(checker.Check());
        f.Press(f.Ui.uiOptions!.assists!);
        Assert.Null(checker.Check());
        f.Ui.uiAssists!.Close();
        f.Press(f.Ui.uiOptions!.controls!);
        Assert.Null(checker.Check());
        f.Ui.uiControls!.Back();
        f.Ui.uiOptions!.Close();
        f.Host.StepFrame();
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause), "back on the pause screen");
        f.Press(f.Ui.uiPause!.resume!);
        // A tap on each twentieth pass keeps bombs being thrown so that the stage can end, and the
        // other passes only step a frame. The loop also stops after 3000 passes, so the assertion
        // after it tells a result from a timeout.
        for (var i = 0; i < 3000 && !ScreenFixture.Shown(f.Ui.UIResult); i++)
        {
            if (i % 20 == 0)
            {
                f.Tap();
            }
            else
            {
                f.Host.StepFrame();
            }
            Assert.Null(checker.Check());
        }
        Assert.True(ScreenFixture.Shown(f.Ui.UIResult), "the stage came to its result");
    }

    /// <summary>
    /// Each row pairs a breach that Break knows with a fragment of the message. The counts follow
    /// from a fresh stage of one human and three computer contestants: currAI-- gives "counts 2, 3
    /// computer contestants are left".
    /// </summary>
    [Theory]
    [InlineData("result over the menu", "screens shown together that no screen state leaves up: main menu + result screen")]
    [InlineData("quit confirmation in play", "screens shown together that no screen state leaves up: in-play screen + quit confirmation")]
    [InlineData("play on the result", "play runs with result screen up")]
    [InlineData("stopped clock in play", "play runs at time scale 0")]
    [InlineData("stopped clock on the menu", "the game clock runs at time scale 0 with main menu up")]
    [InlineData("score", "the score is 1, 0 computer contestants are knocked out")]
    [InlineData("human side", "the human side counts 0, 1 human contestants are left")]
    [InlineData("computer side", "the computer side counts 2, 3 computer contestants are left")]
    [InlineData("stray contestant", "is on the ring but not in the stage")]
    [InlineData("new object", "objects, ")]
    [InlineData("task of a hidden object", "is still running while its object is hidden")]
    [InlineData("error", "the game logged an error: boom")]
    public void EachBrokenInvariantIsNamed(string breach, string message)
    {
        using var f = new ScreenFixture();
        var checker = new InvariantChecker(f.Scene);
        f.RunToMenu();
        // These breaches begin on the menu, and the quit confirmation case starts its own stage
        // inside Break. The others need play already running.
        if (breach is not ("result over the menu" or "quit confirmation in play" or "stopped clock on the menu" or "new object" or "error"))
        {
            f.StartFromMenu();
            f.TapThroughCountdown();
        }
        // A null here proves that the message found later comes from the breach and not from the
        // way to it.
        Assert.Null(checker.Check());

        Break(f, breach);

        Assert.Contains(message, checker.Check() ?? "(nothing found)", StringComparison.Ordinal);
    }

    [Fact]
    public void TheSoakStopsAtTheFirstBreachAndSaysWhereAndWhat()
    {
        using var f = new ScreenFixture(seed: 3);
        var bot = new AutoPlayer(f.Scene, 3, TextWriter.Null, stageLimit: null);
        var report = new StringWriter();
        var soak = new SoakRun(f.Host, bot, 3, report);
        // BeforeFrame comes ahead of RunFrame on each pass, so the bot's input is in place for the
        // frame that is then run and checked.
        for (var i = 0; i < 600; i++)
        {
            bot.BeforeFrame();
            Assert.Null(soak.RunFrame());
        }

        // The result screen is forced on from outside the bot, and the very next RunFrame has to
        // report it.
        f.Ui.UIResult!.SetActive(true);
        bot.BeforeFrame();
        var breach = soak.RunFrame();

        Assert.NotNull(breach);
        Assert.StartsWith("soak stopped after ", breach, StringComparison.Ordinal);
        Assert.Contains("(seed 3, ", breach, StringComparison.Ordinal);
        Assert.Contains("result screen", breach, StringComparison.Ordinal);
        Assert.Contains("Latest chaos moves: ", breach, StringComparison.Ordinal);
    }

    /// <summary>
    /// Breaks one rule by changing state directly, past the game's own transitions. A name without
    /// a case falls to the default and logs an error, so a new row needs its own case here.
    /// </summary>
    private static void Break(ScreenFixture f, string breach)
    {
        switch (breach)
        {
            case "result over the menu":
                f.Ui.UIResult!.SetActive(true);
                break;
            case "quit confirmation in play":
                f.Press(f.Menu.start!);
                f.Tap();
                // The tap brought up the countdown screen. It is hidden so that the message lists
                // just the in-play screen and the quit confirmation.
                f.Ui.UITimer!.SetActive(false);
                f.Ui.UILeave!.SetActive(true);
                break;
            case "play on the result":
                // Hiding the in-play screen leaves the result as the only screen up while
                // isGameplay stays true, so the play rule is met and not the one on screens shown
                // together.
                f.Ui.UIGameplay!.SetActive(false);
                f.Ui.UIResult!.SetActive(true);
                break;
            case "stopped clock in play":
                f.Host.Clock.TimeScale = 0;
                break;
            case "stopped clock on the menu":
                f.Host.Clock.TimeScale = 0;
                break;
            case "score":
                f.Game.currScore++;
                break;
            case "human side":
                f.Game.currPlayer--;
                break;
            case "computer side":
                f.Game.currAI--;
                break;
            case "stray contestant":
                // The last entry of ai is not among the three contestants of this stage, so
                // activating it puts an uncounted one on the ring.
                f.Stage.ai[^1].SetActive(true);
                break;
            case "new object":
                f.Scene.Add(new SceneObject("late"));
                break;
            case "task of a hidden object":
                // In play the main menu is hidden: a task run for it past the engine's guard never ends.
                f.Scene.Tasks.Start(Forever(), f.Menu);
                break;
            default:
                f.Scene.Log.Error("boom");
                break;
        }
    }

    private static IEnumerator<FrameWait> Forever()
    {
        while (true)
        {
            yield return FrameWait.NextFrame;
        }
    }

    /// <summary>
    /// True also while Instance is null, so the wait covers the frames before the manager exists.
    /// </summary>
    private static bool ResourcesManagerNotDone() => ResourcesManager.Instance is not { StartupDone: true };
}
