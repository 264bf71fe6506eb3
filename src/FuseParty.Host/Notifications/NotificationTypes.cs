namespace FuseParty.Host.Notifications;

public enum NotificationImportance
{
    Low,
    Default,
    High,
}

/// <summary>A channel notifications are sent on, as the app registered it.</summary>
public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);

/// <summary>One notification of the app: scheduled until its fire time, then shown until cancelled.</summary>
public sealed record StoredNotification(int Id, string ChannelId, string Title, string Text, DateTimeOffset FireTime)
{
    /// <summary>What the desktop's notification service called it once shown, so it can be withdrawn.</summary>
    public string? DesktopHandle { get; init; }
}

/// <summary>What the desktop said to a notification: its handle when shown, or why it could not be.</summary>
public readonly record struct DesktopShowResult(bool Shown, string Handle, string Reason);

/// <summary>The desktop's notification service, as the program reaches it. Calls must not block the frame.</summary>
public interface IDesktopNotifier
{
    /// <summary>Shows a notification now; the result comes when the desktop has answered.</summary>
    Task<DesktopShowResult> ShowAsync(string title, string text);

    /// <summary>Withdraws a notification shown earlier; a desktop that cannot is left as it is.</summary>
    void Close(string handle);
}
