/*
 * Receives each line from HostLog, already escaped and under its lock.
 */
namespace FuseParty.Host.Logging;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
