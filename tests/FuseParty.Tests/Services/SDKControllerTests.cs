using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

/// <summary>The services controller's start-up steps, its instance getter and the sign-in with the achievement report.</summary>
public sealed class SDKControllerTests
{
    [Fact]
    public void CreationHandsOverTheAdsSetsThirtyFramesAndStartsTheOutsideServicesInOrder()
    {
        using var f = new ScreenFixture();
        Assert.Same(f.Sdk.adsManager, f.Game.adsManager);
        Assert.NotNull(f.Game.adsManager);
        Assert.Equal(30, f.Scene.Clock.TargetFrameRate);
        Assert.True(f.Sdk.SceneObject.SurvivesSceneLoad);
        // No frame has been stepped yet, so this list holds what creation alone did; the
        // activation must wait for the next frame.
        Assert.Equal(new[] { "Init" }, f.Scene.SocialNetwork.Calls);

        f.Host.StepFrame();

        // The social network finished its initialisation on its own step and was told of the activation.
        Assert.Equal(new[] { "Init", "ActivateApp" }, f.Scene.SocialNetwork.Calls);
        Assert.True(f.Scene.Analytics.IsInitialized);
        // The lists are compared whole, so the order matters as much as the values: key, debug
        // flag and app id are set before the start call. The debug value follows the scene's build
        // kind.
        Assert.Equal(
            new[] { "SetDevKey(empty)", "SetIsDebug(" + (f.Scene.DevelopmentBuild ? "true" : "false") + ")", "SetAppId(com.fuseparty.game)", "StartSdk(SDKController)" },
            f.Scene.Attribution.Calls);
        Assert.Equal(f.Scene.DevelopmentBuild, Tamsa.isDebugBuild);
    }

    [Fact]
    public void TheValuesSetOnTheSceneComeFromTheSettingsWithSettingsJsonOverThePackagedOnes()
    {
        // The packaged values are read in a scene of their own, disposed before the one with
        // overrides starts.
        using (var packaged = new ScreenFixture())
        {
            Assert.Equal("/crosspromotion/serve_ads_video.php", packaged.Sdk.urlAds);
            Assert.Equal("com.fuseparty.game", packaged.Sdk.packageApp);
            Assert.Equal("fuseparty-house-rewarded", packaged.Ads.REWARDED_VIDEO_ANDROID);
        }
        using var f = new ScreenFixture(settingsJson: "{ \"crossPromotionServer\": \"http://127.0.0.1:9\", \"packageApp\": \"com.example.other\", \"BANNER_ANDROID\": \"\", \"ATTRIBUTION_PACKAGE_ANDROID\": \"com.example.attributed\" }");
        f.RunToMenu();

        // The address is the configured server followed by the packaged path, so overriding the
        // server alone leaves the path as it was.
        Assert.Equal("http://127.0.0.1:9/crosspromotion/serve_ads_video.php", f.Sdk.urlAds);
        Assert.Equal("com.example.other", f.Sdk.packageApp);
        // The attribution id has its own setting and does not follow packageApp, which is why the
        // two overrides differ.
        Assert.Equal("com.example.attributed", f.Scene.Attribution.AppId);
        // A banner without an ad unit fails to load, so it never shows.
        f.Ads.ShowBanner();
        Assert.Null(f.Scene.Ads.VisibleBanner);
        Assert.True(f.Host.MemoryLog.Contains(LogLevel.Info, "HandleFailedToReceiveAd event received with message: No ad unit id"));
    }

    [Fact]
    public void InstanceMakesTheControllerWhenTheSceneHasNoneAndKeepsIt()
    {
        using var t = new TestHost();
        // Clears the static reference, otherwise the getter could return a controller from an
        // earlier test's scene.
        SDKController.ForgetInstance();
        // The scene has no play state; one that an earlier test left in the static field is not its own.
        GameManager.Instance = null;

        var first = SDKController.Instance;
        var second = SDKController.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("SDKController", first!.SceneObject.Name);
        // Both reads must share one controller; the count would be 2 if the getter made one on
        // each call.
        Assert.Equal(1, t.Scene.CountOf<SDKController>());
    }

    [Fact]
    public void AControllerMadeInAnotherSceneLeavesThePlayStateOfTheFirstAlone()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        var game = GameManager.Instance!;
        var ads = game.adsManager;
        Assert.NotNull(ads);

        // The second scene is opened while the first is still alive and GameManager.Instance still
        // belongs to the first. A new controller that handed its ads to whatever the static field
        // holds would overwrite them.
        using var t = new TestHost();
        SDKController.ForgetInstance();
        var other = SDKController.Instance;

        Assert.NotNull(other);
        Assert.Same(ads, game.adsManager);
    }

    [Fact]
    public void SigningInWithAnEmptyListStillCompletesTheAchievementAndShowsTheNotice()
    {
        // A development build is needed because two of the expected lines are debug lines, which a
        // normal run leaves out.
        using var f = new ScreenFixture(development: true);
        f.RunToMenu();
        var control = f.Ui.UIMainmenu!.GetComponent<Game.UI.SignInControl>()!;
        Assert.Empty(f.Scene.GameService.Achievements);

        f.Press(control.button!);
        f.Host.StepFrames(15);

        var lines = f.Host.MemoryLog.Lines.Select(l => l.Message).ToList();
        var expected = new[] { "Authenticated, checking achievements", "Error: no achievements found", "Successfully reported achievement progress" };
        // The filter keeps log order and repeats, so the comparison fails if a step is missing,
        // doubled or out of order, while unrelated lines do not matter.
        Assert.Equal(expected, lines.Where(expected.Contains));
        var achievement = Assert.Single(f.Scene.GameService.Achievements);
        Assert.Equal(("Achievement01", 100.0), (achievement.Id, achievement.Percent));
        Assert.Equal("Achievement01", f.Scene.GameService.Notice?.Id);
        Assert.Equal("SIGNED IN", control.label!.Text);
        // Reading the file shows that the progress was saved and not just held in memory.
        Assert.Contains("Achievement01", File.ReadAllText(Path.Combine(f.DataDir, "gameservice.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void ANormalRunWritesNoDebugLinesAfterStartUpButTheGameServiceStillLogsEachStep()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        Assert.False(Tamsa.isDebugBuild);

        f.Sdk.LoginSocial();
        f.Host.StepFrames(15);

        var lines = f.Host.MemoryLog.Lines.Select(l => l.Message).ToList();
        Assert.DoesNotContain("Authenticated, checking achievements", lines);
        Assert.DoesNotContain("Successfully reported achievement progress", lines);
        // The controller's debug lines are gone, but the game service writes its own, so a normal
        // run's log still tells that the sign-in and the achievement went through.
        Assert.Contains("Game service: the local player is signed in.", lines);
        Assert.Contains("Game service: achievement Achievement01 completed.", lines);
    }

    [Fact]
    public void ASignedInPlayerIsKeptAcrossARestartAndLoginSocialThenDoesNothing()
    {
        // Both scenes use this folder, and the first is disposed before the second opens, so the
        // sign-in can reach the second only through what was stored.
        var dir = TestHost.NewTempFolder();
        using (var first = new ScreenFixture(dataDir: dir))
        {
            first.RunToMenu();
            first.Sdk.LoginSocial();
            first.Host.StepFrames(15);
        }
        using var again = new ScreenFixture(dataDir: dir);
        again.RunToMenu();
        Assert.True(again.Scene.GameService.IsSignedIn);
        // The count is taken after start-up, so any line added by the second LoginSocial would
        // show as a difference. Fifteen frames were enough for a full sign-in in the first scene.
        var lines = again.Host.MemoryLog.Lines.Count;

        again.Sdk.LoginSocial();
        again.Host.StepFrames(15);

        Assert.Equal(lines, again.Host.MemoryLog.Lines.Count);
        Assert.Null(again.Scene.GameService.Notice);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void ARefusedSignInIsLoggedAndTouchesNoAchievement()
    {
        using var f = new ScreenFixture(development: true);
        f.RunToMenu();
        // Set before LoginSocial, so the refusal meets the first attempt and no achievement has
        // been reported yet.
        f.Scene.GameService.RefuseSignIn = true;

        f.Sdk.LoginSocial();
        f.Host.StepFrames(15);

        Assert.True(f.Host.MemoryLog.Contains(LogLevel.Info, "Failed to authenticate"));
        Assert.Empty(f.Scene.GameService.Achievements);
        // A refusal stores nothing, so the next start is again that of a player who never signed
        // in.
        Assert.False(File.Exists(Path.Combine(f.DataDir, "gameservice.json")));
    }

    [Fact]
    public void TheSocialNetworkCoveringTheGameStopsTheGameClockUntilItUncoversIt()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();

        f.Scene.SocialNetwork.SetGameShown(false);
        // A scale of zero halts game time; uncovering must bring it back to 1, or the game would
        // stay frozen.
        Assert.Equal(0f, f.Scene.Clock.TimeScale);
        f.Scene.SocialNetwork.SetGameShown(true);
        Assert.Equal(1f, f.Scene.Clock.TimeScale);
    }
}
