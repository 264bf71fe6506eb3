namespace FuseParty.Host.Social;

/// <summary>The notice the window shows when an achievement completes.</summary>
public sealed record AchievementNotice(string Id, double ShownAt);
