namespace FuseParty.Game.Services;

#pragma warning disable IDE1006 // the game's own names

/// <summary>
/// The cross-promotion part of the services controller. Until the video panel and the fetch are in,
/// showing and hiding only record the request, and Init has nothing to start.
/// </summary>
public sealed partial class SDKController
{
    public const string CROSS_PROMOTION_PATH = "/crosspromotion/serve_ads_video.php";

    public int platform = 1;

    public bool CPVideoShown { get; private set; }

    /// <summary>The endpoint address for a server's base address.</summary>
    public static string UrlAdsFor(string server) => server + CROSS_PROMOTION_PATH;

    public void Init() => platform = 1;

    public void ShowCPVideo() => CPVideoShown = true;

    public void HideCPVideo() => CPVideoShown = false;
}
