using System.Numerics;
using FuseParty.Game.Core;

namespace FuseParty.Game.Content;

/// <summary>
/// What the play camera keeps in view at every window shape: each of the twelve places with room for a
/// contestant standing there (its pointer disc on the ground, its cap or shield on top), and the tunnel
/// pipe at the centre. The corners of those boxes are the points the camera is fitted to.
/// </summary>
internal static class ArenaFraming
{
    /// <summary>Half the width of a contestant's room: the pointer disc under it is the widest part.</summary>
    private const float PlaceHalfWidth = 0.75f;

    /// <summary>The top of a contestant's room: a shield reaches a little over its cap.</summary>
    private const float PlaceTop = 2.3f;

    private const float PipeHalfWidth = 1.1f;
    private const float PipeTop = 2f;

    public static Vector3[] Points()
    {
        var points = new List<Vector3>();
        for (var i = 0; i < StageLoader.MAX_PLAYER; i++)
        {
            var place = SpawnRing.Position(i);
            AddBox(points, new Vector3(place.X, 0f, place.Z), PlaceHalfWidth, PlaceTop);
        }
        AddBox(points, Vector3.Zero, PipeHalfWidth, PipeTop);
        return points.ToArray();
    }

    private static void AddBox(List<Vector3> points, Vector3 foot, float halfWidth, float top)
    {
        for (var corner = 0; corner < 8; corner++)
        {
            points.Add(foot + new Vector3(
                (corner & 1) == 0 ? -halfWidth : halfWidth,
                (corner & 2) == 0 ? 0f : top,
                (corner & 4) == 0 ? -halfWidth : halfWidth));
        }
    }
}
