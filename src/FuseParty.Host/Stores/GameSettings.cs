namespace FuseParty.Host.Stores;

#pragma warning disable IDE1006 // the names are the keys of settings.json

/// <summary>
/// The values the outside services are configured with: advertisement identifiers, the SDK keys, the
/// app's package name and the cross-promotion server. The game's packaged settings fill them and a
/// user's settings.json in the data folder overrides them (<see cref="SettingsFile"/>). None of them
/// is ever written to a log.
/// </summary>
public sealed record GameSettings
{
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

    /// <summary>How long the advertisement layer takes to load an advertisement, in seconds of the host's clock.</summary>
    public double adLoadSeconds { get; init; } = 0.5;

    /// <summary>When true every advertisement load fails, as with no network or no fill.</summary>
    public bool adLoadFails { get; init; }
}
