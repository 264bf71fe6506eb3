/*
 * Follows a line-per-event JSON file while another program may still be writing it. Nothing is
 * cached: each query reads the file again from its start, so it also sees events written before
 * the call. The two waits repeat that read every 50 ms until a match or their deadline. Matchers
 * receive each parsed line as a record whose accessors look members up by name.
 */
using System.Diagnostics;
using System.Text.Json;

namespace FuseParty.Tests.Support;

/// <summary>A running program's trace, read as it grows; a half-written last line waits for the next read.</summary>
internal sealed class ProgramTrace(string path)
{
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    public bool Has(Func<TraceEvent, bool> match) => Read().Any(match);

    public List<TraceEvent> All(Func<TraceEvent, bool> match) => Read().Where(match).ToList();

    /// <summary>Everything written so far, for a failure's message.</summary>
    public string Text() => File.Exists(path) ? File.ReadAllText(path) : "(no trace file)";

    /// <summary>The first matching event within <paramref name="timeout"/>, or null: for a wait that may try again.</summary>
    public TraceEvent? TryWaitFor(Func<TraceEvent, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // A zero timeout returns null without reading the file once.
        while (clock.Elapsed < timeout)
        {
            if (Read().FirstOrDefault(match) is { } found)
            {
                return found;
            }
            Thread.Sleep(50);
        }
        return null;
    }

    public TraceEvent WaitFor(Func<TraceEvent, bool> match, int occurrence = 1)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StepTimeout)
        {
            // Counts from 1 over the whole file: occurrence 2 skips one match and takes the next,
            // even if both were there before the call.
            var found = Read().Where(match).Skip(occurrence - 1).FirstOrDefault();
            if (found is not null)
            {
                return found;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The trace did not show the awaited event within {StepTimeout.TotalSeconds} s:\n{Text()}");
    }

    private List<TraceEvent> Read()
    {
        var events = new List<TraceEvent>();
        if (!File.Exists(path))
        {
            return events;
        }
        // Write sharing is needed to open a file that its writer still holds open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            try
            {
                events.Add(new TraceEvent(JsonDocument.Parse(line).RootElement.Clone()));
            }
            catch (JsonException)
            {
                // Keeps the events before the unparsable line and drops the rest; the next read
                // starts over.
                break;
            }
        }
        return events;
    }
}

internal sealed record TraceEvent(JsonElement Json)
{
    public long Frame => Json.GetProperty("frame").GetInt64();

    /// <summary>
    /// A missing "ev" throws, while a missing "state" only fails the match.
    /// </summary>
    public bool Is(string ev, string? state = null) =>
        Json.GetProperty("ev").GetString() == ev && (state is null || (Json.TryGetProperty("state", out var s) && s.GetString() == state));

    public bool Has(string member) => Json.TryGetProperty(member, out _);

    /// <summary>
    /// Absent, or anything but a JSON true, gives false.
    /// </summary>
    public bool Flag(string member) => Json.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.True;

    public long Number(string member) => Json.GetProperty(member).GetInt64();

    public string Text(string member) => Json.GetProperty(member).GetString() ?? "";
}
