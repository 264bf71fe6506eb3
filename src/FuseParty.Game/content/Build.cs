/*
 * Creates the named nodes, primitive shapes, rotations and animators from which the content
 * builders assemble their templates. Shape builds on Node, and both return the new child, so a
 * call can be chained with Turned or passed on to Animate.
 */
using System.Numerics;
using FuseParty.Host.Animation;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Content;

/// <summary>Small helpers the content builders share: a named child with a primitive on it.</summary>
internal static class Build
{
    public static SceneObject Node(SceneObject parent, string name, Vector3 localPosition)
    {
        var node = new SceneObject(name, parent);
        node.Transform.LocalPosition = localPosition;
        return node;
    }

    public static SceneObject Shape(SceneObject parent, string name, MeshPrimitive mesh, Vector3 size, Material material, Vector3 localPosition)
    {
        var node = Node(parent, name, localPosition);
        MeshRenderer.Add(node, mesh, size, material);
        return node;
    }

    /// <summary>
    /// Takes degrees and replaces the node's rotation instead of adding to it, so a second call
    /// discards the first. Note the order: the quaternion call wants yaw before pitch.
    /// </summary>
    public static SceneObject Turned(this SceneObject node, float pitch, float yaw, float roll)
    {
        const float k = MathF.PI / 180f;
        node.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * k, pitch * k, roll * k);
        return node;
    }

    /// <summary>
    /// Registers the states without choosing one to start with; callers set PlayOnShow or
    /// DefaultState on the animator returned.
    /// </summary>
    public static Animator Animate(SceneObject node, params (string State, AnimationClip Clip)[] states)
    {
        var animator = node.AddComponent<Animator>();
        foreach (var (state, clip) in states)
        {
            animator.AddState(state, clip);
        }
        return animator;
    }

    /// <summary>
    /// The defaults describe the rest pose, unmoved, unturned, full size and opaque, so a key names
    /// just what departs from it.
    /// </summary>
    public static PoseKey Key(float time, float y = 0, float scale = 1, float alpha = 1, float pitch = 0, float yaw = 0, float roll = 0, float x = 0, float z = 0) =>
        new(time, new Vector3(x, y, z), new Vector3(pitch, yaw, roll), scale, alpha);
}
