using System.Numerics;

namespace FuseParty.Game.Core;

/// <summary>The twelve places around the arena's centre, each turned to face it.</summary>
public static class SpawnRing
{
    private static readonly Vector3[] Positions =
    {
        new(0, 1, 6), new(3, 1, 5), new(5, 1, 3), new(6, 1, 0), new(5, 1, -3), new(3, 1, -5),
        new(0, 1, -6), new(-3, 1, -5), new(-5, 1, -3), new(-6, 1, 0), new(-5, 1, 3), new(-3, 1, 5),
    };

    public static Vector3 Position(int i) => Positions[i];

    public static float AngleDegrees(int i) => 180 + (30 * i);
}
