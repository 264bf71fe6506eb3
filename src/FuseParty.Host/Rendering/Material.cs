using System.Numerics;

namespace FuseParty.Host.Rendering;

/// <summary>A surface look: a colour (RGBA, 0 to 1) and how much it glows regardless of light.</summary>
public sealed class Material
{
    public Material(string name, Vector4 color, float emission = 0f)
    {
        Name = name;
        Color = color;
        Emission = emission;
    }

    public string Name { get; }
    public Vector4 Color { get; set; }
    public float Emission { get; set; }

    public static Vector4 Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public override string ToString() => Name;
}
