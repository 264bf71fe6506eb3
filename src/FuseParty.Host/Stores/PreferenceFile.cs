using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using FuseParty.Host.Hosting;
using FuseParty.Host.Logging;

namespace FuseParty.Host.Stores;

/// <summary>
/// Integers and strings under string keys, kept in one JSON file. Every change is written at once
/// through a temporary file of this process and a rename, so a crash leaves the old file or the new
/// one, never half. A file whose content cannot be read (damaged, or JSON of another shape) is set
/// aside under another name and the store starts empty. A file that cannot be read for any other
/// reason (its permissions) is the player's progress all the same: it is left alone and opening fails
/// with a <see cref="DataFolderException"/>. A save that fails is reported once, the values stay in
/// memory and every later change tries again. Changes made inside one <see cref="Batch"/> are written
/// in one save. A store opened to write in the background takes a snapshot of its values at each save
/// and leaves the writing (the disk's flush of a list of a megabyte included) to a worker thread, which
/// writes only the newest snapshot waiting: every file it leaves is a whole save, in the order made, so
/// what is on disk never goes back; <see cref="Flush"/> waits for it.
/// </summary>
public sealed class PreferenceFile
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly HostLog _log;
    private readonly string _tempPath;
    private readonly bool _settingsOnly;
    private readonly string _what;
    private readonly bool _background;
    private readonly object _writerGate = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel Level, string Message)> _reports = new();
    private StoredPreferences? _waiting;
    private bool _writing;
    private int _batchDepth;
    private bool _batchChanged;
    private bool _saveFailing;

    /// <param name="readOnly">The folder cannot be written: changes are kept for this run only and no save is tried.</param>
    /// <param name="background">Write saves on a worker thread, so no save holds up a drawn frame.</param>
    public PreferenceFile(string path, HostLog log, bool readOnly = false, bool background = false)
        : this(path, log, readOnly, settingsOnly: false, what: "", background)
    {
    }

    private PreferenceFile(string path, HostLog log, bool readOnly, bool settingsOnly, string what, bool background = false)
    {
        _what = what;
        _background = background;
        FilePath = Path.GetFullPath(path);
        // Named after the process, so a second copy of the game never writes into this copy's temporary file.
        _tempPath = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        _log = log;
        ReadOnly = readOnly;
        _settingsOnly = settingsOnly;
        Load();
    }

    /// <summary>
    /// A second store in the folder of <paramref name="main"/>, for settings rather than progress. It
    /// saves only when the main store does; a file it cannot read for a reason other than its content is
    /// left alone with one warning, and the run goes on with the defaults, saving nothing there.
    /// </summary>
    /// <param name="what">What the file holds, in the player's words ("options (volumes, ...)"), for its
    /// log lines: they must not speak of the progress, which a fault in this file never touches.</param>
    public static PreferenceFile OpenBeside(PreferenceFile main, string fileName, HostLog log, string what = "settings")
    {
        var store = new PreferenceFile(Path.Combine(Path.GetDirectoryName(main.FilePath)!, fileName), log, main.ReadOnly, settingsOnly: true, what);
        if (!store.ReadOnly)
        {
            // The main store is writable only for the copy holding the folder's lock.
            store.RemoveStaleTempFiles();
        }
        return store;
    }

    public string FilePath { get; }

    /// <summary>Where this process writes a save before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath => _tempPath;

    /// <summary>True when changes are kept in memory only.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Saves that reached the disk in this run, for tests and diagnostics.</summary>
    public int SavesWritten => Volatile.Read(ref _savesWritten);

    private int _savesWritten;

    /// <summary>Where an unreadable file was moved at start, if it was.</summary>
    public string? SetAsidePath { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores an integer; a string under the same key is replaced, as a key holds one value.</summary>
    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    /// <summary>Stores a string; an integer under the same key is replaced.</summary>
    public void SetString(string key, string value)
    {
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _ints.Remove(key);
        _strings[key] = value;
        Save();
    }

    /// <summary>
    /// Holds the saves back until the returned scope ends, then writes every change made in it in one
    /// save: a stage result's star, latest stage and current stage go to disk together.
    /// </summary>
    public SaveBatch Batch()
    {
        _batchDepth++;
        return new SaveBatch(this);
    }

    /// <summary>The scope of <see cref="Batch"/>; a struct, so a batch allocates nothing of its own.</summary>
    public readonly struct SaveBatch : IDisposable
    {
        private readonly PreferenceFile? _file;

        internal SaveBatch(PreferenceFile file) => _file = file;

        public void Dispose() => _file?.EndBatch();
    }

    /// <summary>Waits until every save made so far is on disk (or has failed, and said so).</summary>
    public void Flush()
    {
        lock (_writerGate)
        {
            while (_writing)
            {
                Monitor.Wait(_writerGate);
            }
        }
        ReportFromWriter();
    }

    private void EndBatch()
    {
        _batchDepth--;
        if (_batchDepth == 0 && _batchChanged)
        {
            _batchChanged = false;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            Save();
        }
    }

    /// <summary>
    /// Deletes temporary files that copies of the game killed in the middle of a save left behind.
    /// Only the copy that holds the data folder's lock may call this: another running copy's file
    /// would otherwise go from under it.
    /// </summary>
    public void RemoveStaleTempFiles()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        try
        {
            foreach (var stale in Directory.EnumerateFiles(folder, Path.GetFileName(FilePath) + ".*tmp"))
            {
                TryDelete(stale);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Stale temporary files are never read; they only take a little room.
        }
    }

    private void Load()
    {
        string text;
        try
        {
            text = StoredFile.ReadText(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (NotAStoredFileException ex)
        {
            SetAside(ex.Message);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var reason = Directory.Exists(FilePath) ? "it is a folder, not a file" : IoFailure.Reason(ex);
            if (!_settingsOnly)
            {
                throw Unreadable(reason, ex);
            }
            ReadOnly = true;
            _log.Warning($"The {_what} in {FilePath} cannot be read ({reason}). They were left as they are; the game uses its defaults for this run and saves no change to them. The saved progress is not affected.");
            return;
        }
        try
        {
            var data = JsonSerializer.Deserialize<StoredPreferences>(text, JsonMapper.Options)
                ?? throw new JsonException("the file holds null");
            foreach (var pair in data.ints ?? new())
            {
                _ints[pair.Key] = pair.Value;
            }
            foreach (var pair in data.strings ?? new())
            {
                _strings[pair.Key] = pair.Value;
            }
        }
        catch (JsonException ex)
        {
            _ints.Clear();
            _strings.Clear();
            SetAside(IoFailure.Reason(ex));
        }
        catch (NotSupportedException ex)
        {
            _ints.Clear();
            _strings.Clear();
            SetAside(IoFailure.Reason(ex));
        }
    }

    private DataFolderException Unreadable(string reason, Exception? inner) => new(
        $"The saved progress {FilePath} cannot be read ({reason}). It was left as it is: "
        + "fix its permissions, or move it away, and start the game again.",
        ExitCodes.PreferencesUnreadable,
        inner);

    private void SetAside(string reason)
    {
        var what = _settingsOnly ? $"The {_what} in {FilePath} could not be read" : "Saved preferences could not be read";
        var unaffected = _settingsOnly ? " The saved progress is not affected." : "";
        if (ReadOnly)
        {
            _log.Warning($"{what} ({reason}); the game starts with defaults and, as the folder cannot be written, leaves {FilePath} as it is.{unaffected}");
            return;
        }
        try
        {
            SetAsidePath = StoredFile.KeepDamagedCopy(FilePath);
            _log.Warning($"{what} ({reason}); the file was kept as {SetAsidePath} and the game starts with defaults.{unaffected}");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            SetAsidePath = null;
            _log.Warning($"{what} ({reason}) nor moved aside ({IoFailure.Reason(moveError)}); the game starts with defaults and will overwrite {FilePath}.{unaffected}");
        }
    }

    private void Save()
    {
        if (ReadOnly)
        {
            return;
        }
        if (_batchDepth > 0)
        {
            _batchChanged = true;
            return;
        }
        // The snapshot copies the dictionaries only: the strings in them never change.
        var data = new StoredPreferences
        {
            ints = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal),
            strings = new SortedDictionary<string, string>(_strings, StringComparer.Ordinal),
        };
        if (!_background)
        {
            Write(data);
            ReportFromWriter();
            return;
        }
        ReportFromWriter();
        lock (_writerGate)
        {
            // A snapshot still waiting is older than this one, which holds all of it: it is dropped.
            _waiting = data;
            if (_writing)
            {
                return;
            }
            _writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => WriteWaiting(), null);
    }

    private void WriteWaiting()
    {
        while (true)
        {
            StoredPreferences next;
            lock (_writerGate)
            {
                if (_waiting is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_writerGate);
                    return;
                }
                next = _waiting;
                _waiting = null;
            }
            Write(next);
        }
    }

    /// <summary>The log is the main thread's: what the writer has to say waits for the next save or flush there.</summary>
    private void ReportFromWriter()
    {
        while (_reports.TryDequeue(out var report))
        {
            _log.Write(report.Level, report.Message);
        }
    }

    private void Write(StoredPreferences data)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, data, JsonMapper.IndentedOptions);
                stream.Flush(flushToDisk: true);
            }
            File.Move(_tempPath, FilePath, overwrite: true);
            Interlocked.Increment(ref _savesWritten);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(_tempPath);
            // The file keeps its last good state and the game plays on with the values in memory. A
            // full disk fails every save; one report says so, not one per change.
            if (!_saveFailing)
            {
                _saveFailing = true;
                _reports.Enqueue((LogLevel.Error, _settingsOnly
                    ? $"The {_what} could not be saved to {FilePath} ({IoFailure.Reason(ex)}); they hold for this run and every change tries again. The saved progress is not affected."
                    : $"Progress could not be saved to {FilePath} ({IoFailure.Reason(ex)}); the game plays on, keeps this run's progress in memory and tries again at every change."));
            }
            return;
        }
        if (_saveFailing)
        {
            _saveFailing = false;
            _reports.Enqueue((LogLevel.Info, _settingsOnly ? $"The {_what} are saved again to {FilePath}." : $"Progress is saved again to {FilePath}."));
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
            // A stale temporary file is never read; the next start of the game clears it.
        }
    }

    /// <summary>The file's one shape: JSON of another shape is not taken for empty preferences and overwritten.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    private sealed class StoredPreferences
    {
        public SortedDictionary<string, int>? ints { get; set; }
        public SortedDictionary<string, string>? strings { get; set; }
    }
}
