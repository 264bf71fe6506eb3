using FuseParty.Game.Actors;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>
/// The game's places in a frame as a player sees them: when the human and a computer contestant
/// throw in the same frame, the human's throw comes first, draws its catcher first, and the trace
/// writes it first.
/// </summary>
public sealed class GameFrameOrderTests : IDisposable
{
    private readonly string _trace = Path.Combine(Path.GetTempPath(), "fuseparty-order-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public void Dispose() => File.Delete(_trace);

    [Theory]
    // Seeds whose first draws are both free contestants, so both throws leave in this frame.
    [InlineData(48)]
    [InlineData(63)]
    public void AHumansAndAComputersThrowInOneFrameComeInTheDeclaredOrder(int seed)
    {
        long frame;
        Character human;
        Character? humansCatcher;
        Character? computersCatcher;
        using (var f = new GameFixture(seed: seed, tracePath: _trace))
        {
            f.RunStartup();
            f.PlaceStage(players: 1, ai: 3);
            human = f.CharacterAt(0);
            var player = human.SceneObject.GetComponentInChildren<Player>()!;
            var second = f.Stage.bomb[f.Stage.currBomb - 1];
            second.Transform.Position = f.AimPointOf(0);
            second.SetActive(true);
            f.Host.StepFrame(); // the human's catch zone takes the round's second bomb
            var humansBall = second.GetComponent<Ball>()!;
            Assert.Same(humansBall, player.b);
            humansBall.isDone = true;
            humansBall.longTimer = 10;
            human.isCarrying = true;
            human.isDone = true;
            var (ai, _, _) = f.GiveBombToComputer(1);
            ai.timer = 4; // past its hold time: it throws at its first tick in play
            f.Stage.totalBomb = 2;

            f.Game.isGameplay = true;
            f.Host.InjectPointerPress();
            f.Host.StepFrame();

            frame = f.Host.Clock.FrameCount;
            humansCatcher = player.cTemp;
            computersCatcher = ai.cTemp;
        }

        Assert.NotNull(humansCatcher);
        Assert.NotNull(computersCatcher);
        // Only contestants 2 and 3 were free: the human drew first, the computer took the other.
        Assert.NotEqual(humansCatcher, computersCatcher);
        var throws = RoundFlowTests.Lines(_trace).Where(l => l.Contains("\"ev\":\"throw\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [
                $"{{\"frame\":{frame},\"ev\":\"throw\",\"from\":0,\"to\":{humansCatcher.currIndex},\"human\":true,\"bomb\":1}}",
                $"{{\"frame\":{frame},\"ev\":\"throw\",\"from\":1,\"to\":{computersCatcher.currIndex},\"human\":false,\"bomb\":0}}",
            ],
            throws);
    }
}
