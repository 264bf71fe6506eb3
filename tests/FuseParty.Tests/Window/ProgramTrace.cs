/*
 * Reads a JSON-lines trace that another process may still be writing, and lets tests query it or
 * wait on it. Has, All and WaitFor go through Read, which parses the file again from the start on
 * each call, so no position is kept between calls. WaitFor polls until enough matches exist or
 * StepTimeout passes. Lines come back as TraceEvent, whose accessors look up JSON members by name.
 */
using System.Diagnostics;
using System.Text.Json;

namespace FuseParty.Tests.Window;

/// <summary>A running program's trace, read as it grows; a half-written last line waits for the next read.</summary>
internal sealed class ProgramTrace(string path)
{
    public static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    public bool Has(Func<TraceEvent, bool> match) => Read().Any(match);

    public List<TraceEvent> All(Func<TraceEvent, bool> match) => Read().Where(match).ToList();

    public TraceEvent WaitFor(Func<TraceEvent, bool> match, int occurrence = 1)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StepTimeout)
        {
            // occurrence counts from 1: with 2, the first match is skipped and the second
            // returned.
            var found = Read().Where(match).Skip(occurrence - 1).FirstOrDefault();
            if (found is not null)
            {
                return found;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The trace did not show the awaited event within {StepTimeout.TotalSeconds} s:\n{(File.Exists(path) ? File.ReadAllText(path) : "(no trace file)")}");
    }

    private List<TraceEvent> Read()
    {
        var events = new List<TraceEvent>();
        if (!File.Exists(path))
        {
            return events;
        }
        // The sharing flags let the writer keep the file open while it is read here.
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
                // Reading stops at the first unparsable line, keeping the events before it.
                break;
            }
        }
        return events;
    }
}

internal sealed record TraceEvent(JsonElement Json)
{
    public long Frame => Json.GetProperty("frame").GetInt64();

    public bool Is(string ev, string? state = null) =>
        Json.GetProperty("ev").GetString() == ev && (state is null || (Json.TryGetProperty("state", out var s) && s.GetString() == state));

    public bool Has(string member) => Json.TryGetProperty(member, out _);

    public bool Flag(string member) => Json.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Number, Text and Frame throw when the member is absent; Flag returns false instead.
    /// </summary>
    public long Number(string member) => Json.GetProperty(member).GetInt64();

    public string Text(string member) => Json.GetProperty(member).GetString() ?? "";
}
