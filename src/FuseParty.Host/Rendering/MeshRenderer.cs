using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Rendering;

/// <summary>Draws one primitive mesh, sized in the object's local space, with a material.</summary>
public sealed class MeshRenderer : Component
{
    public MeshPrimitive Mesh { get; set; }

    /// <summary>Width, height and depth of the primitive before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the primitive's centre from the object's origin.</summary>
    public Vector3 Offset { get; set; }

    public Material? Material { get; set; }

    /// <summary>
    /// The part stands still for good once built: it never moves, resizes or changes its look while
    /// shown. A window may then draw it welded with the other still parts of its scene, built once; it
    /// notices a change all the same and builds them again, so this is a promise about cost, not about
    /// the picture.
    /// </summary>
    public bool Still { get; set; }

    public static MeshRenderer Add(SceneObject owner, MeshPrimitive mesh, Vector3 size, Material material, Vector3 offset = default)
    {
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Size = size;
        renderer.Material = material;
        renderer.Offset = offset;
        return renderer;
    }
}
