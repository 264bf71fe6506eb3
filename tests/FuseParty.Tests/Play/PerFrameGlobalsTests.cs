using FuseParty.Game.UI;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Scene;
using FuseParty.Tests.Online;
using FuseParty.Tests.Party;

namespace FuseParty.Tests.Play;

/// <summary>
/// Play reaches its partners through what it was handed, never through a process-wide door: in the
/// counting build, no frame from the end of the countdown to the result screen reads <c>Scene.Main</c>
/// or any part's <c>Instance</c> (throws, fuse warnings, explosions, the rounds' hand-outs, the result).
/// </summary>
public class PerFrameGlobalsTests
{
    [CountingBuildFact]
    public void A_stage_played_alone_reads_no_global_in_any_frame()
    {
        using var f = new GameFixture(seed: 2);
        f.RunStartup();
        f.StartStage(1);
        var result = UIManager.Instance!.UIResult!;

        // The player taps every seventh frame, so bombs are thrown on as well as left to burn.
        var (played, reading) = PlayToResult(f.Host, result, frame => frame % 7 == 0 ? f.Host.InjectPointerPress : null);

        Assert.True(played > 100, $"the stage ended after {played} frames");
        Assert.True(reading.Count == 0, "frames that read a global (frame: reads): " + string.Join(", ", reading));
    }

    [CountingBuildFact]
    public void A_party_of_four_reads_no_global_in_any_frame()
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
    public void An_online_match_reads_no_global_in_any_turn()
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
