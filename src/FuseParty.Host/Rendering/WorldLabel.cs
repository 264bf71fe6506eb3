using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Rendering;

/// <summary>
/// A short text that floats over its object in the 3D view: the window projects the object's position
/// (plus <see cref="Offset"/>) to the screen and draws the text there, on a plate of
/// <see cref="Color"/>, at a size that does not change with distance. Shown and hidden with its object.
/// </summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";

    /// <summary>The plate's colour; the text is drawn in <see cref="TextColor"/> on top.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public Vector4 TextColor { get; set; } = new(0, 0, 0, 1);

    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Text height as a share of the window's height.</summary>
    public float Height { get; set; } = 0.03f;

    /// <summary>The game frame a pulse of the label began (it grows and shrinks back over <see cref="PulseFrames"/>).</summary>
    public long PulseFrom { get; set; } = long.MinValue;

    public int PulseFrames { get; set; }

    /// <summary>How far the label is grown at a game frame: 0 to 1, back to 0 as its pulse ends.</summary>
    public float PulseAt(long frame)
    {
        var elapsed = frame - PulseFrom;
        if (PulseFrames <= 0 || elapsed < 0 || elapsed >= PulseFrames)
        {
            return 0f;
        }
        return MathF.Sin(MathF.PI * (elapsed + 1) / (PulseFrames + 1));
    }
}
