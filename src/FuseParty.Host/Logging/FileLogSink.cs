using System.Text;
using FuseParty.Host.Stores;

namespace FuseParty.Host.Logging;

/// <summary>
/// Writes every line to the log file, flushed per line so a crash keeps what was written. The log is
/// never a reason to stop the game: a file that cannot be opened is reported by <see cref="Open"/>, and
/// the first write that fails (a full disk) is reported once through the callback given there, after
/// which the sink writes nothing more.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Action<string> _report;
    private StreamWriter? _writer;

    private FileLogSink(string path, StreamWriter writer, Action<string> report)
    {
        FilePath = path;
        _writer = writer;
        _report = report;
    }

    public string FilePath { get; }

    /// <summary>False once a write has failed and the sink has gone quiet.</summary>
    public bool IsWriting => _writer is not null;

    /// <summary>
    /// Opens the file, emptied or to be added to. Returns null, with the reason in plain words in
    /// <paramref name="failure"/>, when it cannot be opened.
    /// </summary>
    /// <param name="report">Gets the one report of a write that failed.</param>
    public static FileLogSink? Open(string path, bool append, Action<string> report, out string? failure)
    {
        var full = Path.GetFullPath(path);
        failure = null;
        try
        {
            var stream = new FileStream(full, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            return new FileLogSink(full, new StreamWriter(stream, new UTF8Encoding(false)), report);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = $"The log file {full} cannot be opened ({IoFailure.Reason(ex)}); the game plays on and logs to the console only.";
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (_writer is null)
        {
            return;
        }
        try
        {
            // In pieces, flushed once: a line written during play builds no string of its own.
            _writer.Write(LevelName(level));
            _writer.Write(": ");
            _writer.WriteLine(message);
            _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Close();
            // The sink is closed first, so the report, which goes through the host log, does not come back here.
            _report($"The log file {FilePath} can no longer be written ({IoFailure.Reason(ex)}); the game plays on and logs to the console only.");
        }
    }

    public void Dispose() => Close();

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => level.ToString(),
    };

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The stream is unbuffered, so nothing is lost here that a failed write did not already lose.
        }
    }
}
