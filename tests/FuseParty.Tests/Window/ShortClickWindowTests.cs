using System.Globalization;
using System.Numerics;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// Plain clicks in the real window: xdotool's click lets the button go at once, well within one
/// drawn frame, as a touchpad's tap does. Each is made once and never again, so a click the game
/// lost shows as a step it never took.
/// </summary>
public sealed class ShortClickWindowTests : IDisposable
{
    private const int Seed = 3;
    private static readonly TimeSpan Answer = TimeSpan.FromSeconds(10);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-click-" + Guid.NewGuid().ToString("N"));

    public ShortClickWindowTests() => Directory.CreateDirectory(_folder);

    private readonly List<ProgramRunner> _games = new();

    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Dispose();
        }
        Directory.Delete(_folder, recursive: true);
    }

    [WindowFact(needsXdotool: true)]
    public void ClicksLetGoAtOncePressTheStartButtonTapThroughTheTutorialAndPause()
    {
        WindowEnvironment.Require(needsXdotool: true);
        var tracePath = Path.Combine(_folder, "trace.jsonl");
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--dev", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_folder, "data"), "--trace", tracePath], display: screen.Name);
        var window = XdoTool.WaitForWindow(screen, game.ProcessId);
        var trace = new ProgramTrace(tracePath);
        var (w, h) = XdoTool.WindowSize(window);
        var layout = WindowLayout.For(w, h, Seed);
        trace.WaitFor(e => e.Is("screen", "MAINMENU") && e.Has("startup"));
        // The menu's first frames are drawn; a click now is a player's first.
        Thread.Sleep(500);

        ClickOnce(window, layout.Start.Center, trace, e => e.Is("screen", "GAMEPLAY"), "the start button");
        trace.WaitFor(e => e.Is("stage"));
        Thread.Sleep(300);
        ClickOnce(window, layout.FreeSpot, trace, e => e.Is("play") && e.Flag("on"), "the tutorial's tap");
        ClickOnce(window, layout.Pause.Center, trace, e => e.Is("screen", "PAUSE"), "the pause button");
        ClickOnce(window, layout.Resume.Center, trace, e => e.Is("play") && e.Flag("on"), "the resume button", occurrence: 2);
    }

    [WindowFact(needsXdotool: true)]
    public void AClickOnAWindowOverTheGameIsNotTheGames()
    {
        WindowEnvironment.Require(needsXdotool: true);
        using var screen = OwnDisplay.Start();
        var (under, underTrace, _) = StartGame(screen, "under");
        var (over, overTrace, overWindow) = StartGame(screen, "over");
        // Both open at the same spot; the one raised last covers the other.
        XdoTool.Command(overWindow, "windowraise", overWindow.Id);
        underTrace.WaitFor(e => e.Is("screen", "MAINMENU") && e.Has("startup"));
        overTrace.WaitFor(e => e.Is("screen", "MAINMENU") && e.Has("startup"));
        var (w, h) = XdoTool.WindowSize(overWindow);
        Thread.Sleep(500);

        ClickOnce(overWindow, WindowLayout.For(w, h, Seed).Start.Center, overTrace, e => e.Is("screen", "GAMEPLAY"), "the top game's start button");
        // The covered game's own connection saw the press too; a second and a half is many frames to act on it.
        Thread.Sleep(1500);
        Assert.False(underTrace.Has(e => e.Is("screen", "GAMEPLAY")), "the covered game took the click on the window over it");
        Assert.False(under.HasExited || over.HasExited, "a game ended");
    }

    private (ProgramRunner Game, ProgramTrace Trace, XWindow Window) StartGame(OwnDisplay screen, string name)
    {
        var tracePath = Path.Combine(_folder, name + ".jsonl");
        var game = ProgramRunner.Start(["--seed", Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_folder, name), "--trace", tracePath], display: screen.Name);
        _games.Add(game);
        return (game, new ProgramTrace(tracePath), XdoTool.WaitForWindow(screen, game.ProcessId));
    }

    /// <summary>One plain click, and the trace line it must bring within a few seconds.</summary>
    private static void ClickOnce(XWindow window, Vector2 at, ProgramTrace trace, Func<TraceEvent, bool> match, string what, int occurrence = 1)
    {
        XdoTool.Command(window, "mousemove", "--window", window.Id, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture), "click", "1");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (trace.All(match).Count < occurrence)
        {
            Assert.True(clock.Elapsed < Answer, $"A plain click on {what} at {at} was lost:\n{trace.Text()}");
            Thread.Sleep(50);
        }
    }
}
