namespace FuseParty.Host.Social;

/// <summary>One achievement as the game service keeps it: its identifier and how far it is, in percent.</summary>
public sealed record AchievementProgress(string Id, double Percent)
{
    public bool Completed => Percent >= 100.0;
}
