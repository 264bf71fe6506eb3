using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Host.Video;
using FuseParty.Host.Web;

namespace FuseParty.Game.Services;

/// <summary>
/// The main menu's cross-promotion panel: a video of another game of ours with its title; a tap opens
/// that game's page outside the game. It does nothing when created and has no per-frame tick.
/// </summary>
public sealed class CPVideo : Component
{
    public VideoPlayer? videoPlayer;
    public string urlClicked = "";
    public UiText? gameTitle;

    public void Play(string title, string urlVideo, string urlClicked)
    {
        if (gameTitle is not null)
        {
            gameTitle.Text = title;
        }
        this.urlClicked = urlClicked;
        if (videoPlayer is not null)
        {
            videoPlayer.Url = urlVideo;
            videoPlayer.Play();
        }
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Opens the promoted game's page. The address comes from the server, so only an http or https
    /// address is handed to the desktop; anything else (a file, a script, an option) is ignored.
    /// </summary>
    public void Clicked()
    {
        if (urlClicked == "")
        {
            return;
        }
        if (!WebAddress.IsHttp(urlClicked))
        {
            Scene.Log.Warning($"The promoted game's address '{urlClicked}' is not an http or https address; it is not opened.");
            return;
        }
        Scene.App.OpenUrl(urlClicked);
    }

    public void Stop()
    {
        videoPlayer?.Stop();
        SceneObject.SetActive(false);
    }
}
