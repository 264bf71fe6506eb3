using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using FuseParty.Host.Notifications;

namespace FuseParty.Devices;

/// <summary>
/// The freedesktop notification service through its command-line clients: notify-send shows a
/// notification and prints its identifier; gdbus withdraws it. Both run off the main thread, with
/// their arguments as arguments, never through a shell. No notification service on the session
/// (no bus, no daemon, no notify-send) makes the show fail, and the game logs the reminder instead.
/// </summary>
internal sealed class NotifySendNotifier : IDesktopNotifier
{
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(10);

    public NotifySendNotifier(string program = "notify-send", string closer = "gdbus")
    {
        Program = program;
        Closer = closer;
    }

    public string Program { get; }
    public string Closer { get; }

    public Task<DesktopShowResult> ShowAsync(string title, string text) => Task.Run(() =>
    {
        var (exit, output, error) = RunTool(Program, "--app-name=FuseParty", "--print-id", "--", title, text);
        if (exit != 0)
        {
            return new DesktopShowResult(false, "", error.Length > 0 ? error : $"{Program} failed");
        }
        var id = output.Trim();
        return new DesktopShowResult(true, uint.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? id : "", "");
    });

    public void Close(string handle)
    {
        if (!uint.TryParse(handle, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            return;
        }
        _ = Task.Run(() => RunTool(Closer, "call", "--session",
            "--dest", "org.freedesktop.Notifications",
            "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.CloseNotification", handle));
    }

    private static (int Exit, string Output, string Error) RunTool(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start) ?? throw new Win32Exception("no process");
            process.StandardInput.Close();
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(AnswerLimit))
            {
                process.Kill(entireProcessTree: true);
                return (-1, "", $"{program} gave no answer within {AnswerLimit.TotalSeconds:0} s");
            }
            return (process.ExitCode, output.Result, error.Result.Trim());
        }
        catch (Win32Exception ex)
        {
            return (-1, "", $"{program} could not be started ({ex.Message})");
        }
    }
}
