using FuseParty.Game.Core;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Scene;
using FuseParty.Host.Social;

namespace FuseParty.Game.Services;

/// <summary>
/// The services controller: when created it starts the cross-promotion list, hands the advertisement
/// component to the play state, sets the frame rate and starts the social network; before its first
/// tick it starts analytics and install attribution and sets the logger's debug flag. It also signs
/// the player in to the game service, reporting the achievement after each sign-in. The
/// cross-promotion video is in SDKController.CrossPromotion.cs.
/// </summary>
public sealed partial class SDKController : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made; none when the Instance door made it.</summary>
    public GameParts? Parts { get; set; }

    /// <summary>The achievement every successful sign-in completes.</summary>
    public const string ACHIEVEMENT_ID = "Achievement01";

    /// <summary>What the player reads when it completes.</summary>
    public const string ACHIEVEMENT_TITLE = "Welcome to the party";

    private static readonly Door<SDKController?> instance = new();

    public AdsManager? adsManager;
    public string ATTRIBUTION_SDK_KEY = "";
    public string ATTRIBUTION_PACKAGE_ANDROID = "";
    public string ATTRIBUTION_ID_IOS = "";

    /// <summary>Finds the controller in the scene, or makes one; only this getter sets the instance.</summary>
    public static SDKController? Instance
    {
        get
        {
            GlobalReads.Note();
            var found = instance.Value;
            if (found is null || found.IsDestroyed)
            {
                found = instance.Value = Scene.Main?.FindFirst<SDKController>();
            }
            if (found is null && Scene.Main is { } scene)
            {
                var holder = new SceneObject("SDKController");
                found = instance.Value = holder.AddComponent<SDKController>();
                scene.Add(holder);
            }
            return found;
        }
    }

    /// <summary>Forgets the controller of an earlier scene (tests and the bot build several in one process).</summary>
    internal static void ForgetInstance() => instance.Value = null;

    protected override void OnCreated()
    {
        Init();
        SceneObject.SurvivesSceneLoad = true;
        // A controller the Instance door made in a scene without the game's parts (a tool, a test
        // of the services) has no play state to hand the advertisements to.
        if (Parts?.game is { } game)
        {
            game.adsManager = adsManager;
        }
        Scene.Clock.TargetFrameRate = 30;
        var social = Scene.SocialNetwork;
        if (social.IsInitialized)
        {
            social.ActivateApp();
            return;
        }
        social.Init(InitCallback, OnHideGame);
    }

    protected override void OnBeforeFirstTick()
    {
        Scene.GameService.SetTitle(ACHIEVEMENT_ID, ACHIEVEMENT_TITLE);
        var attribution = Scene.Attribution;
        Scene.Analytics.Initialize();
        attribution.SetDevKey(ATTRIBUTION_SDK_KEY);
        Tamsa.isDebugBuild = Scene.DevelopmentBuild;
        attribution.SetIsDebug(Scene.DevelopmentBuild);
        attribution.SetAppId(ATTRIBUTION_PACKAGE_ANDROID);
        attribution.StartSdk(ATTRIBUTION_SDK_KEY, SceneObject.Name);
    }

    /// <summary>Signs the player in to the game service unless already signed in; bound to the main menu's sign-in control.</summary>
    public void LoginSocial()
    {
        var service = Scene.GameService;
        if (service.IsSignedIn)
        {
            return;
        }
        service.Authenticate(ProcessAuthentication);
    }

    private void ProcessAuthentication(bool success)
    {
        if (!success)
        {
            Tamsa.Log("Failed to authenticate");
            return;
        }
        Tamsa.Log("Authenticated, checking achievements");
        Scene.GameService.LoadAchievements(ProcessLoadedAchievements);
    }

    private void ProcessLoadedAchievements(IReadOnlyList<AchievementProgress> achievements)
    {
        if (achievements.Count > 0)
        {
            Tamsa.Log("Got " + achievements.Count + " achievements");
        }
        else
        {
            Tamsa.Log("Error: no achievements found");
        }
        Scene.GameService.ReportProgress(ACHIEVEMENT_ID, 100.0, success =>
            Tamsa.Log(success ? "Successfully reported achievement progress" : "Failed to report achievement"));
    }

    private void InitCallback()
    {
        if (Scene.SocialNetwork.IsInitialized)
        {
            Scene.SocialNetwork.ActivateApp();
        }
        else
        {
            Tamsa.Log("Failed to initialize the social network SDK");
        }
    }

    private void OnHideGame(bool isGameShown) => Scene.Clock.TimeScale = isGameShown ? 1 : 0;
}
