namespace FuseParty.Host.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The host's log: every line goes to each sink (console, log file, a test's memory).</summary>
public sealed class HostLog
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        message = LogText.OneLine(message);
        // The window builds the game on a worker while raylib, opening the window, logs on the main thread.
        lock (_sinks)
        {
            for (var i = 0; i < _sinks.Count; i++)
            {
                _sinks[i].Write(level, message);
            }
        }
    }
}

/// <summary>Writes warnings and errors to standard error, information to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly bool _quietInfo;

    public ConsoleLogSink(bool quietInfo) => _quietInfo = quietInfo;

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            if (!_quietInfo)
            {
                Console.Out.WriteLine(message);
            }
            return;
        }
        Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>Keeps lines in memory, for tests and diagnostics.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    public bool Contains(LogLevel level, string text) => _lines.Exists(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));
}
