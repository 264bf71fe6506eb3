using System.Numerics;
using FuseParty.Fonts;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// The 2D calls a screen layer draws with, in window pixels from the top left, colours as RGBA 0 to 1
/// (as the engine's materials are). Valid only inside <see cref="IScreenLayer.Draw"/>.
/// </summary>
internal sealed class ScreenPainter
{
    private readonly FontLibrary _fonts;

    public ScreenPainter(FontLibrary fonts, DrawCalls draw)
    {
        _fonts = fonts;
        Draw = draw;
    }

    /// <summary>The frame's drawing calls, for layers that draw shapes of their own.</summary>
    public DrawCalls Draw { get; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>How far this drawn frame is from the last game frame toward the next, from 0 to 1.</summary>
    public float Blend { get; private set; } = 1f;

    public void FillRect(float x, float y, float width, float height, Vector4 color) =>
        Draw.RectangleV(new Vector2(x, y), new Vector2(width, height), SceneRenderer.ColorOf(color));

    public void FillRoundedRect(float x, float y, float width, float height, float roundness, Vector4 color) =>
        Draw.RectangleRounded(new Rectangle(x, y, width, height), Math.Clamp(roundness, 0f, 1f), 8, SceneRenderer.ColorOf(color));

    /// <summary>A disc: a ring with no hole, so it goes through the one recorded door like every shape.</summary>
    public void FillCircle(Vector2 center, float radius, Vector4 color) =>
        Draw.Ring(center, 0f, radius, 0f, 360f, 36, SceneRenderer.ColorOf(color));

    /// <summary>A band between two radii from one angle to another, in degrees clockwise from the top.</summary>
    public void FillRing(Vector2 center, float inner, float outer, float fromDegrees, float toDegrees, Vector4 color) =>
        // raylib counts its angles from the right, clockwise on screen: the top is -90.
        Draw.Ring(center, inner, outer, fromDegrees - 90f, toDegrees - 90f, 48, SceneRenderer.ColorOf(color));

    public void DrawText(ReadOnlySpan<char> text, float x, float y, float size, Vector4 color) =>
        _fonts.DrawText(Draw, text, new Vector2(x, y), size, SceneRenderer.ColorOf(color));

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => _fonts.MeasureText(text, size);

    internal void BeginFrame(int width, int height, float blend)
    {
        Width = width;
        Height = height;
        Blend = blend;
    }
}
