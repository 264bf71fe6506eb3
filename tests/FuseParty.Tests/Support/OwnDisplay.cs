using System.Diagnostics;
using FuseParty.Devices;

namespace FuseParty.Tests.Support;

/// <summary>
/// A virtual X server of one test's own. With no window manager every game window opens at the same
/// spot of a screen, and a key or a click goes to the top window under the pointer: on the screen the
/// tests share, a press meant for one test's game reached another's (an Escape opened the other
/// game's quit question), and the pointer one test moved changed what another's window showed. So a
/// test that drives its window does it on a screen where no other window is.
/// </summary>
internal sealed class OwnDisplay : IDisposable
{
    /// <summary>The size of every such screen: the size of the screen the tests share on CI.</summary>
    public const int Width = 1280;
    public const int Height = 2000;

    private readonly Process _server;

    private OwnDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    /// <summary>What this machine lacks for a display of a test's own, or null.</summary>
    public static string? Missing() => ProgramPath.Find("Xvfb") is null ? "Xvfb is not installed (package xvfb)." : null;

    /// <summary>
    /// Starts a server the size of the shared one and waits until it takes connections. The server
    /// picks a free display number itself and writes it on its output once it listens, so two tests
    /// starting at once never race for one number.
    /// </summary>
    public static OwnDisplay Start() => Start(Width, Height);

    /// <summary>As <see cref="Start()"/>, with a screen of another size: a wide monitor, for the landscape layout.</summary>
    public static OwnDisplay Start(int width, int height)
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(arg);
        }
        var server = Process.Start(info)!;
        // Its complaints about missing fonts and keymaps would fill the pipe and stall it.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb did not say which display it opened (it said '{(line.IsCompletedSuccessfully ? line.Result : "nothing")}').");
        }
        return new OwnDisplay(server, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        server.Dispose();
    }
}

/// <summary>A window found on a display: xdotool is told both, as window ids repeat from one server to another.</summary>
internal sealed record XWindow(string Display, string Id)
{
    public override string ToString() => $"{Id} on {Display}";
}
