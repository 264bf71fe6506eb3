using System.Text.Json;
using FuseParty.Host.Logging;

namespace FuseParty.Host.Stores;

/// <summary>
/// Integers and strings under string keys, kept in one JSON file. Every change is written at once
/// through a temporary file and a rename, so a crash leaves the old file or the new one, never half.
/// A file that cannot be read is set aside under another name and the store starts empty; a save
/// that fails is logged as an error and the values stay in memory.
/// </summary>
public sealed class PreferenceFile
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly HostLog _log;

    public PreferenceFile(string path, HostLog log)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        Load();
    }

    public string FilePath { get; }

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

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var data = JsonSerializer.Deserialize<StoredPreferences>(File.ReadAllText(FilePath), JsonMapper.Options)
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
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _ints.Clear();
            _strings.Clear();
            SetAsidePath = FreeSetAsidePath();
            try
            {
                File.Move(FilePath, SetAsidePath, overwrite: false);
                _log.Warning($"Saved preferences could not be read ({ex.Message}); the file was kept as {SetAsidePath} and the game starts with defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                SetAsidePath = null;
                _log.Warning($"Saved preferences could not be read ({ex.Message}) nor moved aside ({moveError.Message}); the game starts with defaults and will overwrite {FilePath}.");
            }
        }
    }

    /// <summary>A name no earlier set-aside file has, so a second bad file never replaces the first.</summary>
    private string FreeSetAsidePath()
    {
        var candidate = FilePath + ".unreadable";
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = FilePath + ".unreadable-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return candidate;
    }

    private void Save()
    {
        var data = new StoredPreferences
        {
            ints = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal),
            strings = new SortedDictionary<string, string>(_strings, StringComparer.Ordinal),
        };
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, data, JsonMapper.IndentedOptions);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game plays on with the values in memory; the file keeps its last good state.
            _log.Error($"Preferences could not be saved to {FilePath} ({ex.Message}); the change is kept for this run only.");
            TryDelete(temp);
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
            // A stale temp file is never read: the next save overwrites it.
        }
    }

    private sealed class StoredPreferences
    {
#pragma warning disable IDE1006 // the file's member names
        public SortedDictionary<string, int>? ints { get; set; }
        public SortedDictionary<string, string>? strings { get; set; }
#pragma warning restore IDE1006
    }
}
