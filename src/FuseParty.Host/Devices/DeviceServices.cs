using FuseParty.Host.Logging;
using FuseParty.Host.Notifications;
using FuseParty.Host.Video;
using FuseParty.Host.Web;

namespace FuseParty.Host.Devices;

/// <summary>
/// The outside services a scene reaches beyond its own frame: web requests, video decoding, local
/// notifications, device plug-in classes, the device's time and the clipboard. The program gives the window the
/// desktop's own; the headless host has real web requests and notifications, and no video output.
/// </summary>
public sealed record DeviceServices
{
    public required IWebRequests Web { get; init; }
    public required IVideoDecoder Video { get; init; }
    public required LocalNotificationService Notifications { get; init; }
    public required NativeClassRegistry NativeClasses { get; init; }
    public required TimeProvider Time { get; init; }

    private HostLog _log = new();

    /// <summary>The folder a shared picture is saved into (the desktop's pictures folder).</summary>
    public Func<string> Pictures { get; init; } = PictureFolder.Resolve;

    /// <summary>Where a paste into a text field reads from; the window's is the system clipboard.</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>The desktop's services around a data folder (null: notifications are kept in memory only).</summary>
    public static DeviceServices Create(
        HostLog log,
        string? dataDirectory,
        TimeProvider? time = null,
        IWebRequests? web = null,
        IVideoDecoder? video = null,
        IDesktopNotifier? desktop = null,
        Func<string>? pictures = null,
        IClipboard? clipboard = null)
    {
        time ??= TimeProvider.System;
        return new DeviceServices
        {
            Web = web ?? new HttpWebRequests(),
            Video = video ?? NoVideoDecoder.Instance,
            Notifications = new LocalNotificationService(
                dataDirectory is null ? null : Path.Combine(dataDirectory, "notifications.json"), log, time, desktop),
            NativeClasses = new NativeClassRegistry(),
            Pictures = pictures ?? PictureFolder.Resolve,
            Time = time,
            Clipboard = clipboard ?? new MemoryClipboard(),
            _log = log,
        };
    }

    /// <summary>
    /// Stands in for a share plug-in of <paramref name="className"/>, which the desktop does not have:
    /// a shared picture is saved into <see cref="Pictures"/>. The game names its plug-in; the engine does not know it.
    /// </summary>
    public void AddShareStandIn(string className)
    {
        if (NativeClasses.Find(className) is null)
        {
            NativeClasses.Register(new TamsaSdkStandIn(className, _log, Pictures, Time));
        }
    }
}
