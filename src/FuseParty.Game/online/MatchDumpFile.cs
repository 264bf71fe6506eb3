using System.Globalization;
using FuseParty.Host.Stores;

namespace FuseParty.Game.Online;

/// <summary>
/// A match-state dump read back: its opening fields and, frame by frame, its fields in the order
/// written. Whatever someone hands over is checked line by line; a file that is not a dump as the
/// game writes them is refused with the line and the reason, never half read.
/// </summary>
public sealed class MatchDumpFile
{
    private readonly Dictionary<string, string> _about;
    private readonly SortedList<int, List<KeyValuePair<string, string>>> _frames;

    private MatchDumpFile(Dictionary<string, string> about, SortedList<int, List<KeyValuePair<string, string>>> frames)
    {
        _about = about;
        _frames = frames;
    }

    /// <summary>The fields above the first frame (version, platform, party, match seed ...).</summary>
    public IReadOnlyDictionary<string, string> About => _about;

    /// <summary>The frames dumped, earliest first.</summary>
    public IList<int> Frames => _frames.Keys;

    /// <summary>A frame's fields in the order written.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> FieldsAt(int frame) => _frames[frame];

    /// <summary>Reads the dump at <paramref name="path"/>.</summary>
    /// <exception cref="MatchDumpException">It cannot be read, or it is not a dump: the message says why.</exception>
    public static MatchDumpFile Read(string path)
    {
        string text;
        try
        {
            text = StoredFile.ReadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotAStoredFileException)
        {
            throw new MatchDumpException(e.Message);
        }
        return Parse(text);
    }

    /// <summary>Reads a dump's text.</summary>
    /// <exception cref="MatchDumpException">It is not a dump: the message names the line and says why.</exception>
    public static MatchDumpFile Parse(string text)
    {
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != MatchDump.FirstLine)
        {
            throw new MatchDumpException("it is not a match-state dump: its first line is not \"" + MatchDump.FirstLine + "\"");
        }
        var about = new Dictionary<string, string>(StringComparer.Ordinal);
        var frames = new SortedList<int, List<KeyValuePair<string, string>>>();
        List<KeyValuePair<string, string>>? fields = null;
        HashSet<string>? seen = null;
        var lastFrame = -1;
        for (var n = 1; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            var at = "line " + (n + 1).ToString(CultureInfo.InvariantCulture);
            if (line.Length == 0)
            {
                continue;
            }
            if (line.AsSpan().IndexOfAnyInRange('\0', '\u001f') >= 0 || line.Contains('\u007f', StringComparison.Ordinal))
            {
                throw new MatchDumpException(at + " holds a control character: \"" + Shown(line) + "\"");
            }
            if (line.StartsWith(MatchDump.FrameHeading, StringComparison.Ordinal))
            {
                var frame = FrameOf(line) ?? throw new MatchDumpException(at + " is a frame's heading without a frame number: \"" + Shown(line) + "\"");
                if (frame <= lastFrame)
                {
                    throw new MatchDumpException(at + ": frame " + frame.ToString(CultureInfo.InvariantCulture) + " comes after frame "
                        + lastFrame.ToString(CultureInfo.InvariantCulture) + "; a dump's frames go up");
                }
                lastFrame = frame;
                fields = [];
                seen = new HashSet<string>(StringComparer.Ordinal);
                frames.Add(frame, fields);
                continue;
            }
            var equals = line.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0 || !IsName(line.AsSpan(0, equals)))
            {
                throw new MatchDumpException(at + " is not a field (name=value): \"" + Shown(line) + "\"");
            }
            var name = line[..equals];
            var value = line[(equals + 1)..];
            if (fields is null)
            {
                if (!about.TryAdd(name, value))
                {
                    throw new MatchDumpException(at + " gives " + name + " a second time");
                }
                continue;
            }
            if (!seen!.Add(name))
            {
                throw new MatchDumpException(at + " gives " + name + " a second time in frame " + lastFrame.ToString(CultureInfo.InvariantCulture));
            }
            fields.Add(new KeyValuePair<string, string>(name, value));
        }
        if (!about.ContainsKey(MatchDump.SeedField))
        {
            throw new MatchDumpException("it names no " + MatchDump.SeedField + ", so nothing says which match it is of");
        }
        if (frames.Count == 0)
        {
            throw new MatchDumpException("it holds no frame");
        }
        return new MatchDumpFile(about, frames);
    }

    private static int? FrameOf(string line)
    {
        var number = line.AsSpan(MatchDump.FrameHeading.Length);
        if (number.Length < 2 || number[^1] != ']')
        {
            return null;
        }
        return int.TryParse(number[..^1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) ? frame : null;
    }

    /// <summary>Letters, digits, '.', '[' and ']': the names the game writes, and nothing that could hide in a terminal.</summary>
    private static bool IsName(ReadOnlySpan<char> name)
    {
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '[' or ']'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A refused line as it can be printed: cut short, with anything unprintable as '?'.</summary>
    private static string Shown(string line)
    {
        var shown = line.Length > 60 ? line[..60] + "..." : line;
        return string.Create(shown.Length, shown, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
            {
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
            }
        });
    }
}
