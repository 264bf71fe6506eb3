using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Rendering;

/// <summary>
/// A round gauge that floats over its object in the 3D view, drawn over everything so no model can
/// hide it: a ring filled clockwise from the top to <see cref="Fraction"/>, on a dark disc, with a row
/// of <see cref="Marks"/> dots below it of which the first <see cref="MarksLit"/> glow. Like a
/// <see cref="WorldLabel"/> it keeps its size on screen at any distance. Shown and hidden with its object.
/// </summary>
public sealed class WorldGauge : Component
{
    /// <summary>How much of the ring is filled, 0 to 1.</summary>
    public float Fraction { get; set; } = 1f;

    public int Marks { get; set; }

    public int MarksLit { get; set; }

    /// <summary>The ring's and the lit marks' colour.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The colour of the disc behind the ring, the part of the ring that is spent and the unlit marks.</summary>
    public Vector4 BackColor { get; set; } = new(0.08f, 0.08f, 0.1f, 0.85f);

    /// <summary>An edge round the disc, such as the holder's colour; transparent for none.</summary>
    public Vector4 EdgeColor { get; set; }

    /// <summary>Grows the gauge by this share for a beat, 0 for none: an urgent gauge can throb.</summary>
    public float Throb { get; set; }

    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The ring's outer diameter as a share of the window's height.</summary>
    public float Height { get; set; } = 0.05f;

    /// <summary>The smallest outer diameter in pixels, so a gauge in the far row stays readable in a small window.</summary>
    public float MinimumPixels { get; set; } = 30f;
}
