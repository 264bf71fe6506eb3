using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using Xunit.Abstractions;

namespace FuseParty.Tests.Window;

/// <summary>
/// A stage started and played from the keyboard in the real window: the focus mark shows on the menu,
/// Enter starts, Space goes through the tutorial and throws. Keys are held down for a moment, as
/// hands do, and every step waits for the trace line that proves the game saw it.
/// </summary>
public sealed class KeyboardWindowTests : IDisposable
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Where the pointer waits while keys are pressed: one spot, so it never moves and the focus mark stays.</summary>
    private string[] _pointer = ["20", "20"];

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXdotool: true)]
    public void EnterStartsAStageAndSpaceThrows()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var data = Path.Combine(_folder, "data");
        var tracePath = Path.Combine(_folder, "trace.jsonl");
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--dev", "--seed", "7", "--data-dir", data, "--trace", tracePath], display: screen.Name);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        var shots = Path.Combine(data, "screenshots");

        WaitFor(tracePath, e => Is(e, "screen", "MAINMENU"));
        // Keys reach the window only under the pointer. The top edge's middle is sky at any window
        // size; the top-left corner lies on the sign-in button once a small screen shrinks the window.
        var (width, height) = XdoTool.WindowSize(window);
        _pointer = [(width / 2).ToString(CultureInfo.InvariantCulture), Math.Max(height / 50, 2).ToString(CultureInfo.InvariantCulture)];
        XdoTool.PointAt(window, _pointer[0], _pointer[1]);
        Thread.Sleep(200);
        var unmarked = Shot(window, shots, 1);
        var start = StartButtonRect(unmarked.Width, unmarked.Height);
        Assert.Equal(0, GoldAround(unmarked, start));

        Hold(window, "Down");
        var marked = Shot(window, shots, 2);
        var gold = GoldAround(marked, start);
        _output.WriteLine($"gold pixels beside the start button: {gold}");
        Assert.True(gold >= 8, "no focus mark around the start button after a key");

        Hold(window, "Return");
        WaitFor(tracePath, e => Is(e, "stage"));

        Hold(window, "space");
        var playOn = WaitFor(tracePath, e => Is(e, "play") && e.TryGetProperty("on", out var on) && on.GetBoolean());
        var frame = playOn.GetProperty("frame").GetInt64();
        var arrived = WaitFor(tracePath, e => Is(e, "arrive") && e.GetProperty("to").GetInt32() == 0 && e.GetProperty("frame").GetInt64() >= frame);

        Hold(window, "space");
        var thrown = WaitFor(tracePath, e => Is(e, "throw") && e.GetProperty("human").GetBoolean() && e.GetProperty("frame").GetInt64() >= arrived.GetProperty("frame").GetInt64());
        _output.WriteLine($"the bomb reached the player at frame {arrived.GetProperty("frame")}, thrown at frame {thrown.GetProperty("frame")}");
        Assert.False(game.HasExited, "the game closed");
    }

    /// <summary>Where the start button lies in a window of this size: the same layout, run headless.</summary>
    private static UiPixelRect StartButtonRect(int width, int height)
    {
        using var f = new ScreenFixture();
        f.Canvas.WindowSize = new System.Numerics.Vector2(width, height);
        f.RunToMenu();
        Assert.True(f.Canvas.TryGetWindowRect(f.Menu.start!.SceneObject, out var rect));
        return rect;
    }

    /// <summary>
    /// Gold pixels in five rows just left of the button, across its middle: the mark's gold ring lies
    /// there, wherever the button's breathing has it at that moment.
    /// </summary>
    private static int GoldAround(Picture image, UiPixelRect button)
    {
        var count = 0;
        for (var y = (int)button.Center.Y - 4; y <= (int)button.Center.Y + 4; y += 2)
        {
            for (var x = Math.Max((int)button.X - 30, 0); x < (int)button.X + 4; x++)
            {
                var p = image[x, y];
                var (r, g, b) = ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));
                if (r > 200 && g > 160 && g < 235 && b < 110)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private Picture Shot(XWindow window, string folder, int n) =>
        XdoTool.WaitForPicture(folder, n, StepTimeout, () => Hold(window, "F9"));

    private void Hold(XWindow window, string key) => XdoTool.HoldKeyAt(window, _pointer[0], _pointer[1], key);

    private static bool Is(JsonElement e, string ev, string? state = null) =>
        e.GetProperty("ev").GetString() == ev && (state is null || (e.TryGetProperty("state", out var s) && s.GetString() == state));

    private static JsonElement WaitFor(string path, Func<JsonElement, bool> match)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StepTimeout)
        {
            foreach (var e in Read(path))
            {
                if (match(e))
                {
                    return e;
                }
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The trace did not show the awaited event within {StepTimeout.TotalSeconds} s:\n{(File.Exists(path) ? File.ReadAllText(path) : "(no trace file)")}");
    }

    private static List<JsonElement> Read(string path)
    {
        var events = new List<JsonElement>();
        if (!File.Exists(path))
        {
            return events;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            try
            {
                events.Add(JsonDocument.Parse(line).RootElement.Clone());
            }
            catch (JsonException)
            {
                // A half-written last line waits for the next read.
                break;
            }
        }
        return events;
    }
}
