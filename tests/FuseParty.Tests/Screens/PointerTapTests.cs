/*
 * Checks that a click on pause or resume leaves the carried bomb in hand, then that an ordinary
 * tap still throws it, so the first check can't pass merely because throwing is dead.
 */
using FuseParty.Game.Actors;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>A click on a button is the button's: it does not also throw the bomb in hand.</summary>
public sealed class PointerTapTests
{
    [Theory]
    [InlineData("pause")]
    [InlineData("resume")]
    public void ClickingPauseOrResumeWithTheBombInHandDoesNotThrowIt(string button)
    {
        using var f = new ScreenFixture(seed: 7);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        var human = f.Stage.holdusedPlayer[0];
        var player = human.SceneObject.GetComponentInChildren<Player>()!;
        // Throwing turns isDone false, so the check after the click means something only once it
        // is true here.
        f.Host.RunUntil(() => human is { isCarrying: true, isDone: true } && player.b is { isDone: true }, 3000, "the bomb reaching the player");

        f.Press(f.Ui.uiGame!.pause!);
        Assert.True(ScreenFixture.Shown(f.Ui.UIPause));
        if (button == "resume")
        {
            f.Press(f.Ui.uiPause!.resume!);
            Assert.True(f.Game.isGameplay, "the click did not resume");
        }
        Assert.True(human.isDone, $"the click on {button} also threw");

        if (button == "pause")
        {
            // The pause case is still paused at this point; play has to resume before the tap can
            // throw.
            f.Press(f.Ui.uiPause!.resume!);
        }
        f.Tap();
        Assert.False(human.isDone, "a tap on the play area no longer throws");
    }
}
