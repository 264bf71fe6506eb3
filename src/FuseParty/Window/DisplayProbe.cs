using System.Runtime.InteropServices;

namespace FuseParty.Window;

/// <summary>
/// Asks X11 whether a display can be opened. raylib crashes the whole process when it opens a window
/// without one, so the program asks first and leaves with a message instead.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool HasDisplay()
    {
        using var held = Hold();
        return held is not null;
    }

    /// <summary>
    /// Opens a connection to the display and keeps it until disposed; null when there is no display.
    /// Hold it while raylib opens the window: an X server under load now and then hangs up on a
    /// connection made the moment another one closed, and raylib's window then crashes the process
    /// instead of failing. A connection still open means the window's own is never made in that moment.
    /// </summary>
    public static IDisposable? Hold()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new Connection(IntPtr.Zero);
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new Connection(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
            {
                _ = XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
