using System.Globalization;
using System.Text;

namespace FuseParty.Host.Stores;

/// <summary>
/// Reports the game writes for a bug report, one per event (a match out of sync): each under a
/// number of its own, <c>PREFIX-N-LABEL.txt</c>, so a later run never overwrites an earlier one's, and
/// only the newest few kept, so a flood of events (a peer's false claims) cannot fill the disk.
/// A report is only ever a new file, as the kept files are only ever read when they are regular ones:
/// whatever already sits at a name (a named pipe, a link, a folder) is passed over and never opened,
/// so a write can neither block on a pipe nor go through a link to somewhere else.
/// </summary>
public sealed class NumberedReports
{
    // More numbers taken at once than this means something keeps making them under our feet.
    private const int Tries = 16;

    // A number this long was never one of ours: at one report an event, nobody reaches it.
    private const int MaxDigits = 9;

    private readonly string _folder;
    private readonly string _prefix;
    private readonly int _keep;

    public NumberedReports(string folder, string prefix, int keep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        _folder = folder;
        _prefix = prefix + "-";
        _keep = keep;
    }

    /// <summary>
    /// Writes <paramref name="text"/> as a new report after the newest there, then removes the oldest
    /// reports beyond the ones kept; returns the new report's path.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be listed or written, or every name tried was taken.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder's permissions refuse it.</exception>
    public string Write(string label, string text)
    {
        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
        var number = Newest() + 1;
        for (var attempt = 0; ; attempt++, number++)
        {
            var path = PathOf(number, label);
            FileStream stream;
            try
            {
                // CreateNew fails on anything already at the name, a link even to nowhere included.
                stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < Tries && Taken(path))
            {
                // Taken since the folder was listed: the next number.
                continue;
            }
            using (stream)
            {
                stream.Write(bytes);
            }
            Prune();
            return path;
        }
    }

    /// <summary>The reports now kept, oldest first.</summary>
    public IReadOnlyList<string> Kept()
    {
        var found = new List<(int Number, string Path)>();
        foreach (var path in Directory.EnumerateFileSystemEntries(_folder, _prefix + "*.txt"))
        {
            if (NumberOf(Path.GetFileName(path)) is { } n && StoredFile.IsPlainFile(path))
            {
                found.Add((n, path));
            }
        }
        found.Sort((a, b) => a.Number != b.Number ? a.Number.CompareTo(b.Number) : string.CompareOrdinal(a.Path, b.Path));
        var paths = new List<string>(found.Count);
        foreach (var (_, path) in found)
        {
            paths.Add(path);
        }
        return paths;
    }

    private static bool Taken(string path) => StoredFile.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private string PathOf(int number, string label) =>
        Path.Combine(_folder, _prefix + number.ToString(CultureInfo.InvariantCulture) + (label.Length > 0 ? "-" + label : "") + ".txt");

    /// <summary>The highest number at any name of ours, whatever sits there; 0 when there is none.</summary>
    private int Newest()
    {
        var newest = 0;
        foreach (var path in Directory.EnumerateFileSystemEntries(_folder, _prefix + "*.txt"))
        {
            if (NumberOf(Path.GetFileName(path)) is { } n && n > newest)
            {
                newest = n;
            }
        }
        return newest;
    }

    private void Prune()
    {
        var kept = Kept();
        for (var i = 0; i < kept.Count - _keep; i++)
        {
            try
            {
                File.Delete(kept[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The new report is written: an old one that will not go only stays a little longer.
            }
        }
    }

    /// <summary>The N of "PREFIX-N.txt" or "PREFIX-N-LABEL.txt"; null for any other name.</summary>
    private int? NumberOf(string name)
    {
        if (!name.StartsWith(_prefix, StringComparison.Ordinal) || !name.EndsWith(".txt", StringComparison.Ordinal))
        {
            return null;
        }
        var end = _prefix.Length;
        while (end < name.Length && char.IsAsciiDigit(name[end]))
        {
            end++;
        }
        var digits = end - _prefix.Length;
        if (digits == 0 || digits > MaxDigits || (name[end] != '-' && name[end] != '.'))
        {
            return null;
        }
        return int.Parse(name.AsSpan(_prefix.Length, digits), NumberStyles.None, CultureInfo.InvariantCulture);
    }
}
