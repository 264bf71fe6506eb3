using System.Diagnostics;
using System.Numerics;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using Xunit.Abstractions;

namespace FuseParty.Tests.Window;

/// <summary>
/// Two people at one keyboard in the real window: PARTY on the menu, each joins with a key of their
/// own, no computer players, START, and both keep tapping their keys until the bomb goes off. Only the
/// holder's own key throws, so every throw in the trace must carry the thrower's seat, and the match
/// must end on the party result screen. Every step waits for the trace line that proves it.
/// </summary>
public sealed class PartyWindowTests : IDisposable
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The keysyms of the first two party keys, Left Shift and C.</summary>
    private static readonly string[] Keys = { "Shift_L", "c" };

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-party-" + Guid.NewGuid().ToString("N"));

    public PartyWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXdotool: true)]
    public void TwoPlayersJoinWithTheirKeysPlayAMatchAndSeeTheResult()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var data = Path.Combine(_folder, "data");
        var tracePath = Path.Combine(_folder, "trace.jsonl");
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--seed", "11", "--data-dir", data, "--trace", tracePath], display: screen.Name);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        var trace = new ProgramTrace(tracePath);

        trace.WaitFor(e => e.Is("screen", "MAINMENU"));
        // Read after the menu is up: by then the window has taken the size that fits the screen.
        var (width, height) = XdoTool.WindowSize(window);
        var layout = Layout.For(new Vector2(width, height));
        _output.WriteLine($"window {layout.Size.X}x{layout.Size.Y}");

        Click(window, layout.Party);
        trace.WaitFor(e => e.Is("screen", "LOBBY"));
        // The lobby starts at three computer players; once at none the button does nothing more.
        for (var i = 0; i < 5; i++)
        {
            Click(window, layout.AiLess);
        }
        for (var seat = 0; seat < Keys.Length; seat++)
        {
            // A key can fall between two polls of a slow frame; the lobby writes its line within a frame
            // of seeing it, so after a few quiet seconds the press was lost and is made again.
            var count = seat + 1;
            Func<TraceEvent, bool> joined = e => e.Is("seat") && e.Text("what") == "joined" && e.Json.GetProperty("seats").GetInt32() == count;
            for (var attempt = 0; attempt < 3 && !trace.Has(joined); attempt++)
            {
                XdoTool.HoldKeyAt(window, "20", "20", Keys[seat]);
                trace.TryWaitFor(joined, TimeSpan.FromSeconds(4));
            }
            trace.WaitFor(joined);
            Assert.False(trace.Has(e => e.Is("seat") && e.Text("what") != "joined"), "a second press of a key freed its seat:\n" + trace.Text());
        }

        Click(window, layout.Start);
        var stage = trace.WaitFor(e => e.Is("stage"));
        Assert.Equal(2, stage.Json.GetProperty("players").GetInt32());
        Assert.Equal(0, stage.Json.GetProperty("ai").GetInt32());
        var seats = stage.Json.GetProperty("seats").EnumerateArray().Select(s => s.GetInt32()).ToArray();
        Assert.Equal(new[] { 0, 1 }, seats.Order().ToArray());
        trace.WaitFor(e => e.Is("play") && e.Flag("on"));

        // Both press about twice a second; the fuse ends the match within seconds whoever throws.
        var clock = Stopwatch.StartNew();
        while (!trace.Has(e => e.Is("party")))
        {
            Assert.True(clock.Elapsed < StepTimeout, "the match did not end:\n" + trace.Text());
            Assert.False(game.HasExited, "the game closed during the match");
            XdoTool.Command(window, "mousemove", "--window", window.Id, "20", "20", "keydown", Keys[0], "keydown", Keys[1], "sleep", "0.06", "keyup", Keys[0], "keyup", Keys[1]);
            Thread.Sleep(450);
        }

        var result = trace.WaitFor(e => e.Is("party"));
        trace.WaitFor(e => e.Is("screen", "PARTYRESULT"));
        var throws = trace.All(e => e.Is("throw"));
        _output.WriteLine($"{throws.Count} throws; result {result.Json}");
        Assert.NotEmpty(throws);
        foreach (var t in throws)
        {
            // Nobody else stands in the ring, so every throw is a player's, marked with the thrower's seat.
            Assert.True(t.Flag("human"), $"a throw not made by a player: {t.Json}");
            Assert.Equal(seats[t.Json.GetProperty("from").GetInt32()], t.Json.GetProperty("player").GetInt32());
        }
        var knockedOut = trace.All(e => e.Is("explode") && e.Flag("out"));
        var loser = Assert.Single(knockedOut).Json.GetProperty("player").GetInt32();
        Assert.Equal(new[] { loser }, result.Json.GetProperty("out").EnumerateArray().Select(s => s.GetInt32()).ToArray());
        Assert.Equal(1 - loser, result.Json.GetProperty("winner").GetInt32());
        Assert.False(game.HasExited, "the game closed on the result screen");
    }

    /// <summary>Clicks, then lets a few frames pass, so the next press is not read as the same held button.</summary>
    private static void Click(XWindow window, Vector2 at)
    {
        XdoTool.Click(window, (int)at.X, (int)at.Y);
        Thread.Sleep(250);
    }

    /// <summary>Where the menu's and the lobby's buttons lie in a window of this size: the same layout, run headless.</summary>
    private sealed record Layout(Vector2 Size, Vector2 Party, Vector2 AiLess, Vector2 Start)
    {
        public static Layout For(Vector2 size)
        {
            using var f = new ScreenFixture();
            f.Canvas.WindowSize = size;
            f.RunToMenu();
            var party = f.Canvas.ButtonCenter(f.Menu.party!);
            f.Press(f.Menu.party!);
            var lobby = f.Ui.uiLobby!;
            return new Layout(size, party, f.Canvas.ButtonCenter(lobby.aiLess!), f.Canvas.ButtonCenter(lobby.start!));
        }
    }
}
