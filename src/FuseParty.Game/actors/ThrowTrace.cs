/*
 * Writes one trace line per throw and per landing, called by Thrower for its flights and by
 * TunnelPipe for its shots; with no trace both methods return before building anything.
 */
using FuseParty.Game.Core;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Actors;

/// <summary>Trace lines of throws and arrivals, written only when a trace was asked for.</summary>
internal static class ThrowTrace
{
    public static void Throw(GameParts parts, int from, int to, bool human, Transform? projectile)
    {
        var trace = parts.Game.Trace;
        if (trace is null)
        {
            return;
        }
        var line = trace.Begin("throw").Add("from", from).Add("to", to).Add("human", human).Add("bomb", Slot(projectile));
        if (parts.Party is { inMatch: true })
        {
            // The seat is looked up from the thrower's index, and only during a party match.
            line.Add("player", PartyManager.SeatAt(parts.Stage, from));
        }
        line.End();
    }

    public static void Arrive(GameParts parts, Character? catcher, Transform? projectile)
    {
        var trace = parts.Game.Trace;
        // A landing without a catcher leaves no line.
        if (trace is null || catcher is null)
        {
            return;
        }
        trace.Begin("arrive").Add("to", catcher.currIndex).Add("bomb", Slot(projectile)).End();
    }

    /// <summary>
    /// A missing projectile, or one without a Ball, is written as slot 0.
    /// </summary>
    private static int Slot(Transform? projectile) => projectile?.SceneObject.GetComponent<Ball>()?.BombSlot() ?? 0;
}
