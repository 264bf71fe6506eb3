using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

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

    [ScreenAtLeastFact(Width, Height)]
    public void ThePauseScreenDarkensTheWindowsLeftEdge()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var data = Path.Combine(_folder, "data");
        var trace = Path.Combine(_folder, "trace.jsonl");
        using var game = ProgramRunner.Start(["--dev", "--seed", "7", "--data-dir", data, "--trace", trace]);
        var window = XdoTool.WaitForWindow(game.ProcessId);
        WaitFor(trace, e => Is(e, "screen", "MAINMENU"));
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
        WaitFor(trace, e => Is(e, "stage"));
        Hold(window, "space");
        var playOn = WaitFor(trace, e => Is(e, "play") && e.GetProperty("on").GetBoolean());
        var shots = Path.Combine(data, "screenshots");
        var playing = Shot(window, shots, 1);
        Assert.Equal((Width, Height), (playing.Width, playing.Height));

        Hold(window, "Escape");
        WaitFor(trace, e => Is(e, "screen", "PAUSE") && e.GetProperty("frame").GetInt64() >= playOn.GetProperty("frame").GetInt64());
        Thread.Sleep(300);
        var paused = Shot(window, shots, 2);

        // Mid-height at the very left: the arena in play, the dimming layer over it when paused.
        var before = Brightness(playing[2, Height / 2]);
        var after = Brightness(paused[2, Height / 2]);
        Assert.True(after < before * 0.75, $"the left edge stays at {after:F0} (it was {before:F0} in play)");
    }

    private static double Brightness(uint rgba) =>
        (((rgba >> 24) & 0xFF) * 0.3) + (((rgba >> 16) & 0xFF) * 0.59) + (((rgba >> 8) & 0xFF) * 0.11);

    private void Hold(string window, string key)
    {
        Xdo("mousemove", "--window", window, _pointer[0], _pointer[1], "keydown", key, "sleep", "0.06", "keyup", key);
        Thread.Sleep(150);
    }

    /// <summary>Presses F9 (the development build's picture key) until picture number <paramref name="n"/> is written.</summary>
    private Picture Shot(string window, string folder, int n)
    {
        var file = Path.Combine(folder, $"shot-{n:D3}.png");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StepTimeout)
        {
            if (!File.Exists(file))
            {
                Hold(window, "F9");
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

    private static void Xdo(params string[] args)
    {
        var info = new ProcessStartInfo(XdoTool.Find() ?? "xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        using var process = Process.Start(info)!;
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(15)), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool failed: {process.StandardError.ReadToEnd()}");
    }

    private static bool Is(JsonElement e, string ev, string? state = null) =>
        e.GetProperty("ev").GetString() == ev && (state is null || (e.TryGetProperty("state", out var s) && s.GetString() == state));

    private static JsonElement WaitFor(string path, Func<JsonElement, bool> match)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StepTimeout)
        {
            if (File.Exists(path))
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                while (reader.ReadLine() is { } line)
                {
                    JsonElement e;
                    try
                    {
                        e = JsonDocument.Parse(line).RootElement.Clone();
                    }
                    catch (JsonException)
                    {
                        // A half-written last line waits for the next read.
                        break;
                    }
                    if (match(e))
                    {
                        return e;
                    }
                }
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The trace did not show the awaited event within {StepTimeout.TotalSeconds} s.");
    }
}

/// <summary>
/// A window test that needs an X screen of at least this size: on a smaller one it is skipped with
/// the reason (on CI too, whose screen is large enough), since the window could not take the shape.
/// </summary>
public sealed class ScreenAtLeastFactAttribute : FactAttribute
{
    public ScreenAtLeastFactAttribute(int width, int height)
    {
        var missing = WindowEnvironment.Missing(needsXdotool: true);
        if (missing is not null)
        {
            if (!WindowEnvironment.OnCi)
            {
                Skip = missing;
            }
            return;
        }
        if (XdoTool.DisplaySize() is { } screen && (screen.Width < width || screen.Height < height))
        {
            Skip = $"The X screen is {screen.Width} x {screen.Height}, smaller than the {width} x {height} window this test needs.";
        }
    }
}
