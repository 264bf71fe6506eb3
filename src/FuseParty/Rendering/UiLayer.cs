/*
 * Turns the UI canvas's draw list into raylib calls, issued in list order. Draw finds the canvas,
 * has it build the list for the window's size, then sends text to the painter, pictures to the
 * video textures and the rest to DrawShape. DrawShape and the star helpers are static and work
 * only from their arguments, which is what lets another layer call them without a canvas. The
 * layer owns its video textures, so disposing it releases them.
 */
using System.Numerics;
using FuseParty.Fonts;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// Draws the game's screens: the canvas builds its draw list for the window's size and this turns
/// every command into raylib shapes and text. Measures texts with the window's fonts.
/// </summary>
internal sealed class UiLayer : IScreenLayer, IDisposable
{
    private const int CircleSegments = 48;
    private const int GradientBands = 10;

    /// <summary>A star's fan takes its corners from the stack: up to 63 points.</summary>
    private const int MaxFanPoints = 128;

    private readonly Scene _scene;
    private readonly FontLibrary _fonts;
    private readonly VideoTextures _videos = new();
    private UiCanvas? _canvas;

    public UiLayer(Scene scene, FontLibrary fonts)
    {
        _scene = scene;
        _fonts = fonts;
    }

    public void Draw(ScreenPainter painter)
    {
        // The canvas is kept between frames and searched for again only once it is missing or
        // destroyed, so a replacement is picked up on the next draw. With none in the scene the
        // frame draws nothing here.
        if (_canvas is null || _canvas.IsDestroyed)
        {
            _canvas = _scene.FindFirst<UiCanvas>();
            if (_canvas is null)
            {
                return;
            }
            // Set before the first BuildDrawList on this canvas, so the layout can already measure
            // texts.
            _canvas.TextMeasurer = (text, size) => _fonts.MeasureText(text, size);
        }
        var list = _canvas.BuildDrawList(painter.Width, painter.Height, painter.Blend);
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var command = ref commands[i];
            if (command.Kind == UiDrawKind.Text)
            {
                if (command.Text is { Length: > 0 } text)
                {
                    painter.DrawText(text, command.Rect.X, command.Rect.Y, command.FontSize, command.Color);
                }
                continue;
            }
            if (command.Kind == UiDrawKind.Picture)
            {
                _videos.Draw(painter.Draw, command);
                continue;
            }
            DrawShape(painter.Draw, command);
        }
    }

    public void Dispose() => _videos.Dispose();

    /// <summary>Draws one shape command; the service overlay draws its house advertisements with it too.</summary>
    internal static void DrawShape(DrawCalls draw, in UiDrawCommand c)
    {
        var r = c.Rect;
        var fill = SceneRenderer.ColorOf(c.Color);
        // Without a gradient both ends get the same colour, so the rectangle and circle cases need
        // only one gradient call each.
        var bottom = c.HasGradient ? SceneRenderer.ColorOf(c.GradientBottom) : fill;
        var outline = SceneRenderer.ColorOf(c.OutlineColor);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // The floor of 1 keeps the roundness division below finite when a rectangle has no width
        // or height.
        var shortest = MathF.Max(1f, MathF.Min(r.Width, r.Height));
        switch (c.Shape)
        {
            case SpriteShape.Rectangle:
                draw.RectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), fill, bottom);
                if (c.OutlineWidth > 0)
                {
                    draw.RectangleLines(rect, c.OutlineWidth, outline);
                }
                break;
            case SpriteShape.RoundedRectangle:
                // Roundness is the corner's diameter as a share of the shorter side: a radius of 8
                // in a 100 by 32 box gives 16 / 32 = 0.5, and a radius of 16 or more gives 1,
                // fully round ends.
                var roundness = Math.Clamp(c.CornerRadius * 2f / shortest, 0f, 1f);
                if (c.HasGradient)
                {
                    // Raylib has no rounded gradient: the shape is drawn in horizontal bands, each clipped
                    // to its strip and coloured for its height, which reads as a smooth blend.
                    for (var band = 0; band < GradientBands; band++)
                    {
                        var top = r.Y + (r.Height * band / GradientBands);
                        var next = r.Y + (r.Height * (band + 1) / GradientBands);
                        // Colour is taken at the band's middle, from 0.05 in the first band to
                        // 0.95 in the last.
                        var t = (band + 0.5f) / GradientBands;
                        // Rounding down the top and adding a pixel of height keeps gaps from
                        // opening between strips: a band from 10.4 to 13.6 clips rows 10 to 14,
                        // and the next starts at 13.
                        draw.BeginScissor((int)MathF.Floor(r.X), (int)MathF.Floor(top), (int)MathF.Ceiling(r.Width) + 1, (int)MathF.Ceiling(next - top) + 1);
                        draw.RectangleRounded(rect, roundness, 12, SceneRenderer.ColorOf(Vector4.Lerp(c.Color, c.GradientBottom, t)));
                        draw.EndScissor();
                    }
                }
                else
                {
                    draw.RectangleRounded(rect, roundness, 12, fill);
                }
                if (c.OutlineWidth > 0)
                {
                    draw.RectangleRoundedLines(rect, roundness, 12, c.OutlineWidth, outline);
                }
                break;
            case SpriteShape.Circle:
                // For a circle the gradient runs outward: Color at the centre, GradientBottom at
                // the rim.
                draw.CircleGradient((int)r.Center.X, (int)r.Center.Y, shortest * 0.5f, fill, bottom);
                if (c.OutlineWidth > 0)
                {
                    // The outline grows inward from the rim, so it doesn't enlarge the circle.
                    draw.Ring(r.Center, (shortest * 0.5f) - c.OutlineWidth, shortest * 0.5f, 0, 360, CircleSegments, outline);
                }
                break;
            case SpriteShape.Ring:
                // A sweep of zero or less, or of 360 and more, means the whole ring.
                var sweep = c.Sweep is <= 0f or >= 360f ? 360f : c.Sweep;
                // Turn is the middle of the arc, in raylib's degrees from the right: Turn 90 with
                // a sweep of 60 covers 60 to 120, centred on the bottom.
                draw.Ring(r.Center, shortest * 0.5f * c.InnerRatio, shortest * 0.5f, c.Turn - (sweep * 0.5f), c.Turn + (sweep * 0.5f), CircleSegments, fill);
                break;
            case SpriteShape.Star:
                DrawStar(draw, r.Center, shortest * 0.5f, c.InnerRatio, Math.Max(3, c.Points), c.Turn, fill);
                if (c.OutlineWidth > 0)
                {
                    DrawStarOutline(draw, r.Center, shortest * 0.5f, c.InnerRatio, Math.Max(3, c.Points), c.Turn, c.OutlineWidth, outline);
                }
                break;
        }
    }

    /// <summary>
    /// Corner k of the star: even k is a tip, odd k a notch. With no turn, k = 0 points straight
    /// up, and each step adds 180 / points degrees, 36 for five points. k = points * 2 comes back
    /// to the first tip, which closes the shape.
    /// </summary>
    private static Vector2 StarPoint(Vector2 center, float outer, float innerRatio, int points, float turn, int k)
    {
        var radius = (k & 1) == 0 ? outer : outer * innerRatio;
        var angle = (-MathF.PI / 2f) + (turn * (MathF.PI / 180f)) + (k * MathF.PI / points);
        return center + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }

    private static void DrawStar(DrawCalls draw, Vector2 center, float outer, float innerRatio, int points, float turn, Color color)
    {
        // A fan needs points * 2 + 2 entries, so 63 points fill the 128 exactly; from 64 on the
        // star is drawn as separate triangles.
        if (draw.OneByOne || points * 2 > MaxFanPoints - 2)
        {
            for (var k = 0; k < points * 2; k++)
            {
                var a = StarPoint(center, outer, innerRatio, points, turn, k);
                var b = StarPoint(center, outer, innerRatio, points, turn, k + 1);
                // Screen Y points down, so this order winds counter-clockwise as raylib wants.
                draw.Triangle(center, b, a, color);
            }
            return;
        }
        // One fan from the centre round the tips and notches, walked backwards so that each of its
        // triangles is the one above, corner for corner.
        var count = (points * 2) + 2;
        Span<Vector2> fan = stackalloc Vector2[MaxFanPoints];
        fan[0] = center;
        for (var j = 1; j < count; j++)
        {
            // With five points, j runs 1 to 11 and k from 10 down to 0; the first tip appears at
            // both ends to close the fan.
            fan[j] = StarPoint(center, outer, innerRatio, points, turn, (points * 2) - (j - 1));
        }
        draw.TriangleFan(fan[..count], color);
    }

    private static void DrawStarOutline(DrawCalls draw, Vector2 center, float outer, float innerRatio, int points, float turn, float width, Color color)
    {
        for (var k = 0; k < points * 2; k++)
        {
            draw.Line(StarPoint(center, outer, innerRatio, points, turn, k), StarPoint(center, outer, innerRatio, points, turn, k + 1), width, color);
        }
    }
}
