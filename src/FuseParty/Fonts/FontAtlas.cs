using Raylib_cs;

namespace FuseParty.Fonts;

/// <summary>
/// The slow half of loading a font: the glyphs rasterised and packed into one atlas image. It needs
/// no GL, so the window makes it on a worker while the window opens; <see cref="Upload"/> then turns
/// it into a raylib font on the GL thread, the only part that must run there.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Pixels around each glyph in the atlas, so bilinear filtering does not bleed one glyph into the next.</summary>
    private const int Padding = 4;

    private readonly int _size;
    private readonly int _count;
    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private readonly Image _image;
    private bool _used;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
    }

    /// <summary>The glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels from the file; null when it cannot be read.</summary>
    public static FontAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
        if (bytes.Length == 0)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        return new FontAtlas(size, codepoints.Length, glyphs, recs, image);
    }

    /// <summary>
    /// The font's glyphs without a texture, for measuring text where no window is open (raylib measures
    /// from the glyphs alone then). The atlas keeps the glyphs; this font is never unloaded.
    /// </summary>
    public Font ForMeasuring() => new()
    {
        BaseSize = _size,
        GlyphCount = _count,
        GlyphPadding = Padding,
        Glyphs = _glyphs,
        Recs = _recs,
    };

    /// <summary>
    /// The font, its atlas made a texture: on the GL thread, once. The font owns the glyphs from
    /// here on and frees them with <see cref="Raylib.UnloadFont"/>.
    /// </summary>
    public Font Upload()
    {
        if (_used)
        {
            throw new InvalidOperationException("A font atlas is uploaded once.");
        }
        _used = true;
        var texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        return new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = texture,
        };
    }
}
