using System.Text;

namespace FuseParty.Host.Diagnostics;

/// <summary>
/// Writes one JSON object per line for diagnostics. Each line starts with the rendered frame and the
/// event name; members are appended with typed calls into one reused buffer (the process runs with
/// invariant globalization, so numbers are written the JSON way), and tracing builds no strings.
/// </summary>
public sealed class TraceLog : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Func<long> _frame;
    private readonly StringBuilder _line = new(256);

    public TraceLog(string path, Func<long> frame)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _writer = new StreamWriter(full, append: false, new UTF8Encoding(false));
        _frame = frame;
    }

    public TraceLog Begin(string ev)
    {
        _line.Clear();
        _line.Append("{\"frame\":").Append(_frame()).Append(",\"ev\":\"").Append(ev).Append('"');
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
        _line.Append('}');
        _writer.WriteLine(_line);
        _writer.Flush();
    }

    public void Dispose() => _writer.Dispose();

    private StringBuilder Name(string name) => _line.Append(",\"").Append(name).Append("\":");
}
