using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Rendering;

/// <summary>
/// The camera the window draws through: at its object, looking along its forward axis. With points to
/// frame it is fitted to the window's shape (<see cref="CameraFit"/>), worked out from its resting place
/// so that a shake or a sway of its animator moves the fitted view as it moved the plain one.
/// </summary>
public sealed class SceneCamera : Component
{
    private IReadOnlyList<Vector3> _framed = Array.Empty<Vector3>();
    private CameraFit _fit;
    private float _fitAspect = float.NaN;
    private Vector3 _fitPosition;
    private Quaternion _fitRotation;
    private float _fitFieldOfView = float.NaN;

    /// <summary>The vertical field of view at the shape the scene was laid out for, and the widest the fit uses.</summary>
    public float FieldOfViewDegrees { get; set; } = 45f;

    public Vector4 Background { get; set; } = new(0.55f, 0.75f, 0.9f, 1f);

    /// <summary>World points every window shape must show (none: the field of view as it stands, at every shape).</summary>
    public IReadOnlyList<Vector3> Framed
    {
        get => _framed;
        set
        {
            _framed = value;
            _fitAspect = float.NaN;
        }
    }

    /// <summary>The fit for a window of <paramref name="aspect"/> (width over height); worked out again only when the shape or the resting place changes.</summary>
    public CameraFit Fit(float aspect)
    {
        var t = Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        if (aspect != _fitAspect || position != _fitPosition || rotation != _fitRotation || FieldOfViewDegrees != _fitFieldOfView)
        {
            _fit = _framed.Count == 0
                ? CameraFit.None(FieldOfViewDegrees)
                : CameraFit.Solve(_framed, position, t.Forward, t.Up, FieldOfViewDegrees, aspect);
            _fitAspect = aspect;
            _fitPosition = position;
            _fitRotation = rotation;
            _fitFieldOfView = FieldOfViewDegrees;
        }
        return _fit;
    }
}
