using System.Numerics;
using System.Runtime.InteropServices;
using FuseParty.Host.Devices;
using FuseParty.Host.Scene;
using FuseParty.Rendering;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// A desktop has no motor, so a vibration shows as a warm glow at the window's edges that lasts as many
/// game frames as the request's milliseconds span and fades out; a longer buzz glows wider and brighter.
/// The glow's outer rim is dashed in a dark colour, a warning tape: from the fourth stage the stage
/// light may be orange, and a warm tint over the whole arena must not read as the fuse's warning.
/// </summary>
internal sealed class VibrationPulse : IScreenLayer
{
    /// <summary>A request this long or longer (the explosion's) glows at full strength.</summary>
    public const float FullStrengthMilliseconds = 500f;

    private static readonly Vector3 Glow = new(1f, 0.55f, 0.15f);

    /// <summary>The warning tape's dark dashes, drawn over the glow's outer rim.</summary>
    private static readonly Vector3 Tape = new(0.1f, 0.07f, 0.04f);

    /// <summary>Length of a dash and of the gap after it, in pixels.</summary>
    public const int DashLength = 18;

    private readonly Scene _scene;

    /// <summary>
    /// The tape's dashes as one strip of triangles, kept from frame to frame: six points a dash, room
    /// for a 4K screen's, so that a glow in play never grows it.
    /// </summary>
    private Vector2[] _strip = new Vector2[2048];

    public VibrationPulse(Scene scene)
    {
        _scene = scene;
        // The first vibration comes in the middle of play, and the runtime binds a native call on its
        // first use, allocating as it does: these two are bound now instead.
        Marshal.Prelink(typeof(Raylib).GetMethod(nameof(Raylib.DrawRectangleGradientV))!);
        Marshal.Prelink(typeof(Raylib).GetMethod(nameof(Raylib.DrawRectangleGradientH))!);
        Marshal.Prelink(typeof(Raylib).GetMethod(nameof(Raylib.DrawTriangleStrip), [typeof(Vector2).MakePointerType(), typeof(int), typeof(Color)])!);
    }

    /// <summary>How strongly the pulse shows in the current frame, 0 when none is due.</summary>
    public static float Strength(VibrationRequest? latest, long frame, int frameRate)
    {
        if (latest is not { } request || request.Milliseconds <= 0)
        {
            return 0f;
        }
        var frames = MathF.Max(1f, request.Milliseconds * MathF.Max(frameRate, 1) / 1000f);
        var elapsed = frame - request.Frame;
        if (elapsed < 0 || elapsed >= frames)
        {
            return 0f;
        }
        var peak = Math.Clamp(request.Milliseconds / FullStrengthMilliseconds, 0.25f, 1f);
        return peak * (1f - (elapsed / frames));
    }

    /// <summary>How strongly the pulse shows in the frame being drawn; reduced motion asks for no flashing edges.</summary>
    public float CurrentStrength() =>
        _scene.Display.ReducedMotion ? 0f : Strength(_scene.Vibrator.Latest, _scene.Clock.FrameCount, _scene.Clock.TargetFrameRate);

    public void Draw(ScreenPainter painter)
    {
        var strength = CurrentStrength();
        if (strength <= 0f)
        {
            return;
        }
        var w = painter.Width;
        var h = painter.Height;
        var band = (int)(8f + (40f * strength));
        // Two seats warned at once: the top and left edges in one's colour, the bottom and right in the other's.
        var (first, second) = Colours(_scene.Vibrator);
        var edge = SceneRenderer.ColorOf(new Vector4(first, 0.85f * strength));
        var clear = SceneRenderer.ColorOf(new Vector4(first, 0f));
        var edge2 = SceneRenderer.ColorOf(new Vector4(second, 0.85f * strength));
        var clear2 = SceneRenderer.ColorOf(new Vector4(second, 0f));
        painter.Draw.RectangleGradientV(0, 0, w, band, edge, clear);
        painter.Draw.RectangleGradientV(0, h - band, w, band, clear2, edge2);
        painter.Draw.RectangleGradientH(0, 0, band, h, edge, clear);
        painter.Draw.RectangleGradientH(w - band, 0, band, h, clear2, edge2);
        DrawTape(painter, w, h, Math.Max(4, band * 2 / 5), SceneRenderer.ColorOf(new Vector4(Tape, 0.8f * strength)));
    }

    /// <summary>
    /// Dark dashes over the outer <paramref name="rim"/> pixels of every edge, starting a gap in from
    /// each corner: one strip of triangles for all of them, each dash two triangles, joined to the next
    /// by triangles of no area, so that a hundred dashes are one call and cover the same pixels.
    /// </summary>
    private void DrawTape(ScreenPainter painter, int w, int h, int rim, Raylib_cs.Color dash)
    {
        var across = new Vector2(DashLength, rim);
        var down = new Vector2(rim, DashLength);
        if (painter.Draw.OneByOne)
        {
            for (var x = DashLength; x < w; x += 2 * DashLength)
            {
                painter.Draw.RectangleV(new Vector2(x, 0), across, dash);
                painter.Draw.RectangleV(new Vector2(x, h - rim), across, dash);
            }
            for (var y = DashLength; y < h; y += 2 * DashLength)
            {
                painter.Draw.RectangleV(new Vector2(0, y), down, dash);
                painter.Draw.RectangleV(new Vector2(w - rim, y), down, dash);
            }
            return;
        }
        var count = 0;
        for (var x = DashLength; x < w; x += 2 * DashLength)
        {
            AddDash(ref count, new Vector2(x, 0), across);
            AddDash(ref count, new Vector2(x, h - rim), across);
        }
        for (var y = DashLength; y < h; y += 2 * DashLength)
        {
            AddDash(ref count, new Vector2(0, y), down);
            AddDash(ref count, new Vector2(w - rim, y), down);
        }
        if (count > 0)
        {
            painter.Draw.TriangleStrip(_strip.AsSpan(0, count), dash);
        }
    }

    /// <summary>
    /// One dash into the strip: its top left, bottom left, top right and bottom right, which raylib
    /// turns into two triangles wound as its rectangles are; after the first, the last corner of the
    /// dash before and this one's top left come twice, so the triangles between the two have no area.
    /// </summary>
    private void AddDash(ref int count, Vector2 at, Vector2 size)
    {
        if (count + 6 > _strip.Length)
        {
            Array.Resize(ref _strip, _strip.Length * 2);
        }
        if (count > 0)
        {
            _strip[count] = _strip[count - 1];
            _strip[count + 1] = at;
            count += 2;
        }
        _strip[count++] = at;
        _strip[count++] = new Vector2(at.X, at.Y + size.Y);
        _strip[count++] = new Vector2(at.X + size.X, at.Y);
        _strip[count++] = at + size;
    }

    /// <summary>
    /// The glow's colours: the warm glow for a request that names nobody (all of single play), or the
    /// colour of the seat it warns; when two requests of one frame warn two seats, both colours.
    /// </summary>
    public static (Vector3 First, Vector3 Second) Colours(Vibrator vibrator)
    {
        if (vibrator.Latest is not { } latest)
        {
            return (Glow, Glow);
        }
        var first = ColourOf(vibrator, latest.Holder);
        // Both bombs of a round can warn in one frame: the one asked just before, in the same frame, for someone else.
        if (vibrator.Before(1) is { } earlier && earlier.Frame == latest.Frame && earlier.Holder != latest.Holder)
        {
            return (ColourOf(vibrator, earlier.Holder), first);
        }
        return (first, first);
    }

    private static Vector3 ColourOf(Vibrator vibrator, int holder)
    {
        var colours = vibrator.HolderColours;
        if (holder < 0 || holder >= colours.Count)
        {
            return Glow;
        }
        var c = colours[holder];
        return new Vector3(c.X, c.Y, c.Z);
    }
}
