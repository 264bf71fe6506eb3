using System.Globalization;
using System.Text.Json;
using FuseParty.Host.Ads;
using FuseParty.Host.Stores;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Services;

/// <summary>
/// The cross-promotion video: the list of our other games comes from the cross-promotion server as a
/// JSON array, is kept under "cpvideo" so the last list plays without network at the next launch, and
/// is fetched again at every launch. Each drawn app is shown on two showings of the menu in a row.
/// </summary>
public sealed partial class SDKController
{
    /// <summary>The endpoint's path on the cross-promotion server.</summary>
    public const string CROSS_PROMOTION_PATH = "/crosspromotion/serve_ads_video.php";

    public const string CP_VIDEO_KEY = "cpvideo";

    public CPVideo? cpVideo;

    /// <summary>
    /// The endpoint: the server's base address, then the path. No server is set by default, so the
    /// address is a bare path and no request leaves the machine.
    /// </summary>
    public string urlAds = CROSS_PROMOTION_PATH;

    public string packageApp = "";
    public B_Apps? cpApps = new();
    public B_App? currentCpApp;
    public int platform = 1;
    public bool isLoaded;
    public int roll;

    /// <summary>The endpoint address for a server's base address, as "http://host:port".</summary>
    public static string UrlAdsFor(string server) => server + CROSS_PROMOTION_PATH;

    /// <summary>The address the fetch asks for: the values go in as they are set, unescaped.</summary>
    public string RequestAddress => urlAds + "?pkg=" + packageApp + "&plt=" + platform.ToString(CultureInfo.InvariantCulture);

    public void Init()
    {
        platform = 1;
        var stored = Scene.Preferences.GetString(CP_VIDEO_KEY, "");
        if (stored != "" && Parse(stored) is { } apps)
        {
            cpApps = apps;
            PromoteInAds(apps);
        }
        StartTask(_Load());
    }

    public void LoadCPVideo() => StartTask(_Load());

    public void ShowCPVideo()
    {
        if (cpApps is not null && !isLoaded)
        {
            StartTask(_Load());
        }
        if (cpApps is null)
        {
            isLoaded = false;
            StartTask(_Load());
            return;
        }
        if (cpVideo is null)
        {
            return;
        }
        var apps = cpApps.Apps;
        if (apps.Length < 1)
        {
            StartTask(_Load());
            return;
        }
        if (roll % 2 == 0)
        {
            currentCpApp = apps[Scene.ServiceRandom.Range(0, apps.Length)];
        }
        roll++;
        var app = currentCpApp!;
        cpVideo.Play(app.AppTitle, app.VideoURL ?? "", app.AppURL);
    }

    public void HideCPVideo() => cpVideo?.Stop();

    /// <summary>
    /// The fetch: a failed request or a reply that is not one JSON array changes nothing and, in normal
    /// play, logs nothing; a development build writes one line per failed fetch, saying what failed but
    /// never what the server sent. A redirect away from the server is always reported: it is the
    /// server's fault to mend, not a passing failure.
    /// </summary>
    public IEnumerator<FrameWait> _Load()
    {
        var request = Scene.Devices.Web.Get(RequestAddress);
        while (!request.IsDone)
        {
            yield return FrameWait.NextFrame;
        }
        if (request.RefusedRedirect is { } elsewhere)
        {
            Scene.Log.Warning($"Cross-promotion: the server sent the request on to {elsewhere}, away from the server set; the redirect was refused and the list is unchanged.");
            yield break;
        }
        if (request.Error != "")
        {
            NoteFailedFetch(request.Error);
            yield break;
        }
        // Pasted into the wrapper as it stands, so it must be exactly one array: "[], \"apps\": [...]"
        // would otherwise paste into a document of two lists.
        if (!IsOneJsonArray(request.Text))
        {
            NoteFailedFetch("the reply is not one JSON array");
            yield break;
        }
        var wrapped = "{\"apps\":" + request.Text + "}";
        if (Parse(wrapped) is not { } apps)
        {
            NoteFailedFetch("the reply's records are not in the list's form");
            yield break;
        }
        cpApps = apps;
        isLoaded = true;
        Scene.Preferences.SetString(CP_VIDEO_KEY, wrapped);
        PromoteInAds(apps);
    }

    /// <summary>The house advertisements promote the games of the list the menu's video shows (only those with a web address).</summary>
    private void PromoteInAds(B_Apps apps)
    {
        var promotions = new List<HousePromotion>(apps.Apps.Length);
        foreach (var app in apps.Apps)
        {
            promotions.Add(new HousePromotion(app.AppTitle, app.AppDescription, app.AppURL));
        }
        Scene.Ads.SetPromotions(promotions);
    }

    private void NoteFailedFetch(string what)
    {
        if (Scene.DevelopmentBuild)
        {
            Scene.Log.Info("Cross-promotion: the fetch failed (" + what + "); the list is unchanged.");
        }
    }

    private static bool IsOneJsonArray(string reply)
    {
        try
        {
            using var document = JsonDocument.Parse(reply);
            return document.RootElement.ValueKind == JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static B_Apps? Parse(string document)
    {
        try
        {
            return JsonMapper.FromJson<B_Apps>(document) is { IsList: true } apps ? apps : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
