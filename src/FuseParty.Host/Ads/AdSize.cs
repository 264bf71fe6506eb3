namespace FuseParty.Host.Ads;

/// <summary>The network's standard banner size, 320 by 50 density-independent points.</summary>
public sealed record AdSize(int Width, int Height)
{
    public static AdSize Banner { get; } = new(320, 50);
}
