namespace FuseParty.Host.Notifications;

/// <summary>A channel notifications are sent on, as the app registered it.</summary>
public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);
