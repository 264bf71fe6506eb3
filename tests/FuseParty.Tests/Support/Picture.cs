/*
 * Decodes an image file into one packed number per pixel, so colours compare by plain equality
 * when counting how varied or uniform a picture is.
 */
using StbImageSharp;

namespace FuseParty.Tests.Support;

/// <summary>A screenshot read into memory; pixels come out as packed 0xRRGGBBAA.</summary>
internal sealed class Picture
{
    private Picture(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    /// <summary>
    /// Rows lie end to end, so x must stay below Width: at width 4, [4, 0] reads index 4, which is
    /// [0, 1].
    /// </summary>
    public uint this[int x, int y] => Pixels[(y * Width) + x];

    public int DistinctColors() => new HashSet<uint>(Pixels).Count;

    /// <summary>The share of pixels that have the image's most common colour.</summary>
    public double CommonestColorShare()
    {
        var counts = new Dictionary<uint, int>();
        var best = 0;
        foreach (var p in Pixels)
        {
            counts.TryGetValue(p, out var n);
            counts[p] = ++n;
            best = Math.Max(best, n);
        }
        // An empty picture gives 0, where the floating-point division would give NaN.
        return Pixels.Length == 0 ? 0 : (double)best / Pixels.Length;
    }

    public static Picture Load(string path)
    {
        // Asking for four channels keeps the 4-byte step below right even for images stored
        // without alpha.
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        var data = image.Data;
        var pixels = new uint[image.Width * image.Height];
        for (var i = 0; i < pixels.Length; i++)
        {
            var at = i * 4;
            // Bytes 12 34 56 FF (hex) become 0x123456FF.
            pixels[i] = ((uint)data[at] << 24) | ((uint)data[at + 1] << 16) | ((uint)data[at + 2] << 8) | data[at + 3];
        }
        return new Picture(image.Width, image.Height, pixels);
    }
}
