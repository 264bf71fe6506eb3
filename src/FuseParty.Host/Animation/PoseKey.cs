using System.Numerics;

namespace FuseParty.Host.Animation;

/// <summary>One key of a procedural clip: an offset from the object's own placement.</summary>
public readonly record struct PoseKey(float Time, Vector3 Offset, Vector3 EulerDegrees, float Scale = 1f, float Alpha = 1f);
