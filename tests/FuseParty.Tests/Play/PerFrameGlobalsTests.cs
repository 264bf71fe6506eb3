using FuseParty.Game.UI;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Scene;
using FuseParty.Tests.Online;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>
/// Play reaches its partners through what it was handed, never through a process-wide door: in the
/// counting build, no frame from the end of the countdown to the result screen reads <c>Scene.Main</c>
/// or any part's <c>Instance</c> (throws, fuse warnings, explosions, the rounds' hand-outs, the result).
/// </summary>
public class PerFrameGlobalsTests
{
    /// <summary>A development build logs more in play (the human's catcher draws), still without looking a scene up.</summary>
    [CountingBuildTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStagePlayedAloneReadsNoGlobalInAnyFrame(bool development)
    {
        using var f = new GameFixture(seed: 2, development: development);
        f.RunStartup();
        f.StartStage(1);
        var result = UIManager.Instance!.UIResult!;

        // The player taps every seventh frame, so bombs are thrown on as well as left to burn.
        var (played, reading) = PlayToResult(f.Host, result, frame => frame % 7 == 0 ? f.Host.InjectPointerPress : null);

        Assert.True(played > 100, $"the stage ended after {played} frames");
        Assert.True(reading.Count == 0, "frames that read a global (frame: reads): " + string.Join(", ", reading));
    }

    [CountingBuildFact]
    public void APartyOfFourReadsNoGlobalInAnyFrame()
    {
        using var p = new PartyFixture(seed: 3);
        p.StartParty(players: 4, ai: 2, wins: 2);
        p.RunToPlay();
        var host = p.Screens.Host;

        var (played, reading) = PlayToResult(host, p.Result.SceneObject, frame => () => host.InjectKey(PartyFixture.SeatKeys[frame % 4]));

        Assert.True(played > 100, $"the match ended after {played} frames");
        Assert.True(reading.Count == 0, "frames that read a global (frame: reads): " + string.Join(", ", reading));
    }

    [CountingBuildFact]
    public void AnOnlineMatchReadsNoGlobalInAnyTurn()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 2], ai: 2, wins: 2);
        m.Start();
        m.RunUntil(() => m.Machines[0].Screens.Game.isGameplay, 600, "play on the host");
        var before = m.GameReads;

        m.RunToResults();

        // The network's poll, the lockstep gate and every machine's frames, the driver's own presses left out.
        Assert.Equal(0, m.GameReads - before);
    }

    public static TheoryData<string> Screens => new() { "main menu", "stage select", "options", "controls", "lobby", "join", "pause", "tutorial", "leave" };

    /// <summary>The screens' own ticks, and the frames under them, read no global either while a screen stays up.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void AScreenLeftUpReadsNoGlobalInAnyFrame(string screen)
    {
        using var p = new PartyFixture(seed: 6);
        var f = p.Screens;
        var ui = f.Ui;
        var shown = screen switch
        {
            "main menu" => ui.UIMainmenu,
            "stage select" => Open(() => ui.SetUIState(UISTATE.STAGESELECT), ui.UIStage),
            "options" => Open(() => ui.SetUIState(UISTATE.OPTIONS), ui.UIOptions),
            "controls" => Open(() => { ui.SetUIState(UISTATE.OPTIONS); f.Press(ui.uiOptions!.controls!); }, ui.UIControls),
            "lobby" => Open(() => { p.OpenLobby(); p.PressKeys(0, 1); }, ui.UILobby),
            "join" => Open(() => { p.OpenLobby(); f.Press(p.Lobby.joinOnline!); }, ui.UIJoin),
            "pause" => Open(() => { f.Stage.LoadStage(1); ui.SetUIState(UISTATE.PAUSE); }, ui.UIPause),
            "tutorial" => Open(() => f.Stage.LoadStage(1), ui.UITutorial),
            _ => Open(f.Back, ui.UILeave),
        };
        f.Host.StepFrame();
        var before = GlobalReads.OnThisThread;

        f.Host.StepFrames(60);

        Assert.Equal(0, GlobalReads.OnThisThread - before);
        Assert.True(ScreenFixture.Shown(shown), screen + " stayed up");
    }

    private static SceneObject? Open(Action open, SceneObject? screen)
    {
        open();
        return screen;
    }

    /// <summary>Steps frames until <paramref name="result"/> shows; the frames played and those that read a global, with their reads.</summary>
    private static (int Played, List<string> Reading) PlayToResult(HeadlessHost host, SceneObject result, Func<int, Action?> press)
    {
        var reading = new List<string>();
        var frame = 0;
        for (; frame < 20_000 && !result.ActiveInHierarchy; frame++)
        {
            press(frame)?.Invoke();
            var before = GlobalReads.OnThisThread;
            host.StepFrame();
            var reads = GlobalReads.OnThisThread - before;
            if (reads > 0)
            {
                reading.Add(frame + ": " + reads);
            }
        }
        Assert.True(result.ActiveInHierarchy, $"no result after {frame} frames");
        return (frame, reading);
    }
}
