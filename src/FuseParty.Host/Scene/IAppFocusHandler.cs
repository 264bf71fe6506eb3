namespace FuseParty.Host.Scene;

/// <summary>Called when the app goes to the background or comes back.</summary>
public interface IAppFocusHandler
{
    void OnAppBackground();
    void OnAppForeground();
}
