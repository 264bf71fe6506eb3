using System.Globalization;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>`--replay FILE` in the window: it opens on the replay playing, a key pauses it, and Escape leaves it for the list.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-replaywindow-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXdotool: true)]
    public void TheWindowOpensOnAReplayPausesItAndLeavesIt()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var recorded = Path.Combine(_folder, "recorded");
        var made = ProgramRunner.Run(["--headless", "--autoplay", "--stages", "1", "--seed", "2", "--data-dir", recorded], display: "");
        Assert.True(made.ExitCode == 0, made.StdErr);
        var replay = Assert.Single(Directory.GetFiles(Path.Combine(recorded, "replays"), "*.fpr"));
        var data = Path.Combine(_folder, "data");
        var tracePath = Path.Combine(_folder, "trace.jsonl");

        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--dev", "--replay", replay, "--data-dir", data, "--trace", tracePath], display: screen.Name);
        var trace = new ProgramTrace(tracePath);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        var start = trace.WaitFor(e => e.Is("watch") && e.Text("what") == "start");
        Assert.Equal(1, start.Number("level"));

        // The top edge's middle is sky, clear of the bar; keys follow the pointer.
        Hold(window, "space");
        var pause = trace.WaitFor(e => e.Is("watch") && e.Text("what") == "pause");
        Hold(window, "Escape");
        var leave = trace.WaitFor(e => e.Is("watch") && e.Text("what") == "leave");

        // Paused, the stage stood still: it was left at the frame it was paused at.
        Assert.Equal(pause.Frame, leave.Frame);
        Assert.False(game.HasExited, "the game runs on, on the replay list");
        Assert.False(trace.Has(e => e.Is("screen", "RESULT")), "a replay never comes to the result screen");
    }

    private static void Hold(XWindow window, string key) =>
        XdoTool.HoldKeyAt(window, (270).ToString(CultureInfo.InvariantCulture), "10", key);
}
