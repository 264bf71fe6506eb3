using System.Text.Json;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;

namespace FuseParty.Host.Notifications;

/// <summary>
/// The app's local notifications on the desktop. Scheduled and shown notifications are kept in a file
/// in the data folder, written through a temporary file and a rename at every change, so a reminder
/// survives a restart. The host calls <see cref="Update"/> once a frame: a notification whose fire time
/// has come while the game runs moves to the shown list and goes to the desktop's notification service;
/// without one, a single log line stands in for it. A save that fails is reported once, until one
/// works again. Time is the device's, through a <see cref="TimeProvider"/>.
/// </summary>
public sealed class LocalNotificationService
{
    private readonly string? _path;
    private readonly HostLog _log;
    private readonly TimeProvider _time;
    private readonly IDesktopNotifier? _desktop;
    private Stored _data = new();
    private readonly List<(int Id, Task<DesktopShowResult> Answer)> _awaitingDesktop = new();
    private DateTimeOffset _nextDue = DateTimeOffset.MaxValue;
    private bool _saveFailing;

    /// <param name="path">The file the notifications are kept in; null keeps them in memory only.</param>
    public LocalNotificationService(string? path, HostLog log, TimeProvider time, IDesktopNotifier? desktop)
    {
        _path = path is null ? null : Path.GetFullPath(path);
        _log = log;
        _time = time;
        _desktop = desktop;
        Load();
    }

    public IReadOnlyList<NotificationChannel> Channels => _data.channels;
    public IReadOnlyList<StoredNotification> Scheduled => _data.scheduled;
    public IReadOnlyList<StoredNotification> Displayed => _data.displayed;

    /// <summary>The device's local time now.</summary>
    public DateTimeOffset LocalNow => _time.GetLocalNow();

    /// <summary>Registers a channel; registering an identifier again replaces its description.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        _data.channels.RemoveAll(c => c.Id == channel.Id);
        _data.channels.Add(channel);
        Save();
    }

    /// <summary>Schedules a notification and returns the identifier the service gave it.</summary>
    public int Send(string title, string text, DateTimeOffset fireTime, string channelId)
    {
        var id = ++_data.lastId;
        _data.scheduled.Add(new StoredNotification(id, channelId, title, text, fireTime));
        RecomputeNextDue();
        Save();
        return id;
    }

    public void CancelAllScheduled()
    {
        if (_data.scheduled.Count == 0)
        {
            return;
        }
        _data.scheduled.Clear();
        RecomputeNextDue();
        Save();
    }

    /// <summary>Removes every shown notification, from the desktop too where the desktop lets us.</summary>
    public void CancelAllDisplayed()
    {
        if (_data.displayed.Count == 0)
        {
            return;
        }
        foreach (var shown in _data.displayed)
        {
            if (shown.DesktopHandle is { Length: > 0 } handle)
            {
                _desktop?.Close(handle);
            }
        }
        _data.displayed.Clear();
        Save();
    }

    /// <summary>Shows every scheduled notification whose time has come; cheap when none is due.</summary>
    public void Update()
    {
        if (_awaitingDesktop.Count > 0)
        {
            CollectDesktopAnswers();
        }
        if (_time.GetUtcNow() < _nextDue)
        {
            return;
        }
        var now = _time.GetUtcNow();
        for (var i = 0; i < _data.scheduled.Count; i++)
        {
            var due = _data.scheduled[i];
            if (due.FireTime > now)
            {
                continue;
            }
            _data.scheduled.RemoveAt(i--);
            _data.displayed.Add(due);
            if (_desktop is null)
            {
                LogStandIn(due, "no desktop notification service");
            }
            else
            {
                _awaitingDesktop.Add((due.Id, _desktop.ShowAsync(due.Title, due.Text)));
            }
        }
        RecomputeNextDue();
        Save();
    }

    /// <summary>Waits for the desktop's answers to shown notifications; for hosts and tests.</summary>
    public bool WaitForDesktop(TimeSpan limit)
    {
        var answers = new Task[_awaitingDesktop.Count];
        for (var i = 0; i < answers.Length; i++)
        {
            answers[i] = _awaitingDesktop[i].Answer;
        }
        return Task.WaitAll(answers, limit);
    }

    private void CollectDesktopAnswers()
    {
        for (var i = 0; i < _awaitingDesktop.Count; i++)
        {
            var (id, answer) = _awaitingDesktop[i];
            if (!answer.IsCompleted)
            {
                continue;
            }
            _awaitingDesktop.RemoveAt(i--);
            var result = answer.IsCompletedSuccessfully ? answer.Result : new DesktopShowResult(false, "", answer.Exception?.GetBaseException().Message ?? "cancelled");
            var index = _data.displayed.FindIndex(n => n.Id == id);
            if (index < 0)
            {
                // Cancelled while the desktop was still answering: take it back off the desktop.
                if (result.Shown && result.Handle.Length > 0)
                {
                    _desktop?.Close(result.Handle);
                }
                continue;
            }
            if (result.Shown)
            {
                _data.displayed[index] = _data.displayed[index] with { DesktopHandle = result.Handle };
                Save();
            }
            else
            {
                LogStandIn(_data.displayed[index], result.Reason);
            }
        }
    }

    private void LogStandIn(StoredNotification due, string reason) =>
        _log.Info($"Notification due, shown here as the desktop has none ({reason}): {due.Title}: {due.Text}");

    private void RecomputeNextDue()
    {
        _nextDue = DateTimeOffset.MaxValue;
        foreach (var n in _data.scheduled)
        {
            if (n.FireTime < _nextDue)
            {
                _nextDue = n.FireTime;
            }
        }
    }

    private void Load()
    {
        if (_path is null || !StoredFile.Exists(_path))
        {
            return;
        }
        if (Directory.Exists(_path))
        {
            _log.Warning($"The notifications' file {_path} is a folder, not a file; it was left as it is and reminders are kept for this run only.");
            return;
        }
        try
        {
            _data = JsonSerializer.Deserialize<Stored>(StoredFile.ReadText(_path), JsonMapper.Options) ?? new Stored();
            _data.channels ??= new();
            _data.scheduled ??= new();
            _data.displayed ??= new();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or NotAStoredFileException)
        {
            // The reminders are not worth a lost start: begin empty and keep every bad file for a look.
            _data = new Stored();
            var aside = TryKeep(_path);
            _log.Warning(aside is null
                ? $"Stored notifications could not be read ({IoFailure.Reason(ex)}); starting with none."
                : $"Stored notifications could not be read ({IoFailure.Reason(ex)}); the file was kept as {aside} and the game starts with none.");
        }
        RecomputeNextDue();
    }

    private void Save()
    {
        if (_path is null)
        {
            return;
        }
        var temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(temp, JsonSerializer.Serialize(_data, JsonMapper.IndentedOptions));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // A read-only folder fails every save, each time the game goes to the background: one report
            // says so, not one per change.
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Error($"Notifications could not be saved to {_path} ({IoFailure.Reason(ex)}); they are kept for this run only and every change tries again.");
            }
            return;
        }
        if (_saveFailing)
        {
            _saveFailing = false;
            _log.Info($"Notifications are saved again to {_path}.");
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
            // Overwritten by the next save that works.
        }
    }

    private static string? TryKeep(string path)
    {
        try
        {
            return StoredFile.KeepDamagedCopy(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left in place; the next save overwrites it.
            return null;
        }
    }

    private sealed class Stored
    {
        public int lastId { get; set; }
        public List<NotificationChannel> channels { get; set; } = new();
        public List<StoredNotification> scheduled { get; set; } = new();
        public List<StoredNotification> displayed { get; set; } = new();
    }
}
