/*
 * Keeps quit, failure and URL requests as readable state instead of acting on them.
 */
namespace FuseParty.Host.Devices;

/// <summary>Records requests; the headless host and tests use it.</summary>
public sealed class RecordingAppControl : IAppControl
{
    public bool QuitRequested { get; private set; }
    public string? FailureReason { get; private set; }
    public int ExitCode { get; private set; }
    public List<string> OpenedUrls { get; } = new();

    public void Quit() => QuitRequested = true;

    public void Fail(string reason, int exitCode)
    {
        QuitRequested = true;
        // The first reason stays while the exit code follows the latest call: ("a", 1) then ("b",
        // 2) leaves "a" and 2.
        FailureReason ??= reason;
        ExitCode = exitCode;
    }

    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
