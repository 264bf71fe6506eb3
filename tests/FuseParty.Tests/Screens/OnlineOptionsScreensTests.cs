using FuseParty.Game.UI;
using FuseParty.Tests.Online;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>
/// The cog of an online match opens the options over the in-play screen, during its countdown or
/// in play: a way of showing screens together that the list of combinations, which the soak's
/// checks read, must know.
/// </summary>
public sealed class OnlineOptionsScreensTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheOptionsOverAnOnlineMatchAreACombinationTheListKnows(bool duringTheCountdown)
    {
        using var net = new OnlineMachines(2);
        net.Gather([1, 1], ai: 3, wins: 3);
        net.Start();
        var screens = net.Machines[0].Screens;
        net.RunUntil(
            () =>
            {
                net.Use(0);
                return ScreenFixture.Shown(screens.Ui.uiGame!.options!.SceneObject)
                    && (duringTheCountdown ? ScreenFixture.Shown(screens.Ui.UITimer) : screens.Game.isGameplay && !ScreenFixture.Shown(screens.Ui.UITimer));
            },
            600,
            duringTheCountdown ? "the cog during the countdown" : "the cog in play");

        net.Use(0);
        screens.Press(screens.Ui.uiGame!.options!);

        var shown = ScreenCombinations.Read(screens.Ui);
        var expected = ShownScreens.InPlay | ShownScreens.Options | (duringTheCountdown ? ShownScreens.Countdown : ShownScreens.None);
        Assert.Equal(expected, shown);
        Assert.True(ScreenCombinations.IsAllowed(shown, startupDone: true), ScreenCombinations.Describe(shown) + " is not in the list");
    }
}
