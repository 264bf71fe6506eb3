using System.Diagnostics;
using FuseParty.Devices;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// Drives the game window through xdotool. A press is held for 150 ms, as a player's is: a plain
/// click, down and up between two polls, is seen only through the X server's button events, which
/// ShortClickWindowTests checks on its own.
/// </summary>
internal static class XdoTool
{
    /// <summary>The xdotool executable on PATH, or null.</summary>
    public static string? Find() => ProgramPath.Find("xdotool");

    /// <summary>
    /// Waits for the window of process <paramref name="processId"/> titled exactly <paramref name="title"/>
    /// on <paramref name="display"/> and returns it. A minute: on a machine busy with other builds,
    /// starting the runtime and the game once took longer than 30 s.
    /// </summary>
    public static XWindow WaitForWindow(OwnDisplay display, int processId, string title = "FuseParty", int timeoutSeconds = 60)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(timeoutSeconds))
        {
            // Without --all a search matches a window of that process or of that title: another
            // game's window would do.
            var (code, output) = Run(display.Name, "search", "--all", "--pid", processId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", $"^{title}$");
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && first is not null)
            {
                return new XWindow(display.Name, first);
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No window titled '{title}' appeared on {display.Name} within {timeoutSeconds} s.");
    }

    /// <summary>Presses and releases the left button at a point of the window, in window pixels.</summary>
    public static void Click(XWindow window, int x, int y) =>
        Command(window, "mousemove", "--window", window.Id, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    /// <summary>The window's inner size in pixels, as the X server has it.</summary>
    public static (int Width, int Height) WindowSize(XWindow window)
    {
        var output = Command(window, "getwindowgeometry", "--shell", window.Id);
        int Value(string name) => int.Parse(
            output.Split('\n', StringSplitOptions.TrimEntries).First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..],
            System.Globalization.CultureInfo.InvariantCulture);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>Sets the window's inner size; with no window manager the X server grants it as asked.</summary>
    public static void Resize(XWindow window, int width, int height) =>
        Command(window, "windowsize", window.Id, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The size of the X screen, or null when xdotool cannot tell.</summary>
    public static (int Width, int Height)? DisplaySize(string display)
    {
        if (Find() is null)
        {
            return null;
        }
        var (code, output) = Run(display, "getdisplaygeometry");
        var parts = output.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        return code == 0 && parts.Length >= 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) ? (w, h) : null;
    }

    /// <summary>
    /// Presses a key (an X keysym name such as "Escape") and holds it for 150 ms: loading frames take
    /// up to 100 ms, a loaded machine's more, and a key that goes down and up within one frame is
    /// never seen. With no window manager the key goes to the window under the pointer, so the
    /// pointer is moved onto the window first.
    /// </summary>
    public static void PressKey(XWindow window, string key) => HoldKey(window, key, 0.15);

    /// <summary>Holds a key down for <paramref name="seconds"/>: a slow frame misses a key that goes down and up between two polls.</summary>
    public static void HoldKey(XWindow window, string key, double seconds) =>
        Command(window, "mousemove", "--window", window.Id, "20", "20", "keydown", key, "sleep", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "keyup", key);

    /// <summary>Moves the pointer to a spot of the window, in window pixels; a pointer already there does not move.</summary>
    public static void PointAt(XWindow window, string x, string y) =>
        Command(window, "mousemove", "--window", window.Id, x, y);

    /// <summary>
    /// Holds a key down for 60 ms with the pointer on one spot (keys follow the pointer; a pointer
    /// that does not move leaves the focus mark where it is), then lets a few game frames pass.
    /// </summary>
    public static void HoldKeyAt(XWindow window, string x, string y, string key)
    {
        Command(window, "mousemove", "--window", window.Id, x, y, "keydown", key, "sleep", "0.06", "keyup", key);
        Thread.Sleep(150);
    }

    /// <summary>
    /// Presses F9 (the development build's picture key) through <paramref name="pressF9"/> until
    /// picture number <paramref name="n"/> is in <paramref name="folder"/>, and reads it.
    /// </summary>
    public static Picture WaitForPicture(string folder, int n, TimeSpan timeout, Action pressF9)
    {
        var file = Path.Combine(folder, $"shot-{n:D3}.png");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (!File.Exists(file))
            {
                pressF9();
            }
            for (var i = 0; i < 20; i++)
            {
                try
                {
                    if (File.Exists(file))
                    {
                        return Picture.Load(file);
                    }
                }
                catch (Exception ex) when (ex is IOException or InvalidOperationException)
                {
                    // Still being written: the reader finds the file cut short.
                }
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException($"No picture {file}.");
    }

    /// <summary>Runs xdotool with <paramref name="args"/> on the window's display and returns what it printed; a failure fails the test.</summary>
    public static string Command(XWindow window, params string[] args)
    {
        var (code, output, error) = RunAgainIfRefused(window.Display, args);
        if (code != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {error}");
        }
        return output;
    }

    private static (int Code, string Output) Run(string display, params string[] args)
    {
        var (code, output, error) = RunAgainIfRefused(display, args);
        return (code, output + error);
    }

    // The virtual screen under load now and then hangs up on a connection made just as another
    // client's closes; xdotool then cannot open the display that is there, so it is asked again.
    private static (int Code, string Output, string Error) RunAgainIfRefused(string display, string[] args)
    {
        var result = RunOnce(display, args);
        for (var retry = 0; retry < 3 && result.Code != 0 && result.Error.Contains("Can't open display", StringComparison.Ordinal); retry++)
        {
            Thread.Sleep(50);
            result = RunOnce(display, args);
        }
        return result;
    }

    private static (int Code, string Output, string Error) RunOnce(string display, string[] args)
    {
        var info = new ProcessStartInfo(Find() ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display;
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(15)))
        {
            process.Kill();
            return (-1, output, "timed out");
        }
        return (process.ExitCode, output, error.GetAwaiter().GetResult());
    }
}
