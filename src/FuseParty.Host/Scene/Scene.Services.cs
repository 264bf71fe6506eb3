using FuseParty.Host.Ads;
using FuseParty.Host.Social;

namespace FuseParty.Host.Scene;

/// <summary>
/// The scene's outside services: the advertisement network, the game service, the social network,
/// analytics and install attribution. The game configures them from its own settings (read through
/// <see cref="Stores.SettingsFile"/> from the data folder). They answer the
/// game's calls at the start of a frame, right after the input is read.
/// </summary>
public sealed partial class Scene
{
    /// <summary>The data folder the host keeps its files in, when it has one.</summary>
    public string? DataDirectory { get; }

    /// <summary>False when the data folder cannot be written; the host reported it at start.</summary>
    public bool DataDirectoryWritable { get; }

    public AdNetwork Ads { get; }
    public LocalGameService GameService { get; }
    public LocalSocialNetwork SocialNetwork { get; }
    public LocalAnalytics Analytics { get; }
    public LocalInstallAttribution Attribution { get; }

    private void StepOutsideServices()
    {
        Ads.Update();
        GameService.Update();
        SocialNetwork.Update();
    }
}
