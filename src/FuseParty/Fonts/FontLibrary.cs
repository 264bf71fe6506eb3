using System.Numerics;
using System.Text;
using FuseParty.Host.Logging;
using FuseParty.Rendering;
using Raylib_cs;

namespace FuseParty.Fonts;

/// <summary>
/// The UI's typeface: a TrueType font of the system, rasterised at two sizes so small and large text
/// both stay crisp, and at a third, larger one the first time a full-screen window asks for titles
/// that big, with Latin-1 and the euro sign. Without one, raylib's own bitmap font stands in.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private const int SmallSize = 32;
    private const int LargeSize = 80;
    private const int HugeSize = 160;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private readonly Font _small;
    private readonly Font _large;
    private readonly bool _owned;
    private Font? _huge;
    private byte[] _utf8 = new byte[256];

    /// <summary>The fonts from atlases made beforehand (on any thread) by <see cref="Rasterise"/>; here on the GL thread.</summary>
    public FontLibrary(HostLog log, RasterisedFonts rasterised)
    {
        var path = rasterised.Path;
        if (path is not null)
        {
            _small = Upload(rasterised.Small);
            _large = Upload(rasterised.Large);
            if (Raylib.IsFontValid(_small) && Raylib.IsFontValid(_large))
            {
                _owned = true;
                FilePath = path;
                return;
            }
            Unload(_small);
            Unload(_large);
        }
        log.Warning(path is null
            ? "No TrueType font found on this system; text uses raylib's built-in font."
            : $"The font {path} could not be loaded; text uses raylib's built-in font.");
        _small = Raylib.GetFontDefault();
        _large = _small;
    }

    /// <summary>
    /// The slow part of loading the two usual sizes, which needs no GL: finds the system's font and
    /// rasterises its glyphs. Safe on a worker thread.
    /// </summary>
    public static RasterisedFonts Rasterise()
    {
        var path = FindFontFile();
        if (path is null)
        {
            return new RasterisedFonts(null, null, null);
        }
        var codepoints = Codepoints();
        return new RasterisedFonts(path, FontAtlas.Rasterise(path, SmallSize, codepoints), FontAtlas.Rasterise(path, LargeSize, codepoints));
    }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? FilePath { get; }

    public static string? FindFontFile()
    {
        foreach (var candidate in Candidates)
        {
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Printable ASCII, the printable half of Latin-1, and the euro sign.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(192);
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        list.Add(0x20AC);
        return list.ToArray();
    }

    public void DrawText(DrawCalls draw, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (text.IsEmpty || size <= 0f)
        {
            return;
        }
        var font = Pick(size);
        var length = Encode(text);
        fixed (byte* bytes = _utf8)
        {
            draw.Text(font, bytes, length, position, size, Spacing(size), color);
        }
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0f)
        {
            return new Vector2(0f, size);
        }
        var font = Pick(size);
        Encode(text);
        fixed (byte* bytes = _utf8)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)bytes, size, Spacing(size));
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            Unload(_small);
            Unload(_large);
            if (_huge is { } huge && huge.Texture.Id != _large.Texture.Id)
            {
                Unload(huge);
            }
        }
    }

    private static Font Upload(FontAtlas? atlas)
    {
        if (atlas is null)
        {
            return default;
        }
        var font = atlas.Upload();
        if (Raylib.IsFontValid(font))
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        return font;
    }

    private static void Unload(Font font)
    {
        if (Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
        }
    }

    /// <summary>
    /// Measures as <see cref="MeasureText"/> does, from rasterised fonts with no window open: what the
    /// screens' layout checks use to see the window's own text widths. Null without a font file.
    /// </summary>
    public static Func<string, float, Vector2>? WindowlessMeasurer(RasterisedFonts fonts)
    {
        if (fonts.Small is null || fonts.Large is null)
        {
            return null;
        }
        var small = fonts.Small.ForMeasuring();
        var large = fonts.Large.ForMeasuring();
        return (text, size) =>
        {
            if (text.Length == 0 || size <= 0f)
            {
                return new Vector2(0f, size);
            }
            var bytes = Encoding.UTF8.GetBytes(text + "\0");
            fixed (byte* b = bytes)
            {
                return Raylib.MeasureTextEx(size <= SmallSize * 1.25f ? small : large, (sbyte*)b, size, Spacing(size));
            }
        };
    }

    private static float Spacing(float size) => size / 24f;

    private Font Pick(float size)
    {
        if (size <= SmallSize * 1.25f)
        {
            return _small;
        }
        if (size <= LargeSize * 1.25f || !_owned || FilePath is null)
        {
            return _large;
        }
        if (_huge is null)
        {
            var huge = Upload(FontAtlas.Rasterise(FilePath, HugeSize, Codepoints()));
            // Should the bigger atlas not load, the large one is still there: a little softer, never missing.
            _huge = Raylib.IsFontValid(huge) ? huge : _large;
        }
        return _huge.Value;
    }

    /// <summary>The text as zero-terminated UTF-8 in the reused buffer; returns its length in bytes.</summary>
    private int Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return written;
    }
}

/// <summary>The system's font file and its two usual sizes rasterised, ready to upload; nulls where missing.</summary>
internal sealed record RasterisedFonts(string? Path, FontAtlas? Small, FontAtlas? Large);
