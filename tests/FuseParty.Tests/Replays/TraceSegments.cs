using System.Text.Json;

namespace FuseParty.Tests.Replays;

/// <summary>
/// A run's trace cut into the stages and matches it played: each from the line that starts its build
/// (the LOADSTAGE screen, or a match's stage line) through every line of the frame that ended it (its
/// result, its match line, or the main menu it was left for). A replay's trace holds exactly one of these.
/// </summary>
internal static class TraceSegments
{
    public static List<List<string>> Of(IEnumerable<string> lines)
    {
        var segments = new List<List<string>>();
        List<string>? current = null;
        long? endFrame = null;
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var frame = root.GetProperty("frame").GetInt64();
            var ev = root.GetProperty("ev").GetString();
            var state = root.TryGetProperty("state", out var s) ? s.GetString() : null;
            if (endFrame is { } end)
            {
                if (frame == end)
                {
                    current!.Add(line);
                    continue;
                }
                segments.Add(current!);
                current = null;
                endFrame = null;
            }
            if ((ev == "screen" && state == "LOADSTAGE") || (ev == "stage" && root.TryGetProperty("party", out _)))
            {
                current = [line];
                continue;
            }
            if (current is null)
            {
                continue;
            }
            current.Add(line);
            if (ev is "result" or "party" || (ev == "screen" && state == "MAINMENU"))
            {
                endFrame = frame;
            }
        }
        if (current is not null)
        {
            segments.Add(current);
        }
        return segments;
    }
}
