namespace FuseParty.Host.Notifications;

/// <summary>One notification of the app: scheduled until its fire time, then shown until cancelled.</summary>
public sealed record StoredNotification(int Id, string ChannelId, string Title, string Text, DateTimeOffset FireTime)
{
    /// <summary>What the desktop's notification service called it once shown, so it can be withdrawn.</summary>
    public string? DesktopHandle { get; init; }
}
