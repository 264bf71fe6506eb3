using FuseParty.Host.Ads;
using FuseParty.Host.Social;
using FuseParty.Host.Stores;

namespace FuseParty.Host.Scene;

/// <summary>
/// The scene's outside services: the advertisement network, the game service, the social network,
/// analytics and install attribution, with the settings they are configured with. They answer the
/// game's calls at the start of a frame, right after the input is read.
/// </summary>
public sealed partial class Scene
{
    private GameSettings? _settings;

    /// <summary>The data folder the host keeps its files in, when it has one.</summary>
    public string? DataDirectory { get; }

    public AdNetwork Ads { get; }
    public LocalGameService GameService { get; }
    public LocalSocialNetwork SocialNetwork { get; }
    public LocalAnalytics Analytics { get; }
    public LocalInstallAttribution Attribution { get; }

    /// <summary>
    /// The outside services' settings: the packaged ones with the user's settings.json over them, read
    /// once, at first use (the packaged ones are an asset, registered after the scene is made).
    /// </summary>
    public GameSettings Settings => _settings ??= SettingsFile.Load(
        Assets.LoadText(SettingsFile.PackagedAssetPath)?.Text,
        DataDirectory is null ? null : Path.Combine(DataDirectory, SettingsFile.FileName),
        Log);

    private void StepOutsideServices()
    {
        Ads.Update();
        GameService.Update();
        SocialNetwork.Update();
    }
}
