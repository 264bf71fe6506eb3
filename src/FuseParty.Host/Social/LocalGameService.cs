using System.Text.Json;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Host.Time;

namespace FuseParty.Host.Social;

/// <summary>
/// The desktop's game service: the local player's sign-in and the achievements are kept in a file in
/// the data folder, so they last from one run to the next. Every request answers through its callback
/// at a later step of the service (as a phone's game service answers over the network), and each step
/// is written to the host's log. A completed achievement raises a notice that the window shows.
/// </summary>
public sealed class LocalGameService
{
    public const string FileName = "gameservice.json";

    /// <summary>How long a sign-in takes, in seconds of the host's clock.</summary>
    public const double SignInSeconds = 0.3;

    /// <summary>How long the window shows an achievement notice.</summary>
    public const double NoticeSeconds = 3.0;

    private readonly GameClock _clock;
    private readonly HostLog _log;
    private readonly string? _path;
    private readonly List<AchievementProgress> _achievements = new();
    private readonly List<(double DueAt, Action Run)> _pending = new();
    private bool _signedIn;

    public LocalGameService(GameClock clock, HostLog log, string? path)
    {
        _clock = clock;
        _log = log;
        _path = path;
        Load();
    }

    /// <summary>The local player is signed in (kept across runs).</summary>
    public bool IsSignedIn => _signedIn;

    /// <summary>When set, sign-ins are refused, as when the player cancels the sign-in dialog.</summary>
    public bool RefuseSignIn { get; set; }

    public IReadOnlyList<AchievementProgress> Achievements => _achievements;

    /// <summary>The latest completed achievement while its notice is due on screen.</summary>
    public AchievementNotice? Notice => _notice is { } n && _clock.RealTime - n.ShownAt < NoticeSeconds ? n : null;

    private AchievementNotice? _notice;
    private readonly Dictionary<string, string> _titles = new(StringComparer.Ordinal);

    /// <summary>Gives an achievement the name its notice shows, as a platform's achievement list would.</summary>
    public void SetTitle(string id, string title) => _titles[id] = title;

    /// <summary>The name a person reads for an achievement: its title, or "an achievement" for one that has none.</summary>
    public string TitleOf(string id) => _titles.TryGetValue(id, out var title) ? title : "an achievement";

    public void Authenticate(Action<bool> callback)
    {
        _log.Info("Game service: signing in the local player.");
        Later(SignInSeconds, () =>
        {
            if (RefuseSignIn)
            {
                _log.Info("Game service: the sign-in was refused.");
                callback(false);
                return;
            }
            _signedIn = true;
            if (!Save())
            {
                _log.Info("Game service: signed in for this run only; the sign-in could not be stored.");
            }
            _log.Info("Game service: the local player is signed in.");
            callback(true);
        });
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> callback)
    {
        _log.Info("Game service: loading the achievement list.");
        Later(0, () =>
        {
            var list = _achievements.ToArray();
            _log.Info($"Game service: {list.Length} achievements in the list.");
            callback(list);
        });
    }

    /// <summary>Sets an achievement's progress (never lowering it); the answer is false when it could not be stored.</summary>
    public void ReportProgress(string id, double percent, Action<bool> callback)
    {
        _log.Info($"Game service: reporting {percent:0.#}% for achievement {id}.");
        Later(0, () => callback(Report(id, percent)));
    }

    /// <summary>Runs the answers that are due; the scene calls it at the start of every frame.</summary>
    public void Update()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var now = _clock.RealTime;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (now + 1e-9 >= _pending[i].DueAt)
            {
                var run = _pending[i].Run;
                _pending.RemoveAt(i--);
                run();
            }
        }
    }

    private void Later(double seconds, Action run) => _pending.Add((_clock.RealTime + seconds, run));

    private bool Report(string id, double percent)
    {
        if (!_signedIn)
        {
            _log.Info($"Game service: achievement {id} not reported, no player is signed in.");
            return false;
        }
        var index = _achievements.FindIndex(a => a.Id == id);
        var before = index < 0 ? null : _achievements[index];
        var after = new AchievementProgress(id, Math.Clamp(Math.Max(percent, before?.Percent ?? 0), 0, 100));
        if (index < 0)
        {
            _achievements.Add(after);
        }
        else
        {
            _achievements[index] = after;
        }
        if (!Save())
        {
            // Nothing is kept that the file does not hold, so a later report can try again.
            if (index < 0)
            {
                _achievements.RemoveAt(_achievements.Count - 1);
            }
            else
            {
                _achievements[index] = before!;
            }
            return false;
        }
        if (after.Completed && before is not { Completed: true })
        {
            _notice = new AchievementNotice(id, _clock.RealTime);
            _log.Info($"Game service: achievement {id} completed.");
        }
        return true;
    }

    private void Load()
    {
        if (_path is null || !StoredFile.Exists(_path))
        {
            return;
        }
        if (Directory.Exists(_path))
        {
            _log.Warning($"The game service's file {_path} is a folder, not a file; it was left as it is, the player starts signed out and nothing can be kept there.");
            return;
        }
        try
        {
            var stored = JsonMapper.FromJson<StoredState>(StoredFile.ReadText(_path)) ?? throw new JsonException("the file holds null");
            _signedIn = stored.signedIn;
            foreach (var a in stored.achievements ?? new())
            {
                if (!string.IsNullOrEmpty(a.id))
                {
                    _achievements.Add(new AchievementProgress(a.id, Math.Clamp(a.percent, 0, 100)));
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or NotAStoredFileException)
        {
            _signedIn = false;
            _achievements.Clear();
            try
            {
                // Every damaged copy is kept under a name of its own, for a look at what went wrong.
                var aside = StoredFile.KeepDamagedCopy(_path);
                _log.Warning($"The game service's file could not be read ({IoFailure.Reason(ex)}); it was kept as {aside} and the player starts signed out.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"The game service's file could not be read ({IoFailure.Reason(ex)}) nor moved aside ({IoFailure.Reason(moveError)}); the player starts signed out.");
            }
        }
    }

    private bool Save()
    {
        if (_path is null)
        {
            return true;
        }
        var state = new StoredState { signedIn = _signedIn };
        foreach (var a in _achievements)
        {
            state.achievements.Add(new StoredAchievement { id = a.Id, percent = a.Percent });
        }
        var temp = _path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonMapper.ToJson(state, prettyPrint: true));
            File.Move(temp, _path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            _log.Error($"The game service could not store its state in {_path} ({IoFailure.Reason(ex)}).");
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file is never read; the next save replaces it.
        }
    }

    private sealed class StoredState
    {
        public bool signedIn { get; set; }
        public List<StoredAchievement> achievements { get; set; } = new();
    }

    private sealed class StoredAchievement
    {
        public string id { get; set; } = "";
        public double percent { get; set; }
    }
}
