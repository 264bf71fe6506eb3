/*
 * Plays stage 5 for at most 6000 frames with a press every 20th, printing counters and the first
 * 30 log lines instead of asserting, so it fails only when something throws.
 */
namespace FuseParty.Tests.Play;

public class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        var trace = Path.Combine(Path.GetTempPath(), "scratch-trace.jsonl");
        using var f = new GameFixture(seed: 3, tracePath: trace);
        f.RunStartup();
        Console.WriteLine($"startup frames {f.Host.Clock.FrameCount} ticks {f.Host.Clock.PhysicsTickCount} objects {f.Host.Scene.ObjectCount}");
        f.Stage.LoadStage(5);
        // Taken after LoadStage, so the closing "vs" figure shows only what play itself added or
        // removed.
        var objects = f.Host.Scene.ObjectCount;
        for (var i = 0; i < 6000; i++)
        {
            if (i % 20 == 0) f.Host.InjectPointerPress();
            f.Host.StepFrame();
            if (f.Game.currPlayer == 0 || f.Game.currAI == 0) break;
        }
        Console.WriteLine($"frames {f.Host.Clock.FrameCount} players {f.Game.currPlayer} ai {f.Game.currAI} score {f.Game.currScore} objects {f.Host.Scene.ObjectCount} vs {objects}");
        foreach (var l in f.Host.MemoryLog.Lines.Take(30)) Console.WriteLine(l);
    }
}
