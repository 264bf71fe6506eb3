using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Content;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Animation;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;

namespace FuseParty.Game;

/// <summary>Builds the game's single scene: registers the packaged assets and places the scene's objects.</summary>
public static class GameComposition
{
    public static void RegisterAssets(AssetStore assets) => ContentLibrary.Register(assets);

    public static GameParts Build(Scene scene) => Build(scene, trace: null);

    /// <summary>
    /// Places the scene's objects and hands back the parts it gave them. The play state goes in first:
    /// the services controller hands it the advertisement component when it is created.
    /// </summary>
    public static GameParts Build(Scene scene, TraceLog? trace)
    {
        GameInstances.ForgetAll();
        scene.Devices.AddShareStandIn(SocialMedia.PLUGIN_CLASS);

        var camera = new SceneObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 20f, -13f);
        camera.Transform.LookAt(new Vector3(0, 0, 1.5f), Vector3.UnitY);
        var view = camera.AddComponent<SceneCamera>();
        // 60 degrees high frames the ring across a tall window; other shapes are fitted to the ring and the pipe.
        view.FieldOfViewDegrees = 60f;
        view.Framed = ArenaFraming.Points();
        var cameraAnimator = camera.AddComponent<Animator>()
            .AddState("Shake", Clips.CameraShake)
            .AddState("NoMotion", Clips.CameraNoMotion)
            .AddState("Idle", Clips.CameraIdle);

        var light = new SceneObject("Directional Light");
        var sceneLight = light.AddComponent<SceneLight>();

        // Its frame tick takes the frame's presses before any thrower reads them (GameFrameOrder.Online).
        var online = new SceneObject("OnlineParty");
        var onlineParty = online.AddComponent<OnlineParty>();

        var game = new SceneObject("GameManager");
        var gameManager = game.AddComponent<GameManager>();
        gameManager.Trace = trace;
        var vibration = new SceneObject("VibrateController");
        gameManager.VibrateCon = vibration.AddComponent<VibrateController>();
        if (trace is not null)
        {
            scene.Vibrator.Observer = ms => trace.Begin("vibrate").Add("ms", ms).End();
        }

        var stage = new SceneObject("StageLoader");
        var stageLoader = stage.AddComponent<StageLoader>();
        stageLoader.lights = sceneLight;
        var json = new SceneObject("JsonLoader");
        var jsonLoader = json.AddComponent<JsonLoader>();

        var canvas = new SceneObject("Canvas");
        var screens = canvas.AddComponent<UiCanvas>();
        screens.WideReferenceSize = UiBuild.WideReference;
        var focus = screens.Focus;
        focus.Mark = UiLook.FocusMark;
        focus.RoundMark = UiLook.FocusMarkRound;
        var ui = new SceneObject("UIManager");
        var uiManager = ui.AddComponent<UIManager>();
        uiManager.canvas = canvas.Transform;
        var organizer = ui.AddComponent<LevelOrganizer>();
        for (var i = 0; i < GameManager.MAX_STAGE; i++)
        {
            organizer.levelList.Add(new Level { levelText = i + 1, isUnlock = i == 0 });
        }

        var audio = new SceneObject("AudioManager");
        var audioManager = audio.AddComponent<AudioManager>();
        var resources = new SceneObject("ResourcesManager");
        var resourcesManager = resources.AddComponent<ResourcesManager>();
        resourcesManager.mainCamera = cameraAnimator;
        var party = new SceneObject("PartyManager");
        var partyManager = party.AddComponent<PartyManager>();
        var options = new SceneObject("OptionsManager");
        var optionsManager = options.AddComponent<OptionsManager>();
        var sdk = new SceneObject("SDKController");
        var ads = sdk.AddComponent<AdsManager>();
        var controller = sdk.AddComponent<SDKController>();
        controller.adsManager = ads;
        controller.cpVideo = CPVideoPanel.Build(canvas);
        // settings.json is read once, here: the ad network takes its part, the services theirs.
        var settings = GameSettings.Read(scene);
        scene.Ads.Options = settings.ToAdNetworkOptions();
        SetFromSettings(settings, ads, controller);
        optionsManager.settingsMeetingServer = settings.meetingServer;
        scene.Ads.HouseAd = HouseAds.Creative;
        // The house advertisements' button opens the promoted game in the browser, as the menu's video panel does.
        scene.Ads.OpenAddress = scene.App.OpenUrl;
        var reminders = new SceneObject("LocalNotificationManager");
        var notifications = reminders.AddComponent<LocalNotificationManager>();
        notifications.messages =
            scene.Assets.LoadText(PushNotificationMessages.ASSET_PATH) is { } texts ? PushNotificationMessages.FromJson(texts.Text) : null;

        HandPartners(gameManager, stageLoader, jsonLoader, uiManager, resourcesManager);
        var parts = new GameParts
        {
            game = gameManager,
            stage = stageLoader,
            json = jsonLoader,
            ui = uiManager,
            audio = audioManager,
            resources = resourcesManager,
            party = partyManager,
            options = optionsManager,
            online = onlineParty,
            sdk = controller,
            notifications = notifications,
            tasks = scene.Tasks,
        };

        foreach (var obj in new[] { online, game, vibration, stage, json, ui, audio, resources, party, options, sdk, reminders, camera, light, canvas })
        {
            // Handed before the scene takes the object in, so each part has the others from its when-created step on.
            parts.HandTo(obj);
            scene.Add(obj);
        }
        return parts;
    }

    /// <summary>
    /// The main parts' partners, handed over once here rather than looked up through every
    /// <c>Instance</c>; a part built on its own in a small scene still finds them before its first tick.
    /// </summary>
    private static void HandPartners(GameManager game, StageLoader stage, JsonLoader json, UIManager ui, ResourcesManager resources)
    {
        stage.gameManager = game;
        stage.jsonLoader = json;
        ui.gameManager = game;
        resources.uiManager = ui;
        resources.gameManager = game;
    }

    /// <summary>The values a phone build sets on the scene come from the settings here.</summary>
    private static void SetFromSettings(GameSettings settings, AdsManager ads, SDKController controller)
    {
        ads.APP_ID_ANDROID = settings.APP_ID_ANDROID;
        ads.BANNER_ANDROID = settings.BANNER_ANDROID;
        ads.INTERSTITIAL_ANDROID = settings.INTERSTITIAL_ANDROID;
        ads.REWARDED_VIDEO_ANDROID = settings.REWARDED_VIDEO_ANDROID;
        ads.APP_ID_IOS = settings.APP_ID_IOS;
        ads.BANNER_IOS = settings.BANNER_IOS;
        ads.INTERSTITIAL_IOS = settings.INTERSTITIAL_IOS;
        ads.REWARDED_VIDEO_IOS = settings.REWARDED_VIDEO_IOS;
        controller.ATTRIBUTION_SDK_KEY = settings.ATTRIBUTION_SDK_KEY;
        controller.ATTRIBUTION_PACKAGE_ANDROID = settings.ATTRIBUTION_PACKAGE_ANDROID;
        controller.ATTRIBUTION_ID_IOS = settings.ATTRIBUTION_ID_IOS;
        controller.packageApp = settings.packageApp;
        // With no server set the address is a bare path, which is never requested.
        controller.urlAds = SDKController.UrlAdsFor(settings.crossPromotionServer);
    }
}
