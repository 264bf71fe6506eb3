using System.ComponentModel;
using System.Diagnostics;
using FuseParty.Host.Logging;
using FuseParty.Host.Web;

namespace FuseParty.Devices;

/// <summary>
/// Opens a web address with the desktop's opener (xdg-open on Linux, open on macOS). The address comes
/// from outside the game, so only an http or https address is opened, and it goes to the opener as one
/// argument of its own, never through a shell.
/// </summary>
internal sealed class DesktopOpener
{
    private readonly HostLog _log;

    public DesktopOpener(HostLog log, string? program = null)
    {
        _log = log;
        Program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public string Program { get; }

    /// <summary>The opener's process, for tests that wait for it; null when nothing was started.</summary>
    public Process? Open(string url)
    {
        if (!WebAddress.IsHttp(url))
        {
            _log.Warning($"'{url}' is not an http or https address; it is not opened.");
            return null;
        }
        var address = new Uri(url, UriKind.Absolute).AbsoluteUri;
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(address);
        try
        {
            var process = Process.Start(start);
            if (process is not null)
            {
                // Drained so a chatty opener never blocks on a full pipe.
                process.OutputDataReceived += (_, _) => { };
                process.ErrorDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                process.StandardInput.Close();
            }
            return process;
        }
        catch (Win32Exception ex)
        {
            _log.Warning($"The desktop's opener '{Program}' could not be started ({ex.Message}); open {address} yourself.");
            return null;
        }
    }
}
