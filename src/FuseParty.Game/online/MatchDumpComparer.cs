using System.Globalization;

namespace FuseParty.Game.Online;

/// <summary>
/// Names the first field in which two match-state dumps of one match differ: frame by frame from the
/// earliest both hold, field by field in the order written. The fields run from the counts to each
/// contestant and bomb, so a count that differs is named before the contestants it miscounts.
/// </summary>
public static class MatchDumpComparer
{
    /// <summary>The first difference; null when every frame both dumps hold agrees field for field.</summary>
    /// <exception cref="MatchDumpException">The dumps are of different matches, or share no frame.</exception>
    public static MatchDumpDifference? FirstDifference(MatchDumpFile a, MatchDumpFile b)
    {
        var seedA = a.About[MatchDump.SeedField];
        var seedB = b.About[MatchDump.SeedField];
        if (seedA != seedB)
        {
            throw new MatchDumpException("the dumps are of different matches (match seeds " + seedA + " and " + seedB + ")");
        }
        var shared = 0;
        foreach (var frame in a.Frames)
        {
            if (!b.Frames.Contains(frame))
            {
                continue;
            }
            shared++;
            if (InFrame(frame, a.FieldsAt(frame), b.FieldsAt(frame)) is { } difference)
            {
                return difference;
            }
        }
        if (shared == 0)
        {
            throw new MatchDumpException("the dumps share no frame (one holds " + List(a.Frames) + ", the other " + List(b.Frames) + ")");
        }
        return null;
    }

    private static MatchDumpDifference? InFrame(int frame, IReadOnlyList<KeyValuePair<string, string>> a, IReadOnlyList<KeyValuePair<string, string>> b)
    {
        var inB = new Dictionary<string, string>(b.Count, StringComparer.Ordinal);
        foreach (var (name, value) in b)
        {
            inB[name] = value;
        }
        var inA = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, value) in a)
        {
            inA.Add(name);
            var other = inB.GetValueOrDefault(name);
            if (other != value)
            {
                return new MatchDumpDifference(frame, name, value, other);
            }
        }
        foreach (var (name, value) in b)
        {
            if (!inA.Contains(name))
            {
                return new MatchDumpDifference(frame, name, null, value);
            }
        }
        return null;
    }

    private static string List(IList<int> frames)
    {
        var parts = new string[frames.Count];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = frames[i].ToString(CultureInfo.InvariantCulture);
        }
        return parts.Length == 0 ? "none" : string.Join(" and ", parts);
    }
}
