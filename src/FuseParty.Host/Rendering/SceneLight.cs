using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Rendering;

/// <summary>The scene's directional light. Its colour tints every lit surface.</summary>
public sealed class SceneLight : Component
{
    public Vector4 Color { get; set; } = Vector4.One;
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    public float Ambient { get; set; } = 0.35f;
}
