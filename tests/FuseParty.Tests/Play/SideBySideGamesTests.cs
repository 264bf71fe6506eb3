using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>
/// Two whole games in one process at the same moment, as the suite runs its tests side by side: each
/// opens its own parts through the game's doors, and each plays exactly as it would alone.
/// </summary>
public sealed class SideBySideGamesTests
{
    private const int Frames = 1500;

    [Fact]
    public void TwoGamesStepFrameByFrameOnTwoThreadsAndEachPlaysAsAlone()
    {
        using var together = new Barrier(2);
        var traces = new string?[2];
        var failures = new Exception?[2];
        var threads = new Thread[2];
        for (var i = 0; i < 2; i++)
        {
            var machine = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    traces[machine] = Play(seed: 3, together);
                }
                catch (Exception ex)
                {
                    failures[machine] = ex;
                    // The other game must not wait for this one at the next frame.
                    together.RemoveParticipant();
                }
            })
            { Name = "side-by-side game " + machine };
            threads[i].Start();
        }
        foreach (var thread in threads)
        {
            Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "a game side by side did not finish");
        }

        // Played alone after the pair: threads started once this flow has set its doors would share them.
        var alone = Play(seed: 3, together: null);
        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        Assert.Equal(alone, traces[0]);
        Assert.Equal(alone, traces[1]);
    }

    /// <summary>
    /// Starts up, builds the first stage and plays it with a tap every 20 frames, for a fixed number of
    /// frames; with <paramref name="together"/>, every frame waits for the other game's, so the two
    /// interleave as closely as they can. Returns the run's trace.
    /// </summary>
    private static string Play(int seed, Barrier? together)
    {
        var tracePath = Path.Combine(Path.GetTempPath(), "fuseparty-side-" + Guid.NewGuid().ToString("N") + ".jsonl");
        using (var f = new GameFixture(seed, tracePath: tracePath))
        {
            Wait(together);
            var built = false;
            var played = 0;
            for (var frame = 0; frame < Frames; frame++)
            {
                Wait(together);
                // The doors answer for this thread's game, whatever the other one made last.
                Assert.Same(f.Scene, Scene.Main);
                Assert.Same(f.Scene.FindFirst<GameManager>(), GameManager.Instance);
                if (!built && ResourcesManager.Instance is { StartupDone: true })
                {
                    f.UseRow(1, players: 1, ai: 3);
                    f.Stage.LoadStage(1);
                    built = true;
                }
                if (UIManager.Instance?.UITutorial is { ActiveInHierarchy: true } || (f.Game.isGameplay && frame % 20 == 0))
                {
                    f.Host.InjectPointerPress();
                }
                f.Host.StepFrame();
                played += f.Game.isGameplay ? 1 : 0;
            }
            Assert.True(built, "start-up did not finish");
            Assert.True(played >= 100, "the stage came to play for " + played + " frames only");
        }
        var trace = File.ReadAllText(tracePath);
        File.Delete(tracePath);
        return trace;
    }

    private static void Wait(Barrier? together)
    {
        if (together is not null && !together.SignalAndWait(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("the other game stopped stepping");
        }
    }
}
