using FuseParty.Host.Devices;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>The app's requests to the desktop: quitting ends the frame loop after the current frame.</summary>
internal sealed class WindowAppControl : IAppControl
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

    public void OpenUrl(string url) => Raylib.OpenURL(url);
}
