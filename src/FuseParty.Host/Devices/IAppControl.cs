namespace FuseParty.Host.Devices;

/// <summary>What the app asks of the platform around it.</summary>
public interface IAppControl
{
    /// <summary>Ends the app cleanly after the current frame.</summary>
    void Quit();

    /// <summary>Ends the app after the current frame because it cannot go on; the host reports <paramref name="reason"/>.</summary>
    void Fail(string reason, int exitCode);

    void OpenUrl(string url);
}
