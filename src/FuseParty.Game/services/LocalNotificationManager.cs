/*
 * Draws a title and body from the packaged messages before the first tick and keeps them in two
 * fields, from which each later move to the background sends. The host's focus events drive the
 * rest: leaving clears and schedules, returning clears. The messages have to be set before the
 * first tick, since a draw without them leaves both texts empty and nothing is then scheduled.
 */
using FuseParty.Host.Notifications;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Services;

/// <summary>
/// Reminds the player to come back: going to the background schedules one notification 24 hours later,
/// with a title and text drawn once per launch; coming back cancels every pending and shown one.
/// It acts only on the host's background events.
/// </summary>
public sealed class LocalNotificationManager : SingletonComponent<LocalNotificationManager>, IAppFocusHandler
{
    public const int notificationId = 10019;
    public const string channelIdAndroid = "com.orvel.tamsa.sdk.ANDROID";
    public const string channelIdiOS = "com.orvel.tamsa.sdk.IOS";

    public string title = "";
    public string body = "";
    public PushNotificationMessages? messages;

    private LocalNotificationService Service => Scene.Devices.Notifications;

    protected override void OnBeforeFirstTick()
    {
        ClearNotification();
        SetMessages();
    }

    public void SetNotification(string title, string body)
    {
        this.title = title;
        this.body = body;
    }

    /// <summary>The desktop asks no permission for notifications.</summary>
    public void RequestAuthorization()
    {
    }

    public IEnumerator<FrameWait> _RequestAuthorization()
    {
        yield return FrameWait.NextFrame;
    }

    public void SetMessages()
    {
        var n = messages?.pushNotificationProperty.Title.Length ?? 0;
        // One index serves both lists, so a title keeps its own text. With no titles the draw is
        // skipped and i is 0, which Entry turns into empty strings.
        var i = n == 0 ? 0 : Scene.ServiceRandom.Range(0, n);
        title = GetitleMessage(i);
        body = GetBodyMessage(i);
    }

    public string GetitleMessage(int i) => Entry(messages?.pushNotificationProperty.Title, i);

    public string GetBodyMessage(int i) => Entry(messages?.pushNotificationProperty.Body, i);

    public void SetOneDayNotificaiton()
    {
        // A title without its text sends nothing: with three titles and two texts, i = 2 gives an
        // empty body and stops here.
        if (title == "" || body == "")
        {
            return;
        }
        Service.RegisterChannel(new NotificationChannel(channelIdAndroid, "Tamsa Channel", NotificationImportance.High, "This channel for Tamsa Games"));
        Service.Send(title, body, Service.LocalNow.AddHours(24), channelIdAndroid);
    }

    public void ClearNotification()
    {
        Service.CancelAllScheduled();
        Service.CancelAllDisplayed();
    }

    public void OnAppBackground()
    {
        // Cancelling first keeps repeated background events from piling up reminders; the 24 hours
        // count from the latest one.
        ClearNotification();
        Tamsa.Log("setOneDay Notification");
        SetOneDayNotificaiton();
    }

    public void OnAppForeground()
    {
        ClearNotification();
        Tamsa.Log("cancel All Notifications");
    }

    private static string Entry(string?[]? list, int i) =>
        list is not null && i >= 0 && i < list.Length && !string.IsNullOrEmpty(list[i]) ? list[i]! : "";
}
