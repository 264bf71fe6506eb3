using System.Diagnostics;
using System.Numerics;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using Xunit.Abstractions;

namespace FuseParty.Tests.Window;

/// <summary>
/// Typing in the real window: the options' port field is clicked, emptied with Backspace and typed
/// into key by key, and Escape closes the options, which keeps the port in options.json. The
/// characters come from the window's own typed-character queue, as a player's keyboard gives them.
/// </summary>
public sealed class TypingWindowTests : IDisposable
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-typing-" + Guid.NewGuid().ToString("N"));

    public TypingWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXdotool: true)]
    public void APortTypedIntoTheOptionsFieldIsKeptInTheOptionsFile()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var data = Path.Combine(_folder, "data");
        var tracePath = Path.Combine(_folder, "trace.jsonl");
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--seed", "5", "--data-dir", data, "--trace", tracePath], display: screen.Name);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        var trace = new ProgramTrace(tracePath);

        trace.WaitFor(e => e.Is("screen", "MAINMENU"));
        var (width, height) = XdoTool.WindowSize(window);
        var (cog, port) = Layout(new Vector2(width, height));
        _output.WriteLine($"window {width}x{height}, cog {cog}, port field {port}");

        XdoTool.Click(window, (int)cog.X, (int)cog.Y);
        trace.WaitFor(e => e.Is("screen", "OPTIONS"));
        Thread.Sleep(300);
        XdoTool.Click(window, (int)port.X, (int)port.Y);
        Thread.Sleep(300);
        // The pointer stays on the field: keys go to the window under it.
        for (var i = 0; i < 6; i++)
        {
            XdoTool.Command(window, "keydown", "BackSpace", "sleep", "0.05", "keyup", "BackSpace");
            Thread.Sleep(120);
        }
        XdoTool.Command(window, "type", "--delay", "120", "28123");
        Thread.Sleep(400);
        XdoTool.Command(window, "keydown", "Escape", "sleep", "0.08", "keyup", "Escape");

        var options = Path.Combine(data, "options.json");
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(options) && File.ReadAllText(options).Contains("28123", StringComparison.Ordinal)))
        {
            Assert.True(clock.Elapsed < StepTimeout, "the typed port never reached options.json: "
                + (File.Exists(options) ? File.ReadAllText(options) : "(no file)") + "\n" + trace.Text());
            Assert.False(game.HasExited, "the game closed");
            Thread.Sleep(100);
        }
        Assert.Contains("\"onlinePort\"", File.ReadAllText(options), StringComparison.Ordinal);
    }

    /// <summary>Where the menu's cog and the options' port field lie in a window of this size: the same layout, run headless.</summary>
    private static (Vector2 Cog, Vector2 Port) Layout(Vector2 size)
    {
        using var f = new ScreenFixture();
        f.Canvas.WindowSize = size;
        f.RunToMenu();
        var cog = f.Canvas.ButtonCenter(f.Menu.options!);
        f.Press(f.Menu.options!);
        return (cog, f.Canvas.ButtonCenter(f.Ui.uiOptions!.port!.SceneObject.GetComponent<UiButton>()!));
    }
}
