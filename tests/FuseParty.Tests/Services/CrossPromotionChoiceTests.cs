/*
 * Drives the menu's promotion panel through ServicesFixture and checks the app shown, the fetches
 * started and the addresses opened. A test supplies the apps by setting Sdk.cpApps, by a stored
 * copy or by a local server, and then enters MAINMENU, which counts as one showing. Lists set by
 * hand go in after RunToMenu, because reaching the menu is already a showing. Where fetches
 * matter, FinishFetches has to run before the results are read.
 */
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

/// <summary>Which app the menu's panel shows, when fetches start, the stored copy and the panel's tap.</summary>
public sealed class CrossPromotionChoiceTests
{
    /// <summary>
    /// The roll count decides: at 0 an app is drawn, at 1 it is kept, at 2 a new one is drawn,
    /// which leaves the count at 3.
    /// </summary>
    [Fact]
    public void EachDrawnAppIsShownTwiceThenANewOneIsDrawn()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.Sdk.cpApps = CrossPromotionApps.List(5);

        f.Ui.SetUIState(UISTATE.MAINMENU);
        var first = f.Sdk.currentCpApp;
        // A new list while the count is odd: the second showing keeps the app drawn from the old one.
        var newer = CrossPromotionApps.List(5);
        f.Sdk.cpApps = newer;
        f.Ui.SetUIState(UISTATE.MAINMENU);
        Assert.Same(first, f.Sdk.currentCpApp);
        f.Ui.SetUIState(UISTATE.MAINMENU);

        Assert.NotNull(first);
        // The test doesn't fix which of the five is drawn, so it asks only that the app is in the
        // new list.
        Assert.Contains(f.Sdk.currentCpApp, newer.Apps);
        // Three for the three showings above. The one during RunToMenu had no apps and did not
        // count.
        Assert.Equal(3, f.Sdk.roll);
        Assert.True(f.PanelShown);
        Assert.Equal(f.Sdk.currentCpApp!.AppTitle, f.Panel.gameTitle!.Text);
        Assert.Equal(f.Sdk.currentCpApp.AppURL, f.Panel.urlClicked);
        Assert.Equal(f.Sdk.currentCpApp.VideoURL, f.Panel.videoPlayer!.Url);
    }

    [Fact]
    public void ThePanelIsDrawnAboveTheMenuAndEveryScreenChangeHidesIt()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.Sdk.cpApps = CrossPromotionApps.List(2);

        f.Ui.SetUIState(UISTATE.MAINMENU);
        var canvas = f.Panel.Transform.Parent!;
        // The canvas's last child is drawn over its siblings, so the panel has to be at the end of
        // the list.
        Assert.Same(f.Panel.Transform, canvas.GetChild(canvas.ChildCount - 1));
        Assert.True(f.PanelShown);

        f.Ui.SetUIState(UISTATE.STAGESELECT);
        Assert.False(f.PanelShown);
        Assert.False(f.Panel.videoPlayer!.IsPlaying);
    }

    [Fact]
    public void TheBackKeysQuitQuestionHidesThePanelAndTakingTheQuestionAwayBringsItBack()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.Sdk.cpApps = CrossPromotionApps.List(2);
        f.Ui.SetUIState(UISTATE.MAINMENU);
        Assert.True(f.PanelShown);

        // An injected back press takes effect in the next frame, hence the step after it.
        f.Host.InjectBack();
        f.Host.StepFrame();
        Assert.True(f.Ui.UILeave!.ActiveInHierarchy, "back on the menu asks whether to quit");
        Assert.False(f.PanelShown, "the panel would lie over the question");

        f.Host.InjectBack();
        f.Host.StepFrame();
        Assert.False(f.Ui.UILeave.ActiveInHierarchy);
        Assert.True(f.PanelShown);
    }

    [Fact]
    public void TheMenusStartButtonKeepsTheKeyboardFocusUnderThePanelAndTabReachesThePanelLast()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        var focus = f.Scene.FindFirst<UiCanvas>()!.Focus;
        // ToList takes a snapshot. Without it the query would run later, when the panel's button
        // is already in the order, and the comparison below would be wrong.
        var menuOrder = focus.Order.Select(b => b.SceneObject.Name).ToList();
        f.Sdk.cpApps = CrossPromotionApps.List(1);
        f.Ui.SetUIState(UISTATE.MAINMENU);
        f.Host.StepFrame();

        Assert.Contains("Start", menuOrder);
        Assert.Equal(menuOrder.Append("CPVideo"), focus.Order.Select(b => b.SceneObject.Name));
        Assert.Equal("Start", focus.Focused!.SceneObject.Name);

        // Enter goes to the focused button. If the panel had taken the focus, an address would be
        // opened and the tutorial would not appear.
        f.Scene.Input.PressKey(InputKey.Enter);
        f.Host.StepFrame();

        Assert.Empty(f.App.OpenedUrls);
        Assert.True(f.Ui.UITutorial!.ActiveInHierarchy, "Enter pressed the start button");
    }

    [Fact]
    public void FirstLaunchWithoutNetworkShowsNothingAndEachShowingStartsTwoFetches()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        // A loopback port where no server is expected, so that the fetches fail quickly and
        // nothing leaves the machine.
        f.UseServer("http://127.0.0.1:1");
        var before = f.Web.Addresses.Count;

        f.Ui.SetUIState(UISTATE.MAINMENU);
        f.FinishFetches();
        f.Ui.SetUIState(UISTATE.MAINMENU);
        f.FinishFetches();

        // Two showings with two fetches each. The count starts from "before" because the run to
        // the menu has already recorded fetches of its own.
        Assert.Equal(4, f.Web.Addresses.Count - before);
        Assert.False(f.PanelShown);
        // A showing without apps leaves the count alone, so the first list to arrive starts with a
        // fresh draw.
        Assert.Equal(0, f.Sdk.roll);
    }

    [Fact]
    public void AnEmptyListFromTheServerShowsNothingAndTheNextShowingFetchesAgain()
    {
        using var server = LocalHttpServer.Replying("[]");
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.UseServer(server.BaseAddress);
        f.Sdk.LoadCPVideo();
        f.FinishFetches();
        Assert.True(f.Sdk.isLoaded);
        var before = server.Targets.Count;

        f.Ui.SetUIState(UISTATE.MAINMENU);
        f.FinishFetches();

        // One fetch here, against two per showing in the test above: isLoaded is already set, even
        // though the list that arrived was empty.
        Assert.Equal(1, server.Targets.Count - before);
        Assert.False(f.PanelShown);
    }

    [Fact]
    public void AStoredListPlaysOfflineAndTheFailedFetchesLeaveItAlone()
    {
        // The stored form is the server's bare array wrapped in an object under "apps", the same
        // shape that Parse builds below.
        var stored = "{\"apps\":" + CrossPromotionApps.Reply(1) + "}";
        using var f = new ServicesFixture(storedCpVideo: stored);
        // Set before the run, unlike in the other tests, so that the menu's own fetches go to the
        // dead address and fail.
        f.UseServer("http://127.0.0.1:1");

        f.RunToMenu();
        f.FinishFetches();

        Assert.True(f.PanelShown);
        Assert.Equal("Game 0", f.Panel.gameTitle!.Text);
        // The flag stands for a successful fetch. A list read from the stored copy does not set
        // it.
        Assert.False(f.Sdk.isLoaded);
        Assert.Equal(stored, f.Scene.Preferences.GetString(SDKController.CP_VIDEO_KEY));
    }

    [Fact]
    public void AStoredCopyThatCannotBeReadIsLeftAsItIs()
    {
        // The text breaks off inside a record, so it cannot be parsed. The list must then be empty
        // and not null, and the panel stays hidden.
        using var f = new ServicesFixture(storedCpVideo: "{\"apps\":[{\"Title\":");

        f.RunToMenu();

        Assert.Empty(f.Sdk.cpApps!.Apps);
        Assert.False(f.PanelShown);
    }

    [Fact]
    public void TappingThePanelOpensThePromotedGamesPage()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        // With a single app the draw can only give game0, so the address below is certain.
        f.Sdk.cpApps = CrossPromotionApps.List(1);
        f.Ui.SetUIState(UISTATE.MAINMENU);

        f.PressPanel();

        Assert.Equal(new[] { "https://example.com/game0" }, f.App.OpenedUrls);
    }

    /// <summary>
    /// The cases are an empty address, other schemes, text shaped like a command-line option, and
    /// an http address without a host. The panel still shows the app; only the opening and the
    /// video are refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("ftp://example.com/game")]
    [InlineData("http:/no-host")]
    public void AnAddressThatIsNotHttpIsNeverOpened(string url)
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        // The same address serves as page and as video, so both uses are tested in one run.
        f.Sdk.cpApps = Parse("[" + CrossPromotionApps.Record(0, url: url, video: url) + "]");
        f.Ui.SetUIState(UISTATE.MAINMENU);

        f.PressPanel();

        Assert.True(f.PanelShown);
        Assert.Equal("Game 0", f.Panel.gameTitle!.Text);
        Assert.Empty(f.App.OpenedUrls);
        Assert.False(f.Panel.videoPlayer!.IsPlaying);
        // One for the video; one for the tap, unless there was nothing to open.
        Assert.Equal(url == "" ? 1 : 2, f.Warnings("not an http or https address"));
    }

    private static B_Apps Parse(string reply) => Host.Stores.JsonMapper.FromJson<B_Apps>("{\"apps\":" + reply + "}")!;
}
