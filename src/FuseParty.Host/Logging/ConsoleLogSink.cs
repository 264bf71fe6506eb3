namespace FuseParty.Host.Logging;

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
