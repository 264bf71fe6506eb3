using System.Diagnostics;
using System.Globalization;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// A desktop-shaped window (1280 x 720, wider than the game's portrait column): the pause screen's
/// dimming reaches the window's edges, not only the column in the middle.
/// </summary>
public sealed class PauseWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-pause-" + Guid.NewGuid().ToString("N"));
    private string[] _pointer = ["640", "10"];

    public PauseWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Its own screen (1280 x 2000) always takes this shape, whatever the size of the shared one.
    [WindowFact(needsXdotool: true)]
    public void ThePauseScreenDarkensTheWindowsLeftEdge()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var data = Path.Combine(_folder, "data");
        var tracePath = Path.Combine(_folder, "trace.jsonl");
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--dev", "--seed", "7", "--data-dir", data, "--trace", tracePath], display: screen.Name);
        var trace = new ProgramTrace(tracePath);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        trace.WaitFor(e => e.Is("screen", "MAINMENU"));
        XdoTool.Resize(window, Width, Height);
        var clock = Stopwatch.StartNew();
        while (XdoTool.WindowSize(window) != (Width, Height) && clock.Elapsed < StepTimeout)
        {
            Thread.Sleep(50);
        }
        Assert.Equal((Width, Height), XdoTool.WindowSize(window));
        // The top edge's middle is sky, clear of every button; keys follow the pointer.
        _pointer = [(Width / 2).ToString(CultureInfo.InvariantCulture), "10"];

        Hold(window, "Return");
        trace.WaitFor(e => e.Is("stage"));
        Hold(window, "space");
        var playOn = trace.WaitFor(e => e.Is("play") && e.Flag("on"));
        var shots = Path.Combine(data, "screenshots");
        var playing = Shot(window, shots, 1);
        Assert.Equal((Width, Height), (playing.Width, playing.Height));

        Hold(window, "Escape");
        trace.WaitFor(e => e.Is("screen", "PAUSE") && e.Frame >= playOn.Frame);
        Thread.Sleep(300);
        var paused = Shot(window, shots, 2);

        // Mid-height at the very left: the arena in play, the dimming layer over it when paused.
        var before = Brightness(playing[2, Height / 2]);
        var after = Brightness(paused[2, Height / 2]);
        Assert.True(after < before * 0.75, $"the left edge stays at {after:F0} (it was {before:F0} in play)");
    }

    private static double Brightness(uint rgba) =>
        (((rgba >> 24) & 0xFF) * 0.3) + (((rgba >> 16) & 0xFF) * 0.59) + (((rgba >> 8) & 0xFF) * 0.11);

    private void Hold(XWindow window, string key) => XdoTool.HoldKeyAt(window, _pointer[0], _pointer[1], key);

    private Picture Shot(XWindow window, string folder, int n) =>
        XdoTool.WaitForPicture(folder, n, StepTimeout, () => Hold(window, "F9"));
}
