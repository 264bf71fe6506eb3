using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FuseParty.Input;

/// <summary>
/// The primary button's presses on Linux, from the X server on a connection of the game's own.
/// raylib reads the button's state once a frame, so a tap let go within the frame (a touchpad's
/// tap, a quick click) never shows. The X server keeps every event, and its XInput2 raw button
/// events go to any client that asks on the root window, without taking anything from the window's
/// own events: selecting plain button presses on raylib's window would be refused (one client per
/// window may have them), and an XInput2 press selection on the window would take the implicit grab,
/// so raylib might never hear the release. A raw event names no window, so each press is placed by
/// asking the server where the pointer is: it counts for the game when the game's window is the
/// top window under the pointer. Everything here runs on the thread that draws.
/// </summary>
internal sealed unsafe partial class X11Clicks : IClickSource
{
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XACardinal = 6;
    private const int EventLongs = 24;

    /// <summary>Deeper than any window manager nests a client's window in its frames.</summary>
    private const int MaxDepth = 16;

    private static int s_handlerInstalled;
    private static nint s_ownDisplay;
    private static delegate* unmanaged[Cdecl]<nint, nint, int> s_previousHandler;

    private readonly nint _display;
    private readonly nint _root;
    private readonly nint _window;
    private readonly int _opcode;
    private readonly byte[] _buttonMap = new byte[256];
    private int _mapped;

    private X11Clicks(nint display, nint root, nint window, int opcode)
    {
        _display = display;
        _root = root;
        _window = window;
        _opcode = opcode;
        ReadButtonMap();
    }

    /// <summary>
    /// Opens the source for this process's window, once raylib has made it; null, with the reason,
    /// where there is no X display, no XInput 2.2, or no window of this process on the display.
    /// </summary>
    public static X11Clicks? Open(out string? reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "the system has no X server";
            return null;
        }
        try
        {
            return OpenX(out reason);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"{ex.GetType().Name}: {ex.Message}";
            return null;
        }
    }

    private static X11Clicks? OpenX(out string? reason)
    {
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            reason = "the X display cannot be opened";
            return null;
        }
        int opcode, firstEvent, firstError;
        int major = 2, minor = 2;
        if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0
            || XIQueryVersion(display, &major, &minor) != 0
            || major < 2 || (major == 2 && minor < 2))
        {
            _ = XCloseDisplay(display);
            reason = "the X server lacks XInput 2.2";
            return null;
        }
        InstallErrorHandler(display);
        var root = XDefaultRootWindow(display);
        var window = FindWindow(display, root, XInternAtom(display, "_NET_WM_PID", 0), Environment.ProcessId, 0);
        if (window == 0)
        {
            Forget(display);
            reason = "the game's window is not on the X display";
            return null;
        }
        // Raw presses only: the releases say nothing the game needs, and motion would flood the queue.
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, root, &mask, 1) != 0)
        {
            Forget(display);
            reason = "the X server refused the raw button events";
            return null;
        }
        _ = XFlush(display);
        reason = null;
        return new X11Clicks(display, root, window, opcode);
    }

    public ClickReading Read()
    {
        var onWindow = 0;
        var anywhere = 0;
        var position = Vector2.Zero;
        var buffer = stackalloc long[EventLongs];
        // XPending reads what has arrived without waiting for more.
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, buffer);
            var type = *(int*)buffer;
            if (type == MappingNotify && ((XMappingEvent*)buffer)->Request == MappingPointer)
            {
                // A left-handed player swapped the buttons: raw events carry the buttons as pressed.
                ReadButtonMap();
                continue;
            }
            var cookie = (XGenericEventCookie*)buffer;
            if (type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }
            if (cookie->EventType == XIRawButtonPress && Primary(((XIRawEvent*)cookie->Data)->Detail))
            {
                anywhere++;
                if (PointerOnWindow(out var at))
                {
                    onWindow++;
                    position = at;
                }
            }
            XFreeEventData(_display, cookie);
        }
        return new ClickReading(onWindow, anywhere, position);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            Forget(_display);
        }
    }

    private bool Primary(int button) => button > 0 && button <= _mapped ? _buttonMap[button - 1] == 1 : button == 1;

    private void ReadButtonMap()
    {
        fixed (byte* map = _buttonMap)
        {
            _mapped = XGetPointerMapping(_display, map, _buttonMap.Length);
        }
    }

    /// <summary>
    /// Walks down from the root through the windows under the pointer, each the top one at that spot:
    /// the game's window is hit when it is on the way (beneath a window manager's frame, perhaps), not
    /// when another window covers that spot or the pointer is elsewhere.
    /// </summary>
    private bool PointerOnWindow(out Vector2 position)
    {
        position = default;
        var window = _root;
        for (var depth = 0; depth < MaxDepth; depth++)
        {
            nint root, child;
            int rootX, rootY, x, y;
            uint buttons;
            // False when the pointer is on another screen, or the window went away meanwhile.
            if (XQueryPointer(_display, window, &root, &child, &rootX, &rootY, &x, &y, &buttons) == 0)
            {
                return false;
            }
            if (window == _window)
            {
                position = new Vector2(x, y);
                return true;
            }
            if (child == 0)
            {
                return false;
            }
            window = child;
        }
        return false;
    }

    /// <summary>The window whose _NET_WM_PID is this process's, found through the window tree (under frames too).</summary>
    private static nint FindWindow(nint display, nint window, nint pidAtom, int pid, int depth)
    {
        nint type;
        int format;
        nuint items, after;
        byte* value;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XACardinal, &type, &format, &items, &after, &value) == 0 && value is not null)
        {
            var owner = items > 0 && format == 32 ? (long)*(nuint*)value : -1;
            _ = XFree(value);
            if (owner == pid)
            {
                return window;
            }
        }
        if (depth >= 3)
        {
            return 0;
        }
        nint root, parent;
        nint* children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0)
        {
            return 0;
        }
        nint found = 0;
        for (var i = 0; i < count && found == 0; i++)
        {
            found = FindWindow(display, children[i], pidAtom, pid, depth + 1);
        }
        if (children is not null)
        {
            _ = XFree(children);
        }
        return found;
    }

    /// <summary>
    /// Xlib's own answer to an error ends the process. A window gone between two questions (the
    /// pointer's path changes under it) is no reason to end the game, so errors on this connection
    /// are let pass; every other connection's go to the handler that was there before, as ever.
    /// </summary>
    private static void InstallErrorHandler(nint display)
    {
        s_ownDisplay = display;
        if (Interlocked.Exchange(ref s_handlerInstalled, 1) == 0)
        {
            s_previousHandler = XSetErrorHandler(&OnError);
        }
    }

    private static void Forget(nint display)
    {
        if (s_ownDisplay == display)
        {
            s_ownDisplay = 0;
        }
        _ = XCloseDisplay(display);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        if (display == s_ownDisplay && display != 0)
        {
            return 0;
        }
        return s_previousHandler is null ? 0 : s_previousHandler(display, error);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XMappingEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nint Window;
        public int Request;
        public int FirstKeycode;
        public int Count;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, long* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(nint display, nint window, nint* root, nint* child, int* rootX, int* rootY, int* x, int* y, uint* buttons);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, nint* root, nint* parent, nint** children, uint* count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type, nint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** value);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, int* major, int* minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
