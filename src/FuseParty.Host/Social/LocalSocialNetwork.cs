using FuseParty.Host.Logging;

namespace FuseParty.Host.Social;

/// <summary>
/// The desktop's social-network SDK: it records and logs what the game asks of it. Initialising
/// finishes at its next step, as the phone SDK's does, and then calls the game back.
/// </summary>
public sealed class LocalSocialNetwork
{
    private readonly HostLog _log;
    private readonly List<string> _calls = new();
    private Action? _initDone;
    private Action<bool>? _hideGame;

    public LocalSocialNetwork(HostLog log) => _log = log;

    public bool IsInitialized { get; private set; }

    /// <summary>Every call the game made, in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public void Init(Action initCallback, Action<bool> onHideGame)
    {
        Record("Init", "Social network: initialising.");
        _initDone = initCallback;
        _hideGame = onHideGame;
    }

    public void ActivateApp() => Record("ActivateApp", "Social network: app activation recorded.");

    /// <summary>The SDK covers (<paramref name="isGameShown"/> false) or uncovers the game, as its dialogs do.</summary>
    public void SetGameShown(bool isGameShown)
    {
        Record(isGameShown ? "ShowGame" : "HideGame", isGameShown ? "Social network: the game is shown again." : "Social network: the game is covered.");
        _hideGame?.Invoke(isGameShown);
    }

    /// <summary>Finishes a pending initialisation; the scene calls it at the start of every frame.</summary>
    public void Update()
    {
        if (_initDone is not { } done)
        {
            return;
        }
        _initDone = null;
        IsInitialized = true;
        _log.Info("Social network: initialised.");
        done();
    }

    private void Record(string call, string line)
    {
        _calls.Add(call);
        _log.Info(line);
    }
}
