using FuseParty.Tests.Play;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Actors;

/// <summary>
/// Every explosion writes one "explode" line to the trace, whichever way the bomb went off: at its
/// holder, on a shield, or left with nobody because its holder was knocked out by the other bomb.
/// (A bomb coming down where its catcher was knocked out: BombInTheAirTests.)
/// </summary>
public sealed class ExplosionTraceTests : IDisposable
{
    private readonly string _trace = Path.Combine(Path.GetTempPath(), "fuseparty-explode-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public void Dispose() => File.Delete(_trace);

    [Theory]
    [InlineData("knock-out", 1, "\"shield\":false,\"out\":true")]
    [InlineData("shield", 0, "\"shield\":true,\"out\":false")]
    [InlineData("holder knocked out by the other bomb", 2, "\"shield\":false,\"out\":false")]
    public void EachWayABombGoesOffWritesOneExplodeLine(string how, int holder, string outcome)
    {
        using (var f = new GameFixture(seed: 46, tracePath: _trace))
        {
            f.RunStartup();
            f.Game.RewardAdsExtraHealth(how == "shield");
            f.PlaceStage(players: 1, ai: 3);
            var ball = f.ShowBomb(f.AimPointOf(holder));
            f.Stage.totalBomb = 2; // the round's other bomb still burns, so the round goes on
            f.Host.StepFrame();
            Assert.Same(f.CharacterAt(holder), ball.c);
            ball.longTimer = 8;
            f.Game.isGameplay = true;
            if (how == "holder knocked out by the other bomb")
            {
                f.CharacterAt(holder).SceneObject.SetActive(false);
            }
            else
            {
                ball.isDone = true;
                ball.longTimer = 0;
            }
            f.Host.RunUntil(() => !ball.SceneObject.ActiveInHierarchy, 10, "the explosion");
            f.Host.StepFrames(5);
        }

        var explosions = Play.RoundFlowTests.Lines(_trace).Where(l => l.Contains("\"ev\":\"explode\"", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(explosions);
        Assert.Contains($"\"holder\":{holder},\"bomb\":0,{outcome}", line, StringComparison.Ordinal);
    }
}
