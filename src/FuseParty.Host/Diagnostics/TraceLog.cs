using System.Text;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;

namespace FuseParty.Host.Diagnostics;

/// <summary>
/// Writes one JSON object per line for diagnostics. Each line starts with the rendered frame and the
/// event name; members are appended with typed calls into one reused buffer (the process runs with
/// invariant globalization, so numbers are written the JSON way), and tracing builds no strings.
/// The trace is never a reason to stop the game: the game traces from inside its frame tasks, so a
/// file that cannot be made, or a write that fails (a full disk), is reported once and the trace
/// goes quiet while play goes on.
/// </summary>
public sealed class TraceLog : IDisposable
{
    private readonly Func<long> _frame;
    private readonly StringBuilder _line = new(256);
    private readonly HostLog? _log;
    private StreamWriter? _writer;

    /// <param name="log">Where a failure is reported; standard error when null.</param>
    public TraceLog(string path, Func<long> frame, HostLog? log = null)
    {
        FilePath = Path.GetFullPath(path);
        _frame = frame;
        _log = log;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Unbuffered: every line is flushed anyway, and a failed write then leaves nothing behind to fail again.
            var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            _writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report($"The trace file {FilePath} cannot be made ({IoFailure.Reason(ex)}); the game plays on without a trace.");
        }
    }

    public string FilePath { get; }

    /// <summary>
    /// Subtracted from every line's frame: a match played in step with other machines counts its
    /// frames from its own first one, so every machine writes the same numbers. 0 otherwise.
    /// </summary>
    public long FrameBase { get; set; }

    /// <summary>While true, lines are built but not written: a replay writes only the lines of its own stage.</summary>
    public bool Muted { get; set; }

    /// <summary>False when the file could not be made or a write failed.</summary>
    public bool IsWriting => _writer is not null;

    public TraceLog Begin(string ev)
    {
        _line.Clear();
        _line.Append("{\"frame\":").Append(_frame() - FrameBase).Append(",\"ev\":\"").Append(ev).Append('"');
        return this;
    }

    public TraceLog Add(string name, long value)
    {
        Name(name).Append(value);
        return this;
    }

    public TraceLog Add(string name, float value)
    {
        Name(name).Append(value);
        return this;
    }

    public TraceLog Add(string name, bool value)
    {
        Name(name).Append(value ? "true" : "false");
        return this;
    }

    public TraceLog Add(string name, string value)
    {
        Name(name).Append('"').Append(value).Append('"');
        return this;
    }

    public TraceLog Add(string name, ReadOnlySpan<int> values)
    {
        Name(name).Append('[');
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0)
            {
                _line.Append(',');
            }
            _line.Append(values[i]);
        }
        _line.Append(']');
        return this;
    }

    public void End()
    {
        if (_writer is null || Muted)
        {
            return;
        }
        _line.Append('}');
        try
        {
            _writer.WriteLine(_line);
            _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Close();
            Report($"The trace file {FilePath} can no longer be written ({IoFailure.Reason(ex)}); the game plays on without a trace.");
        }
    }

    public void Dispose() => Close();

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
            // What could not be written was reported when the write failed.
        }
    }

    private void Report(string message)
    {
        if (_log is null)
        {
            Console.Error.WriteLine($"[{LogLevel.Warning}] {message}");
            return;
        }
        _log.Warning(message);
    }

    private StringBuilder Name(string name) => _line.Append(",\"").Append(name).Append("\":");
}
