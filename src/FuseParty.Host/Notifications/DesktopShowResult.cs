namespace FuseParty.Host.Notifications;

/// <summary>What the desktop said to a notification: its handle when shown, or why it could not be.</summary>
public readonly record struct DesktopShowResult(bool Shown, string Handle, string Reason);
