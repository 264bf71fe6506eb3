/*
 * Decides the stream in ConsoleLogSink and the line's prefix in FileLogSink.
 */
namespace FuseParty.Host.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
