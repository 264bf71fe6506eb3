using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Rendering;

/// <summary>The camera the window draws through: at its object, looking along its forward axis.</summary>
public sealed class SceneCamera : Component
{
    public float FieldOfViewDegrees { get; set; } = 45f;
    public Vector4 Background { get; set; } = new(0.55f, 0.75f, 0.9f, 1f);
}
