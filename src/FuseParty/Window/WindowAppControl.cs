using FuseParty.Devices;
using FuseParty.Host.Devices;

namespace FuseParty.Window;

/// <summary>The app's requests to the desktop: quitting ends the frame loop after the current frame; addresses go to the desktop's opener.</summary>
internal sealed class WindowAppControl(DesktopOpener opener) : IAppControl
{
    public bool QuitRequested { get; private set; }
    public string? FailureReason { get; private set; }
    public int ExitCode { get; private set; }

    public void Quit() => QuitRequested = true;

    public void Fail(string reason, int exitCode)
    {
        QuitRequested = true;
        FailureReason ??= reason;
        ExitCode = exitCode;
    }

    /// <summary>Not raylib's opener: that one builds a shell command from the address.</summary>
    public void OpenUrl(string url) => opener.Open(url);
}
