using FuseParty.Game.Actors;
using FuseParty.Game.Core;

namespace FuseParty.Game.Online;

/// <summary>The state of a match in one number, which machines compare to find that they went apart.</summary>
internal static class MatchState
{
    /// <summary>
    /// The match's state in one number: the contestants left, the bombs' places and counters, the
    /// counts and the score. Two machines that played the same presses from the same seed agree on it.
    /// </summary>
    public static uint Hash(GameManager? gm, StageLoader? stage)
    {
        var h = 2166136261u;
        if (gm is null || stage is null)
        {
            return h;
        }
        h = Mix(h, gm.currPlayer);
        h = Mix(h, gm.currAI);
        h = Mix(h, gm.currScore);
        h = Mix(h, gm.isGameplay ? 1 : 0);
        h = Mix(h, stage.usedPlayer.Count);
        for (var i = 0; i < stage.usedPlayer.Count; i++)
        {
            h = Mix(h, stage.usedPlayer[i].ActiveInHierarchy ? 1 : 0);
            // The whole place: the ring's places come in pairs alike in X (0 and 6, 1 and 5 ...).
            h = MixPlace(h, stage.usedPlayer[i].Transform.Position);
        }
        for (var i = 0; i < stage.bomb.Count; i++)
        {
            var bomb = stage.bomb[i];
            if (!bomb.ActiveInHierarchy)
            {
                continue;
            }
            h = Mix(h, i);
            h = MixPlace(h, bomb.Transform.Position);
            if (bomb.GetComponentInChildren<Ball>() is { } ball)
            {
                h = Mix(h, BitConverter.SingleToInt32Bits(ball.longTimer));
                h = Mix(h, ball.shortTimer);
                h = Mix(h, ball.isDone ? 1 : 0);
            }
        }
        return h;
    }

    private static uint MixPlace(uint h, System.Numerics.Vector3 p)
    {
        h = Mix(h, BitConverter.SingleToInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToInt32Bits(p.Y));
        return Mix(h, BitConverter.SingleToInt32Bits(p.Z));
    }

    private static uint Mix(uint h, int value)
    {
        for (var k = 0; k < 4; k++)
        {
            h ^= (byte)(value >> (k * 8));
            h *= 16777619u;
        }
        return h;
    }
}
