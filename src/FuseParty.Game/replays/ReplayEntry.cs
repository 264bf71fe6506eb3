using System.Globalization;
using System.Text.Json;

namespace FuseParty.Game.Replays;

/// <summary>
/// One kept replay as the replay list shows it: when it was made, what was played and how it ended, or
/// why it cannot be played (another version's, or a damaged file). Read when the list opens, never in play.
/// </summary>
public sealed record ReplayEntry(string Path, Replay? Replay, string? Refusal, bool FromOtherVersion, string Text)
{
    public bool Playable => Replay is { } replay && ReplayWatch.CanWatch(replay);

    /// <summary>Why a press on this entry plays nothing, in the words the list shows.</summary>
    public string? WhyNot => Refusal is { } why ? "Cannot be played: " + why + "."
        : Replay is { } replay && !ReplayWatch.CanWatch(replay) ? "An online match is not watched here yet: check it with --replay FILE --headless." : null;

    public static ReplayEntry Read(string path)
    {
        var opening = ReplayFile.Open(path);
        if (opening.Replay is { } replay)
        {
            return new ReplayEntry(path, replay, null, false, When(replay.Made) + "  " + What(replay) + "  " + Outcome(replay));
        }
        var note = opening.FromOtherVersion ? "another version's: cannot be played" : "damaged: cannot be played";
        return new ReplayEntry(path, null, opening.Refusal, opening.FromOtherVersion, FromName(System.IO.Path.GetFileName(path)) + "  " + note);
    }

    /// <summary>"Stage 4", "Match 2", "Online match 3".</summary>
    public static string What(Replay replay)
    {
        var n = replay.Level.ToString(CultureInfo.InvariantCulture);
        return replay.Kind switch
        {
            ReplayKind.Match => "Match " + n,
            ReplayKind.OnlineMatch => "Online match " + n,
            _ => "Stage " + n,
        };
    }

    /// <summary>How it ended, from the line the run printed: the stars and knock-outs, the winner, or left before the end.</summary>
    public static string Outcome(Replay replay)
    {
        if (string.IsNullOrEmpty(replay.Result))
        {
            return "left before the end";
        }
        try
        {
            using var doc = JsonDocument.Parse(replay.Result);
            var root = doc.RootElement;
            if (root.TryGetProperty("stars", out var stars) && root.TryGetProperty("score", out var score))
            {
                var s = stars.GetInt32();
                return s.ToString(CultureInfo.InvariantCulture) + (s == 1 ? " star, " : " stars, ")
                    + score.GetInt32().ToString(CultureInfo.InvariantCulture) + " knocked out";
            }
            if (root.TryGetProperty("winner", out var winner))
            {
                var w = winner.GetInt32();
                return w < 0 ? "nobody won" : "P" + (w + 1).ToString(CultureInfo.InvariantCulture) + " won";
            }
        }
        catch (JsonException)
        {
            // The line is only shown: a replay whose line does not read still plays.
        }
        return "ended";
    }

    private static string When(DateTime made) => made.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture);

    /// <summary>A file that cannot be opened still names when it was made and what it held: the shelf writes both into its name.</summary>
    private static string FromName(string name)
    {
        var parts = name.Split('-');
        if (parts.Length >= 4 && DateTime.TryParseExact(parts[0] + parts[1], "yyyyMMddHHmmssfff", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var made))
        {
            var label = System.IO.Path.GetFileNameWithoutExtension(parts[3]);
            var what = label.StartsWith("match", StringComparison.Ordinal) ? "Match " + label[5..] : label.StartsWith("stage", StringComparison.Ordinal) ? "Stage " + label[5..] : label;
            return When(made) + "  " + what;
        }
        return name;
    }
}
