using System.Numerics;

namespace FuseParty.Host.Scene;

/// <summary>A placement in the parent's space, as drawn: position, turn and scale.</summary>
public readonly record struct LocalPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>Scale, then turn, then move (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 ToMatrix() =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
