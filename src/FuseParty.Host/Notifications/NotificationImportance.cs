/*
 * Grades a NotificationChannel carries; an unset value is Low (0), not Default.
 */
namespace FuseParty.Host.Notifications;

public enum NotificationImportance
{
    Low,
    Default,
    High,
}
