using System.Numerics;

namespace FuseParty.Host.Animation;

/// <summary>The pose an animator adds to its object when drawn.</summary>
public readonly record struct Pose(Vector3 Offset, Quaternion Rotation, float Scale, float Alpha)
{
    public static Pose Rest => new(Vector3.Zero, Quaternion.Identity, 1f, 1f);
}
