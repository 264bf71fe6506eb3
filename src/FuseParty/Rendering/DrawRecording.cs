using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// One drawn frame's raylib calls as the game issued them (meshes with their materials and
/// transforms, shader uniforms, the 2D shapes, textures and text, in order), and their replay with
/// raylib alone: no scene, no layout, no game. The GPU objects are the window's own, so the replay
/// draws exactly what the frame drew; what the game spends around these calls is its own cost.
/// </summary>
internal sealed unsafe class DrawRecording
{
    /// <summary>The replay's door: straight to raylib, writing nothing down.</summary>
    private static readonly DrawCalls Direct = new();

    private DrawCall[] _calls = new DrawCall[512];
    private byte[] _text = new byte[4096];
    private int _textUsed;
    private Vector2[] _points = new Vector2[256];
    private int _pointsUsed;

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        _textUsed = 0;
        _pointsUsed = 0;
    }

    public void Add(in DrawCall call)
    {
        if (Count == _calls.Length)
        {
            Array.Resize(ref _calls, _calls.Length * 2);
        }
        _calls[Count++] = call;
    }

    /// <summary>A text call; its bytes are copied, zero-terminated, since the caller's buffer is reused.</summary>
    public void AddText(DrawCall call, ReadOnlySpan<byte> utf8)
    {
        if (_textUsed + utf8.Length + 1 > _text.Length)
        {
            Array.Resize(ref _text, Math.Max(_text.Length * 2, _textUsed + utf8.Length + 1));
        }
        call.I = _textUsed;
        utf8.CopyTo(_text.AsSpan(_textUsed));
        _textUsed += utf8.Length;
        _text[_textUsed++] = 0;
        Add(call);
    }

    /// <summary>A call with a row of points (a triangle fan or strip); they are copied, since the caller's buffer is reused.</summary>
    public void AddPoints(DrawCall call, ReadOnlySpan<Vector2> points)
    {
        if (_pointsUsed + points.Length > _points.Length)
        {
            Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointsUsed + points.Length));
        }
        call.I = _pointsUsed;
        call.Size = points.Length;
        points.CopyTo(_points.AsSpan(_pointsUsed));
        _pointsUsed += points.Length;
        Add(call);
    }

    /// <summary>The points of a recorded triangle fan or strip.</summary>
    public ReadOnlySpan<Vector2> PointsOf(in DrawCall call) =>
        call.Kind is DrawKind.TriangleFan or DrawKind.TriangleStrip ? _points.AsSpan(call.I, call.Size) : default;

    /// <summary>The calls written since the last <see cref="Clear"/>, in order.</summary>
    public ReadOnlySpan<DrawCall> Calls => _calls.AsSpan(0, Count);

    /// <summary>The UTF-8 text of a recorded text call, without its terminating zero.</summary>
    public ReadOnlySpan<byte> TextOf(in DrawCall call)
    {
        if (call.Kind != DrawKind.Text)
        {
            return default;
        }
        var rest = _text.AsSpan(call.I, _textUsed - call.I);
        return rest[..rest.IndexOf((byte)0)];
    }

    /// <summary>The frame's calls again, between the caller's BeginDrawing and EndDrawing.</summary>
    public void Replay() => Replay(Direct);

    /// <summary>
    /// The frame's calls again through <paramref name="draw"/>: each recorded call goes back through the
    /// same door, with the same arguments, that the game drew it through, so what the replay draws is
    /// what the frame drew (and a replay into another recording writes down the same calls).
    /// </summary>
    public void Replay(DrawCalls draw)
    {
        fixed (byte* text = _text)
        {
            for (var i = 0; i < Count; i++)
            {
                Issue(ref _calls[i], text, _points, draw);
            }
        }
    }

    private static void Issue(ref DrawCall c, byte* text, Vector2[] points, DrawCalls draw)
    {
        var r = c.R;
        var s = c.S;
        switch (c.Kind)
        {
            case DrawKind.Clear:
                draw.ClearBackground(c.A);
                break;
            case DrawKind.Begin3D:
                draw.BeginMode3D(c.Camera);
                break;
            case DrawKind.End3D:
                draw.EndMode3D();
                break;
            case DrawKind.ShaderFloat:
                draw.ShaderFloat(c.Shader, c.I, r.X);
                break;
            case DrawKind.ShaderVec3:
                draw.ShaderVec3(c.Shader, c.I, new Vector3(r.X, r.Y, r.Z));
                break;
            case DrawKind.Mesh:
                // Materials are shared between meshes of one frame: each takes its colour as it was drawn.
                c.Material.Maps[(int)MaterialMapIndex.Albedo].Color = c.A;
                draw.Mesh(c.Mesh, c.Material, c.M);
                break;
            case DrawKind.FlushBatch:
                draw.FlushBatch();
                break;
            case DrawKind.DepthMask:
                draw.DepthMask(c.I != 0);
                break;
            case DrawKind.RectangleV:
                draw.RectangleV(new Vector2(r.X, r.Y), new Vector2(r.Z, r.W), c.A);
                break;
            case DrawKind.RectangleRounded:
                draw.RectangleRounded(new Rectangle(r.X, r.Y, r.Z, r.W), s.X, c.I, c.A);
                break;
            case DrawKind.RectangleRoundedLines:
                draw.RectangleRoundedLines(new Rectangle(r.X, r.Y, r.Z, r.W), s.X, c.I, s.Y, c.A);
                break;
            case DrawKind.RectangleGradientV:
                draw.RectangleGradientV((int)r.X, (int)r.Y, (int)r.Z, (int)r.W, c.A, c.B);
                break;
            case DrawKind.RectangleGradientH:
                draw.RectangleGradientH((int)r.X, (int)r.Y, (int)r.Z, (int)r.W, c.A, c.B);
                break;
            case DrawKind.RectangleLines:
                draw.RectangleLines(new Rectangle(r.X, r.Y, r.Z, r.W), s.X, c.A);
                break;
            case DrawKind.CircleGradient:
                draw.CircleGradient((int)r.X, (int)r.Y, r.Z, c.A, c.B);
                break;
            case DrawKind.Ring:
                draw.Ring(new Vector2(r.X, r.Y), r.Z, r.W, s.X, s.Y, c.I, c.A);
                break;
            case DrawKind.Triangle:
                draw.Triangle(new Vector2(r.X, r.Y), new Vector2(r.Z, r.W), new Vector2(s.X, s.Y), c.A);
                break;
            case DrawKind.Line:
                draw.Line(new Vector2(r.X, r.Y), new Vector2(r.Z, r.W), s.X, c.A);
                break;
            case DrawKind.BeginScissor:
                draw.BeginScissor((int)r.X, (int)r.Y, (int)r.Z, (int)r.W);
                break;
            case DrawKind.EndScissor:
                draw.EndScissor();
                break;
            case DrawKind.Texture:
                draw.Texture(c.Texture, new Rectangle(r.X, r.Y, r.Z, r.W), new Rectangle(s.X, s.Y, s.Z, s.W), c.A);
                break;
            case DrawKind.ShaderVectors:
                draw.ShaderVectors(c.Shader, c.I, (float*)c.Data, c.Size);
                break;
            case DrawKind.MeshBuffer:
                draw.MeshBuffer(c.Mesh, c.I, (void*)c.Data, c.Size);
                break;
            case DrawKind.TriangleFan:
                draw.TriangleFan(points.AsSpan(c.I, c.Size), c.A);
                break;
            case DrawKind.TriangleStrip:
                draw.TriangleStrip(points.AsSpan(c.I, c.Size), c.A);
                break;
            case DrawKind.Text:
                var utf8 = text + c.I;
                draw.Text(c.Font, utf8, MemoryMarshal.CreateReadOnlySpanFromNullTerminated(utf8).Length, new Vector2(r.X, r.Y), r.Z, r.W, c.A);
                break;
        }
    }
}
