using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Scene;

namespace FuseParty.Game.UI;

/// <summary>
/// The online party's messages, laid over every screen: each notice (a machine joined or left, a join
/// refused, the host gone, out of sync, who paused) for a few seconds, one after another, and while a
/// match waits for another machine's presses, whom it waits for. It takes neither the focus nor presses.
/// </summary>
public sealed class UIOnlineNotices : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    /// <summary>How long a notice stays, in unscaled seconds (a paused match still shows them).</summary>
    public const float NOTICE_SECONDS = 3f;

    /// <summary>A notice shows at least this long before the next one takes its place.</summary>
    public const float MIN_NOTICE_SECONDS = 1.5f;

    public SceneObject? waiting;
    public Host.Ui.UiText? waitingText;
    public SceneObject? notice;
    public Host.Ui.UiText? noticeText;

    /// <summary>The notice's place over most screens (portrait, wide): below the play's top bar.</summary>
    public Host.Ui.UiPlace playPlace;
    public Host.Ui.UiPlace playWidePlace;

    /// <summary>The notice's place over the lobby: on its title, so the lines that say how to join stay readable.</summary>
    public Host.Ui.UiPlace lobbyPlace;
    public Host.Ui.UiPlace lobbyWidePlace;

    private double _noticeAt = double.NegativeInfinity;
    private string? _waitingFor;

    public int Order => GameFrameOrder.Screens;

    public void Tick() => Refresh();

    /// <summary>
    /// Brings the messages up to date: from every game frame, and from every turn of the host's loop,
    /// as a match held for another machine's presses steps no frame. Builds a text only when it changes.
    /// </summary>
    public void Refresh()
    {
        var online = Handed.Online;
        var now = Scene.Clock.RealTime;
        var age = now - _noticeAt;
        if (online is not null && (notice is not { ActiveSelf: true } || age >= MIN_NOTICE_SECONDS) && online.TryTakeNotice(out var next))
        {
            if (noticeText is not null)
            {
                noticeText.Text = next.Text;
            }
            var overLobby = Handed.Ui.UILobby is { ActiveInHierarchy: true };
            notice?.GetComponent<Host.Ui.UiRect>()?.MoveTo(overLobby ? lobbyPlace : playPlace, overLobby ? lobbyWidePlace : playWidePlace);
            notice?.SetActive(true);
            _noticeAt = now;
            Handed.Game.Trace?.Begin("online").Add("what", "notice").Add("text", next.Text).End();
        }
        else if (notice is { ActiveSelf: true } && age >= NOTICE_SECONDS)
        {
            notice.SetActive(false);
        }

        var wait = online is { InOnlineMatch: true, Waiting: true };
        if (wait && !ReferenceEquals(_waitingFor, online!.WaitingFor))
        {
            // Built only when whom it waits for changes, not in every waiting frame.
            _waitingFor = online.WaitingFor;
            if (waitingText is not null)
            {
                waitingText.Text = "Waiting for " + _waitingFor + "...";
            }
        }
        if (waiting is not null && waiting.ActiveSelf != wait)
        {
            waiting.SetActive(wait);
        }
    }
}
