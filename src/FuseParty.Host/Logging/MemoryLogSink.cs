/*
 * Appends entries in arrival order to one unbounded list, which callers read or search.
 */
namespace FuseParty.Host.Logging;

/// <summary>Keeps lines in memory, for tests and diagnostics.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    /// <summary>
    /// The live list, not a snapshot: later writes show up in it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    /// <summary>
    /// Needs the exact level and a case-sensitive substring of the message.
    /// </summary>
    public bool Contains(LogLevel level, string text) => _lines.Exists(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));
}
