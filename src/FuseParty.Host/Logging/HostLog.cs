namespace FuseParty.Host.Logging;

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
