using System.Numerics;

namespace FuseParty.Host.Scene;

/// <summary>
/// Placement of a scene object in its parent's space. Forward is +Z and a positive turn
/// about +Y goes from +Z toward +X, so content authored in degrees reads naturally.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _previousPosition;
    private Quaternion _previousRotation = Quaternion.Identity;
    private Vector3 _previousScale = Vector3.One;
    private bool _snap = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>World placement as a matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(LocalScale)
                * Matrix4x4.CreateFromQuaternion(LocalRotation)
                * Matrix4x4.CreateTranslation(LocalPosition);
            return _parent is null ? local : local * _parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.LocalToWorld);
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : _parent.Rotation * LocalRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Product of the local scales up the parent chain (ignores shear from rotated parents).</summary>
    public Vector3 LossyScale => _parent is null ? LocalScale : LocalScale * _parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Moves along the object's own axes (rotation only, not scale).</summary>
    public void Translate(Vector3 localDelta) => Position += Vector3.Transform(localDelta, Rotation);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = LookRotation(forward, worldUp);
    }

    /// <summary>A turn about the vertical axis by <paramref name="degrees"/>.</summary>
    public static Quaternion Yaw(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking along the up axis: any right axis will do, taken from an axis that is not parallel.
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The local placement to draw at <paramref name="blend"/> of the way from the previous game frame
    /// to the current one (0 previous, 1 current). An object that was shown, re-parented or moved
    /// further than <paramref name="teleportDistance"/> in one game frame is drawn where it is now:
    /// it jumped, and a blend would smear it across the arena.
    /// </summary>
    public LocalPose BlendedLocal(float blend, float teleportDistance)
    {
        if (_snap || blend >= 1f
            || Vector3.DistanceSquared(_previousPosition, LocalPosition) > teleportDistance * teleportDistance)
        {
            return new LocalPose(LocalPosition, LocalRotation, LocalScale);
        }
        blend = MathF.Max(blend, 0f);
        return new LocalPose(
            Vector3.Lerp(_previousPosition, LocalPosition, blend),
            Quaternion.Slerp(_previousRotation, LocalRotation, blend),
            Vector3.Lerp(_previousScale, LocalScale, blend));
    }

    /// <summary>World position drawn at <paramref name="blend"/>, each level of the parent chain blended on its own.</summary>
    public Vector3 BlendedPosition(float blend, float teleportDistance)
    {
        var world = Matrix4x4.Identity;
        for (var t = this; t is not null; t = t._parent)
        {
            world *= t.BlendedLocal(blend, teleportDistance).ToMatrix();
        }
        return world.Translation;
    }

    /// <summary>Keeps this game frame's placement as the previous one, before the frame moves anything.</summary>
    internal void CapturePrevious()
    {
        _previousPosition = LocalPosition;
        _previousRotation = LocalRotation;
        _previousScale = LocalScale;
        _snap = false;
    }

    /// <summary>The object appeared or changed parent: the previous placement means nothing until the next capture.</summary>
    internal void Snap() => _snap = true;

    /// <summary>Moves this object to the last place among its parent's children, so it is drawn above its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null)
        {
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    internal void AttachTo(Transform? parent)
    {
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        _snap = true;
    }
}
