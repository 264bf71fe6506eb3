/*
 * Turns the command line into limits and a port, starts the server, then polls it on the main
 * thread until a signal cancels the shared token. The signal handlers touch only that token, so
 * the loop always finishes its current poll before the totals are logged and the server is
 * disposed.
 */
using System.Runtime.InteropServices;
using FuseParty.Host.Logging;
using FuseParty.Host.Network;

namespace FuseParty.Meeting;

/// <summary><c>fuseparty-meeting</c>: runs the meeting server until it is stopped (Ctrl+C, or SIGTERM from systemd).</summary>
public static class Program
{
    public const int ExitPortUnusable = 1;
    public const int ExitBadOption = 2;

    /// <summary>How long the loop sleeps between two polls: short beside a punch's timing, and almost no work when idle.</summary>
    private const int PollMs = 5;

    public static int Main(string[] args)
    {
        var (port, limits, error) = MeetingCommandLine.Parse(args);
        // Null limits cover two cases: with an error the option was bad, without one the arguments
        // asked for information, whose printer supplies the exit code.
        if (limits is null)
        {
            if (error is null)
            {
                return MeetingCommandLine.PrintInformation(args);
            }
            Console.Error.WriteLine($"fuseparty-meeting: {error}");
            Console.Error.WriteLine(MeetingCommandLine.Usage);
            return ExitBadOption;
        }
        var log = new HostLog();
        log.AddSink(new ConsoleLogSink(quietInfo: false));
        using var stop = new CancellationTokenSource();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // Suppresses the default termination; otherwise the process could end before the loop
            // exits and the closing log line is written.
            context.Cancel = true;
            stop.Cancel();
        });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        using var server = new MeetingServer(limits, log);
        try
        {
            server.Start(port);
        }
        catch (NetworkException refused)
        {
            Console.Error.WriteLine($"fuseparty-meeting: {refused.Message}");
            return ExitPortUnusable;
        }
        while (!stop.IsCancellationRequested)
        {
            server.Poll();
            // Waiting on the token's handle rather than sleeping lets a stop signal end the pause
            // at once.
            stop.Token.WaitHandle.WaitOne(PollMs);
        }
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Meeting server stopped: {server.Introductions} introductions, {server.RelayedTotal} parties relayed, {server.RelayedDatagrams} datagrams ({server.RelayedBytes} bytes) relayed, {server.RelayDroppedOverCap} dropped over the cap."));
        return 0;
    }
}
