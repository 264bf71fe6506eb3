using FuseParty.Host.Logging;

namespace FuseParty.Host.Social;

/// <summary>The desktop's analytics SDK: it records and logs its initialisation; the game sends it no events.</summary>
public sealed class LocalAnalytics
{
    private readonly HostLog _log;

    public LocalAnalytics(HostLog log) => _log = log;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        _log.Info("Analytics: initialised.");
    }
}
