using FuseParty.Host.Logging;

namespace FuseParty.Host.Social;

/// <summary>
/// The desktop's install-attribution SDK: it records and logs the game's calls. The developer key is
/// a secret: it is kept, never written to the log or to <see cref="Calls"/>.
/// </summary>
public sealed class LocalInstallAttribution
{
    private readonly HostLog _log;
    private readonly List<string> _calls = new();
    private string _devKey = "";

    public LocalInstallAttribution(HostLog log) => _log = log;

    /// <summary>Every call the game made, in order; a key shows only as whether one was given.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool IsDebug { get; private set; }
    public string AppId { get; private set; } = "";
    public bool Started { get; private set; }
    public string CallbackObjectName { get; private set; } = "";
    public bool HasDevKey => _devKey.Length > 0;

    public void SetDevKey(string key)
    {
        _devKey = key;
        Record(key.Length > 0 ? "SetDevKey(set)" : "SetDevKey(empty)");
    }

    public void SetIsDebug(bool debug)
    {
        IsDebug = debug;
        Record(debug ? "SetIsDebug(true)" : "SetIsDebug(false)");
    }

    public void SetAppId(string appId)
    {
        AppId = appId;
        Record("SetAppId(" + appId + ")");
    }

    /// <summary>Starts attribution; <paramref name="callbackObjectName"/> names the scene object that receives its callbacks.</summary>
    public void StartSdk(string devKey, string callbackObjectName)
    {
        Started = true;
        CallbackObjectName = callbackObjectName;
        Record("StartSdk(" + callbackObjectName + ")");
        // Whether an app id is set, not which: no setting's value goes to the log.
        _log.Info($"Install attribution: started {(AppId.Length == 0 ? "without an app id" : "with an app id")}{(IsDebug ? " in debug mode" : "")}, "
            + $"{DevKeyNote(devKey)}; callbacks go to '{callbackObjectName}'.");
    }

    private void Record(string call) => _calls.Add(call);

    private string DevKeyNote(string devKey) => devKey.Length == 0
        ? "without a developer key"
        : devKey == _devKey ? "with its developer key" : "with a developer key other than the one set";
}
