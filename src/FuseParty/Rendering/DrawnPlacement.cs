using System.Numerics;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;

namespace FuseParty.Rendering;

/// <summary>
/// Where a drawn frame puts an object: part of the way from its place at the previous game frame to
/// its place at the current one (a jump is drawn as a jump), with its animator's pose read between
/// the same two frames. The renderer draws with it; nothing here touches raylib.
/// </summary>
internal static class DrawnPlacement
{
    /// <summary>
    /// The object's placement in its parent's space, <paramref name="blend"/> of the way along its last
    /// step, with its animator's pose applied inside it; the pose's fade multiplies <paramref name="alpha"/>.
    /// </summary>
    public static Matrix4x4 Local(SceneObject obj, float blend, float teleport, ref float alpha)
    {
        var placed = obj.Transform.BlendedLocal(blend, teleport);
        var m = Matrix4x4.CreateScale(placed.Scale);
        var animator = obj.GetComponent<Animator>();
        if (animator is not null && animator.CurrentState is not null)
        {
            var pose = animator.BlendedPose(blend);
            m *= Matrix4x4.CreateScale(pose.Scale) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Offset);
            alpha *= pose.Alpha;
        }
        return m * Matrix4x4.CreateFromQuaternion(placed.Rotation) * Matrix4x4.CreateTranslation(placed.Position);
    }

    /// <summary>The object's drawn placement in the world: its own and every ancestor's, at the same blend.</summary>
    public static Matrix4x4 World(SceneObject obj, float blend, float teleport)
    {
        var alpha = 1f;
        var local = Local(obj, blend, teleport, ref alpha);
        return obj.Parent is null ? local : local * World(obj.Parent, blend, teleport);
    }
}
