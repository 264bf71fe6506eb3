using FuseParty.Host.Scene;

namespace FuseParty.Host.Hosting;

/// <summary>
/// The one turn every host runs, with a window or without: take in what arrived from outside once,
/// then step the frames that are due while the scene's gate lets each run. A gate that holds a
/// frame back ends the turn; the host draws on, or gives the processor back, and tries next turn.
/// </summary>
public static class FrameGateLoop
{
    /// <summary>The most owed frames one turn steps: a long catch-up is spread over a few turns, so a window stays alive.</summary>
    public const int MostOwedPerTurn = 4096;

    public static GateTurn Turn(Scene.Scene scene, double realSeconds, int due, IGatedStep step)
    {
        var gate = scene.Gate;
        gate?.Pump(realSeconds);
        if (gate is { FramesBehind: > 0 } behind)
        {
            due += Math.Min(behind.FramesBehind, MostOwedPerTurn);
        }
        var stepped = 0;
        for (; stepped < due && step.WantsFrame; stepped++)
        {
            if (gate is { MayStep: false })
            {
                return new GateTurn(stepped, Held: true);
            }
            step.StepFrame();
        }
        return new GateTurn(stepped, Held: false);
    }

    /// <summary>
    /// True while the game waits on the world outside with nothing to catch up on: a host stepping as
    /// fast as it can should sleep a little between turns.
    /// </summary>
    public static bool WaitsOutside(Scene.Scene scene) => scene.Gate is { WaitsOutside: true };
}
