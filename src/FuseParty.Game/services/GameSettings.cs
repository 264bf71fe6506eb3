using FuseParty.Host.Ads;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Web;

namespace FuseParty.Game.Services;

/// <summary>
/// The values the outside services are configured with: advertisement identifiers, the SDK keys, the
/// app's package name, the cross-promotion server and how the desktop's advertisements behave. The
/// game's packaged settings fill them and a user's settings.json in the data folder overrides them
/// (read by the engine's <see cref="SettingsFile"/> through <see cref="Keys"/>). None of them is ever
/// written to a log.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The asset path of the game's packaged settings.</summary>
    public const string PackagedAssetPath = "Settings/Default";

    /// <summary>Seconds an advertisement may take to load at most; a longer setting is refused.</summary>
    public const double MaxAdLoadSeconds = 60;

    public string APP_ID_ANDROID { get; init; } = "";
    public string BANNER_ANDROID { get; init; } = "";
    public string INTERSTITIAL_ANDROID { get; init; } = "";
    public string REWARDED_VIDEO_ANDROID { get; init; } = "";
    public string APP_ID_IOS { get; init; } = "";
    public string BANNER_IOS { get; init; } = "";
    public string INTERSTITIAL_IOS { get; init; } = "";
    public string REWARDED_VIDEO_IOS { get; init; } = "";
    public string ATTRIBUTION_SDK_KEY { get; init; } = "";
    public string ATTRIBUTION_PACKAGE_ANDROID { get; init; } = "";
    public string ATTRIBUTION_ID_IOS { get; init; } = "";

    /// <summary>This app's own package name, sent with every cross-promotion request.</summary>
    public string packageApp { get; init; } = "";

    /// <summary>Base address of the cross-promotion server; empty means no request ever leaves the machine.</summary>
    public string crossPromotionServer { get; init; } = "";

    /// <summary>The meeting server ("address:port") a party is hosted and joined through by default; empty for none (no public one exists yet).</summary>
    public string meetingServer { get; init; } = "";

    /// <summary>How long the advertisement layer takes to load an advertisement, in seconds of the host's clock.</summary>
    public double adLoadSeconds { get; init; } = AdNetworkOptions.DefaultLoadSeconds;

    /// <summary>When true every advertisement load fails, as with no network or no fill.</summary>
    public bool adLoadFails { get; init; }

    /// <summary>The keys of settings.json, each with the type its value must have.</summary>
    public static readonly SettingsKeys<GameSettings> Keys = new SettingsKeys<GameSettings>(new GameSettings())
        .Text("APP_ID_ANDROID", (s, v) => s with { APP_ID_ANDROID = v })
        .Text("BANNER_ANDROID", (s, v) => s with { BANNER_ANDROID = v })
        .Text("INTERSTITIAL_ANDROID", (s, v) => s with { INTERSTITIAL_ANDROID = v })
        .Text("REWARDED_VIDEO_ANDROID", (s, v) => s with { REWARDED_VIDEO_ANDROID = v })
        .Text("APP_ID_IOS", (s, v) => s with { APP_ID_IOS = v })
        .Text("BANNER_IOS", (s, v) => s with { BANNER_IOS = v })
        .Text("INTERSTITIAL_IOS", (s, v) => s with { INTERSTITIAL_IOS = v })
        .Text("REWARDED_VIDEO_IOS", (s, v) => s with { REWARDED_VIDEO_IOS = v })
        .Text("ATTRIBUTION_SDK_KEY", (s, v) => s with { ATTRIBUTION_SDK_KEY = v })
        .Text("ATTRIBUTION_PACKAGE_ANDROID", (s, v) => s with { ATTRIBUTION_PACKAGE_ANDROID = v })
        .Text("ATTRIBUTION_ID_IOS", (s, v) => s with { ATTRIBUTION_ID_IOS = v })
        .Text("packageApp", (s, v) => s with { packageApp = v })
        .Text("crossPromotionServer", (s, v) => s with { crossPromotionServer = v })
        .Text("meetingServer", (s, v) => s with { meetingServer = v })
        .Number("adLoadSeconds", "seconds", 0, MaxAdLoadSeconds, (s, v) => s with { adLoadSeconds = v })
        .Flag("adLoadFails", (s, v) => s with { adLoadFails = v })
        // Every fetch would fail in silence, as a failed fetch is meant to; a setting that can never
        // work is said once, by its key (the address stays out of the log like every value).
        .Check(s => s.crossPromotionServer.Length > 0 && !WebAddress.IsHttp(s.crossPromotionServer)
            ? "\"crossPromotionServer\" is not an http or https address (such as http://127.0.0.1:8080), so no cross-promotion list can be fetched."
            : null)
        .Check(s => s.meetingServer.Length > 0 && !Online.PartyAddress.TryParse(s.meetingServer, out _, out _)
            ? "\"meetingServer\" is not an address and port (such as 203.0.113.7:27016), so no party can meet through it."
            : null);

    /// <summary>The packaged settings with the user's file over them (either may be missing).</summary>
    public static GameSettings Load(string? packagedJson, string? userFilePath, HostLog log) =>
        SettingsFile.Load(packagedJson, userFilePath, log, Keys);

    /// <summary>The scene's settings: its packaged asset, then settings.json in its data folder, if it has one.</summary>
    public static GameSettings Read(Scene scene) => Load(
        scene.Assets.LoadText(PackagedAssetPath)?.Text,
        scene.DataDirectory is null ? null : Path.Combine(scene.DataDirectory, SettingsFile.FileName),
        scene.Log);

    /// <summary>What the desktop's advertisement network takes from these settings.</summary>
    public AdNetworkOptions ToAdNetworkOptions() => new() { LoadSeconds = adLoadSeconds, LoadFails = adLoadFails };
}
