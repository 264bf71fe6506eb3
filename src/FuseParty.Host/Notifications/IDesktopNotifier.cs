namespace FuseParty.Host.Notifications;

/// <summary>The desktop's notification service, as the program reaches it. Calls must not block the frame.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notification now; the result comes when the desktop has answered.</summary>
    Task<DesktopShowResult> ShowAsync(string title, string text);

    /// <summary>Withdraws a notification shown earlier; a desktop that cannot is left as it is.</summary>
    void Close(string handle);
}
