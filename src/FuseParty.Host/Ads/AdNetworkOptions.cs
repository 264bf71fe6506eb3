namespace FuseParty.Host.Ads;

/// <summary>
/// How the desktop's advertisement network behaves: how long a load takes and whether every load
/// fails. The game fills it from its settings at start-up; a scene without a game keeps the defaults.
/// </summary>
public sealed record AdNetworkOptions
{
    /// <summary>Seconds a load takes when nothing else is set.</summary>
    public const double DefaultLoadSeconds = 0.5;

    /// <summary>How long an advertisement takes to load, in seconds of the host's unscaled clock.</summary>
    public double LoadSeconds { get; init; } = DefaultLoadSeconds;

    /// <summary>When true every advertisement load fails, as with no network or no fill.</summary>
    public bool LoadFails { get; init; }
}
