/*
 * Records shown texts and closed handles in memory in place of a real desktop service, or refuses
 * each show when built as unavailable.
 */
using FuseParty.Host.Notifications;

namespace FuseParty.Tests.Services;

/// <summary>A desktop notification service that answers at once, or has no service at all.</summary>
internal sealed class FakeDesktopNotifier(bool available = true) : IDesktopNotifier
{
    /// <summary>
    /// Raised before use, so the first handle is "41"; a refused show does not use up a number.
    /// </summary>
    private int _next = 40;

    public List<(string Title, string Text)> Shown { get; } = new();
    public List<string> Closed { get; } = new();

    public Task<DesktopShowResult> ShowAsync(string title, string text)
    {
        if (!available)
        {
            return Task.FromResult(new DesktopShowResult(false, "", "no notification daemon on the session bus"));
        }
        Shown.Add((title, text));
        return Task.FromResult(new DesktopShowResult(true, (++_next).ToString(System.Globalization.CultureInfo.InvariantCulture), ""));
    }

    public void Close(string handle) => Closed.Add(handle);
}
