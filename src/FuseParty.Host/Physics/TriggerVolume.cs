using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Physics;

/// <summary>
/// A trigger volume: reports overlaps, never pushes anything. Its size is in the object's local
/// space and follows the object's scale.
/// </summary>
public sealed class TriggerVolume : Component
{
    // 0 until the physics world registers the volume; copies start unregistered.
    [NotCopied]
    internal int Id;

    // Set when hidden, cleared by the next physics tick, which ends the volume's contacts.
    [NotCopied]
    internal bool HiddenSinceTick;

    public VolumeShape Shape { get; set; } = VolumeShape.Sphere;
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The tag of the volume's scene object, which the game's contact rules test.</summary>
    public string? Tag => SceneObject.Tag;

    public static TriggerVolume Sphere(SceneObject owner, float radius, Vector3 center = default)
    {
        var volume = owner.AddComponent<TriggerVolume>();
        volume.Shape = VolumeShape.Sphere;
        volume.Radius = radius;
        volume.Center = center;
        return volume;
    }

    public static TriggerVolume Box(SceneObject owner, Vector3 size, Vector3 center = default)
    {
        var volume = owner.AddComponent<TriggerVolume>();
        volume.Shape = VolumeShape.Box;
        volume.Size = size;
        volume.Center = center;
        return volume;
    }

    protected internal override void OnHidden() => Scene.Physics.OnVolumeHidden(this);

    internal WorldShape ToWorld()
    {
        var world = Transform.LocalToWorld;
        var center = Vector3.Transform(Center, world);
        var scale = Vector3.Abs(Transform.LossyScale);
        if (Shape == VolumeShape.Sphere)
        {
            return new WorldShape(center, Vector3.Zero, Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), true);
        }
        // Boxes are tested as the world-aligned box around their turned corners: the game's
        // boxes stand upright, so the loss is small and the test stays cheap.
        var half = Size * scale * 0.5f;
        var rotation = Transform.Rotation;
        var ax = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rotation));
        var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), rotation));
        var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rotation));
        return new WorldShape(center, ax + ay + az, 0, false);
    }
}

internal readonly record struct WorldShape(Vector3 Center, Vector3 HalfExtents, float Radius, bool IsSphere)
{
    public bool Overlaps(in WorldShape other)
    {
        if (IsSphere && other.IsSphere)
        {
            var r = Radius + other.Radius;
            return Vector3.DistanceSquared(Center, other.Center) <= r * r;
        }
        if (!IsSphere && !other.IsSphere)
        {
            var d = Vector3.Abs(Center - other.Center);
            var e = HalfExtents + other.HalfExtents;
            return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
        }
        return IsSphere ? SphereTouchesBox(in this, in other) : SphereTouchesBox(in other, in this);
    }

    // By reference: the pair test runs for every two volumes in every tick, and copies of both shapes add up.
    private static bool SphereTouchesBox(in WorldShape sphere, in WorldShape box)
    {
        var closest = Vector3.Clamp(sphere.Center, box.Center - box.HalfExtents, box.Center + box.HalfExtents);
        return Vector3.DistanceSquared(closest, sphere.Center) <= sphere.Radius * sphere.Radius;
    }
}
