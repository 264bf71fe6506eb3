using System.Globalization;
using System.Numerics;
using System.Text;
using FuseParty.Rendering;
using Color = Raylib_cs.Color;

namespace FuseParty.Tests.Support;

/// <summary>
/// What the window's layers draw, written down instead of drawn: the same drawing door the window
/// uses, with no window behind it, so a test reads the calls a frame would make, in order.
/// </summary>
internal sealed class WrittenFrame
{
    public WrittenFrame(int width = 540, int height = 960)
    {
        Recording = new DrawRecording();
        Draw = DrawCalls.WrittenOnly(Recording);
        // The layers read here draw shapes only; text would need the window's fonts.
        Painter = new ScreenPainter(null!, Draw);
        Painter.BeginFrame(width, height, 1f);
    }

    public DrawRecording Recording { get; }
    public DrawCalls Draw { get; }
    public ScreenPainter Painter { get; }

    public DrawCall[] Calls => Recording.Calls.ToArray();

    /// <summary>
    /// The filled rectangles of the frame, as rectangle calls (position and size in <see cref="DrawCall.R"/>,
    /// colour in <see cref="DrawCall.A"/>): those drawn one a call, and those of a strip of triangles, where
    /// each is its top left, bottom left, top right and bottom right, and two joining points come between two.
    /// </summary>
    public DrawCall[] FilledRectangles()
    {
        var rects = new List<DrawCall>();
        foreach (var c in Recording.Calls)
        {
            if (c.Kind == DrawKind.RectangleV)
            {
                rects.Add(c);
            }
            else if (c.Kind == DrawKind.TriangleStrip)
            {
                var points = Recording.PointsOf(c);
                for (var i = 0; i + 3 < points.Length; i += 6)
                {
                    var (topLeft, bottomLeft, topRight, bottomRight) = (points[i], points[i + 1], points[i + 2], points[i + 3]);
                    Assert.Equal((topLeft.X, topRight.Y, bottomLeft.Y), (bottomLeft.X, topLeft.Y, bottomRight.Y));
                    Assert.Equal(topRight.X, bottomRight.X);
                    if (i + 5 < points.Length)
                    {
                        // The join: this rectangle's last corner again, then the next one's first.
                        Assert.Equal(bottomRight, points[i + 4]);
                        Assert.Equal(points[i + 5], points[i + 6]);
                    }
                    rects.Add(new DrawCall { Kind = DrawKind.RectangleV, R = new Vector4(topLeft, topRight.X - topLeft.X, bottomLeft.Y - topLeft.Y), A = c.A });
                }
            }
        }
        return rects.ToArray();
    }

    /// <summary>The recorded discs and bands, as the painter's rings: a disc has no hole.</summary>
    public Ring[] Rings()
    {
        var rings = new List<Ring>();
        foreach (var c in Recording.Calls)
        {
            if (c.Kind == DrawKind.Ring)
            {
                rings.Add(new Ring(new Vector2(c.R.X, c.R.Y), c.R.Z, c.R.W, c.S.X, c.S.Y, c.A));
            }
        }
        return rings.ToArray();
    }

    /// <summary>Every call in words, each argument its kind carries; two frames drawn alike read alike.</summary>
    public static string[] Describe(DrawRecording recording)
    {
        var lines = new List<string>();
        foreach (var c in recording.Calls)
        {
            lines.Add(Describe(recording, c));
        }
        return lines.ToArray();
    }

    private static unsafe string Describe(DrawRecording recording, in DrawCall c)
    {
        var inv = CultureInfo.InvariantCulture;
        var cam = c.Camera;
        return string.Join(
            " ",
            c.Kind.ToString(),
            Of(c.A),
            Of(c.B),
            c.I.ToString(inv),
            c.R.ToString("R", inv),
            c.S.ToString("R", inv),
            c.M.ToString(),
            string.Create(inv, $"camera {cam.Position:R} {cam.Target:R} {cam.Up:R} {cam.FovY:R} {cam.Projection}"),
            string.Create(inv, $"mesh {c.Mesh.VaoId} {c.Mesh.VertexCount}"),
            string.Create(inv, $"material {c.Material.Shader.Id} {(nint)c.Material.Maps}"),
            string.Create(inv, $"shader {c.Shader.Id}"),
            string.Create(inv, $"font {c.Font.BaseSize} {c.Font.Texture.Id}"),
            string.Create(inv, $"texture {c.Texture.Id} {c.Texture.Width}x{c.Texture.Height}"),
            "text '" + Encoding.UTF8.GetString(recording.TextOf(c)) + "'",
            string.Create(inv, $"data {c.Data} {c.Size}"),
            "points " + string.Join(";", recording.PointsOf(c).ToArray().Select(p => p.ToString("R", inv))));
    }

    private static string Of(Color c) => string.Create(CultureInfo.InvariantCulture, $"rgba({c.R},{c.G},{c.B},{c.A})");

    /// <summary>A recorded ring call: centre, radii, angles in raylib's degrees (the top is -90), colour.</summary>
    public readonly record struct Ring(Vector2 Centre, float Inner, float Outer, float From, float To, Color Colour)
    {
        public bool IsDisc => Inner == 0f && To - From >= 360f;

        public float Sweep => To - From;
    }
}
