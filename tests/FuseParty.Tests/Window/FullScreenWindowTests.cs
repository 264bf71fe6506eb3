using System.Buffers.Binary;
using System.Text.Json;
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>
/// Full screen and the kept window place in the real window: F11 and Alt+Enter switch, the choice and
/// the windowed place come back at the next start, a place on no screen is brought back onto one, and
/// a window made too small grows back to its minimum.
/// </summary>
[Collection(SharedScreen.Name)]
public sealed class FullScreenWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-fullscreen-" + Guid.NewGuid().ToString("N"));

    public FullScreenWindowTests() => Directory.CreateDirectory(_folder);

    private string Data => Path.Combine(_folder, "data");
    private string SettingsPath => Path.Combine(Data, WindowSettings.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXdotool: true)]
    public void F11GoesFullScreenTheNextStartComesBackSoAndAltEnterLeavesIt()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var (screenWidth, screenHeight) = (OwnDisplay.Width, OwnDisplay.Height);

        var (first, firstOpened) = RunAndPress("first", "F11");
        Assert.True(firstOpened.Width < screenWidth, "the first start is already full screen");
        Assert.Equal((screenWidth, screenHeight), first);
        var kept = ReadSettings();
        Assert.True(kept.FullScreen);
        // The windowed place is what is kept, so leaving full screen goes back to it.
        Assert.Equal(firstOpened, (kept.Width, kept.Height));

        var (second, secondOpened) = RunAndPress("second", "alt+Return");
        Assert.Equal((screenWidth, screenHeight), secondOpened);
        Assert.Equal(firstOpened, second);
        Assert.False(ReadSettings().FullScreen);
        Assert.Equal((kept.X, kept.Y), (ReadSettings().X, ReadSettings().Y));
    }

    [WindowFact]
    public void TheKeptPlaceAndSizeAreRestored()
    {
        WindowEnvironment.Require();
        // Fits any test display of 800 x 600 or more as it stands.
        var height = Math.Min(700, DisplaySize().Height);
        WriteSettings(new WindowSettings(60, 0, 400, height, false));

        Assert.Equal((400, height), Run("restored", frames: 20));

        Assert.Equal(new WindowSettings(60, 0, 400, height, false), ReadSettings());
    }

    [WindowFact]
    public void APlaceOnNoScreenIsBroughtBackOntoOne()
    {
        WindowEnvironment.Require();
        var (screenWidth, screenHeight) = DisplaySize();
        WriteSettings(new WindowSettings(screenWidth + 3000, -5000, 500, 800, false));

        Run("moved", frames: 20);

        var kept = ReadSettings();
        Assert.InRange(kept.X, 0, screenWidth - kept.Width);
        Assert.InRange(kept.Y, 0, screenHeight - kept.Height);
    }

    [WindowFact(needsXdotool: true)]
    public void AWindowMadeTooSmallGrowsBackToItsMinimum()
    {
        WindowEnvironment.Require(needsXdotool: true);
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--frames", "150", "--data-dir", Data, "--screenshot", Path.Combine(_folder, "small.png")], display: screen.Name);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);

        XdoTool.Resize(window, 200, 200);

        var run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var (width, height) = PngSize(Path.Combine(_folder, "small.png"));
        var (screenWidth, screenHeight) = DisplaySize(screen.Name);
        Assert.True(
            // The window cannot be made smaller than 360 x 640 (where the screen has room for it).
            width >= Math.Min(360, screenWidth) && height >= Math.Min(640, screenHeight),
            $"the window stayed {width}x{height}");
    }

    /// <summary>Runs to the main menu, presses the keys, and returns the size of the last frame and the window's size before the keys.</summary>
    private ((int Width, int Height) Last, (int Width, int Height) Opened) RunAndPress(string name, string keys)
    {
        var trace = Path.Combine(_folder, name + ".jsonl");
        var shot = Path.Combine(_folder, name + ".png");
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--frames", "260", "--data-dir", Data, "--trace", trace, "--screenshot", shot], display: screen.Name);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        // A key pressed during the first slow loading frames can be missed: wait for the menu.
        Assert.True(new ProgramTrace(trace).TryWaitFor(e => e.Is("screen", "MAINMENU"), TimeSpan.FromSeconds(30)) is not null, "the main menu did not come within 30 s");
        var opened = XdoTool.WindowSize(window);
        XdoTool.HoldKeyAt(window, "100", "100", keys);
        var run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        return (PngSize(shot), opened);
    }

    private (int Width, int Height) Run(string name, int frames)
    {
        var shot = Path.Combine(_folder, name + ".png");
        var run = ProgramRunner.Run(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Data, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        return PngSize(shot);
    }

    private void WriteSettings(WindowSettings settings)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(SettingsPath, JsonSerializer.Serialize(settings));
    }

    private WindowSettings ReadSettings() => JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(SettingsPath))!;

    /// <summary>Width and height from a PNG's header, which is all these tests need of the picture.</summary>
    private static (int Width, int Height) PngSize(string path)
    {
        var header = File.ReadAllBytes(path).AsSpan(16, 8);
        return (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header[4..]));
    }

    /// <summary>The size of a screen; with no name, the one the tests share, where the tests that only watch their window run.</summary>
    private static (int Width, int Height) DisplaySize(string? display = null) =>
        XdoTool.DisplaySize(display ?? Environment.GetEnvironmentVariable("DISPLAY") ?? "") ?? throw new InvalidOperationException("xdotool cannot tell the screen's size");
}
