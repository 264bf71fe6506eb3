using System.Numerics;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// The raylib drawing calls of a frame, made by the scene renderer and the screen layers through this
/// one door. Each goes straight to raylib; while a <see cref="DrawRecording"/> is attached it is also
/// written down exactly as issued, so the window benchmark can replay the frame with raylib alone and
/// tell the game's own cost from the drawing's. Detached (always, outside the benchmark and its
/// check), a call costs one null test and allocates nothing.
/// </summary>
internal sealed unsafe class DrawCalls
{
    /// <summary>
    /// Set to 1, the window draws one call a piece (<see cref="ProgramOptions.DrawOneByOne"/>) from the
    /// command line too, to compare a frame by eye; no option of the command line, as no player needs it.
    /// </summary>
    public const string OneByOneVariable = "FUSEPARTY_DRAW_ONE_BY_ONE";

    private readonly bool _toRaylib;
    private DrawRecording? _recording;

    /// <param name="oneByOne">Every part and shape with a call of its own, as raylib generates the meshes: the picture the gathered drawing is held to.</param>
    public DrawCalls(bool oneByOne = false)
        : this(toRaylib: true, oneByOne)
    {
    }

    private DrawCalls(bool toRaylib, bool oneByOne)
    {
        _toRaylib = toRaylib;
        OneByOne = oneByOne;
    }

    /// <summary>Whether meshes and shapes go out one call a piece, as the window drew them before it gathered them.</summary>
    public bool OneByOne { get; }

    /// <summary>
    /// Calls written into <paramref name="recording"/> and never drawn: what a layer draws, read
    /// without a window (raylib draws nothing, and may not be asked to, before its window opens).
    /// </summary>
    public static DrawCalls WrittenOnly(DrawRecording recording)
    {
        var draw = new DrawCalls(toRaylib: false, oneByOne: false);
        draw.Record(recording);
        return draw;
    }

    /// <summary>Starts writing the calls into <paramref name="recording"/>, emptied first; null stops.</summary>
    public void Record(DrawRecording? recording)
    {
        recording?.Clear();
        _recording = recording;
    }

    public bool Recording => _recording is not null;

    public void ClearBackground(Color color)
    {
        if (_toRaylib)
        {
            Raylib.ClearBackground(color);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.Clear, A = color });
    }

    public void BeginMode3D(Camera3D camera)
    {
        if (_toRaylib)
        {
            Raylib.BeginMode3D(camera);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.Begin3D, Camera = camera });
    }

    public void EndMode3D()
    {
        if (_toRaylib)
        {
            Raylib.EndMode3D();
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.End3D });
    }

    public void ShaderFloat(Shader shader, int location, float value)
    {
        if (_toRaylib)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.ShaderFloat, Shader = shader, I = location, R = new Vector4(value, 0f, 0f, 0f) });
    }

    public void ShaderVec3(Shader shader, int location, Vector3 value)
    {
        if (_toRaylib)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.ShaderVec3, Shader = shader, I = location, R = new Vector4(value, 0f) });
    }

    /// <summary>
    /// <paramref name="count"/> vectors of four floats at <paramref name="data"/> into the uniform array
    /// at <paramref name="location"/>; the game keeps them until its next frame.
    /// </summary>
    public void ShaderVectors(Shader shader, int location, float* data, int count)
    {
        if (_toRaylib)
        {
            Raylib.SetShaderValueV(shader, location, data, ShaderUniformDataType.Vec4, count);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.ShaderVectors, Shader = shader, I = location, Data = (nint)data, Size = count });
    }

    /// <summary>A mesh with the material as it stands, its albedo colour included; <paramref name="transform"/> in raylib's column order.</summary>
    public void Mesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        if (_toRaylib)
        {
            Raylib.DrawMesh(mesh, material, transform);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.Mesh, Mesh = mesh, Material = material, M = transform, A = material.Maps[(int)MaterialMapIndex.Albedo].Color });
    }

    /// <summary>
    /// One of <paramref name="mesh"/>'s vertex buffers (raylib's slot <paramref name="buffer"/>) filled
    /// from its start with <paramref name="size"/> bytes at <paramref name="data"/>.
    /// </summary>
    public void MeshBuffer(Mesh mesh, int buffer, void* data, int size)
    {
        if (_toRaylib)
        {
            Raylib.UpdateMeshBuffer(mesh, buffer, data, size, 0);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.MeshBuffer, Mesh = mesh, I = buffer, Data = (nint)data, Size = size });
    }

    public void FlushBatch()
    {
        if (_toRaylib)
        {
            Rlgl.DrawRenderBatchActive();
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.FlushBatch });
    }

    public void DepthMask(bool on)
    {
        if (_toRaylib && on)
        {
            Rlgl.EnableDepthMask();
        }
        else if (_toRaylib)
        {
            Rlgl.DisableDepthMask();
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.DepthMask, I = on ? 1 : 0 });
    }

    public void RectangleV(Vector2 position, Vector2 size, Color color)
    {
        if (_toRaylib)
        {
            Raylib.DrawRectangleV(position, size, color);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleV, R = new Vector4(position, size.X, size.Y), A = color });
    }

    public void RectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        if (_toRaylib)
        {
            Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleRounded, R = Of(rect), S = new Vector4(roundness, 0f, 0f, 0f), I = segments, A = color });
    }

    public void RectangleRoundedLines(Rectangle rect, float roundness, int segments, float thickness, Color color)
    {
        if (_toRaylib)
        {
            Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleRoundedLines, R = Of(rect), S = new Vector4(roundness, thickness, 0f, 0f), I = segments, A = color });
    }

    public void RectangleGradientV(int x, int y, int width, int height, Color top, Color bottom)
    {
        if (_toRaylib)
        {
            Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleGradientV, R = new Vector4(x, y, width, height), A = top, B = bottom });
    }

    public void RectangleGradientH(int x, int y, int width, int height, Color left, Color right)
    {
        if (_toRaylib)
        {
            Raylib.DrawRectangleGradientH(x, y, width, height, left, right);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleGradientH, R = new Vector4(x, y, width, height), A = left, B = right });
    }

    public void RectangleLines(Rectangle rect, float thickness, Color color)
    {
        if (_toRaylib)
        {
            Raylib.DrawRectangleLinesEx(rect, thickness, color);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleLines, R = Of(rect), S = new Vector4(thickness, 0f, 0f, 0f), A = color });
    }

    public void CircleGradient(int x, int y, float radius, Color inner, Color outer)
    {
        if (_toRaylib)
        {
            Raylib.DrawCircleGradient(x, y, radius, inner, outer);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.CircleGradient, R = new Vector4(x, y, radius, 0f), A = inner, B = outer });
    }

    public void Ring(Vector2 centre, float inner, float outer, float startAngle, float endAngle, int segments, Color color)
    {
        if (_toRaylib)
        {
            Raylib.DrawRing(centre, inner, outer, startAngle, endAngle, segments, color);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.Ring, R = new Vector4(centre, inner, outer), S = new Vector4(startAngle, endAngle, 0f, 0f), I = segments, A = color });
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (_toRaylib)
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.Triangle, R = new Vector4(a, b.X, b.Y), S = new Vector4(c, 0f, 0f), A = color });
    }

    /// <summary>A fan of triangles round <paramref name="points"/>[0], each wound counter-clockwise as raylib wants.</summary>
    public void TriangleFan(ReadOnlySpan<Vector2> points, Color color)
    {
        if (_toRaylib)
        {
            fixed (Vector2* p = points)
            {
                Raylib.DrawTriangleFan(p, points.Length, color);
            }
        }
        _recording?.AddPoints(new DrawCall { Kind = DrawKind.TriangleFan, A = color }, points);
    }

    /// <summary>A triangle from every three points in a row of <paramref name="points"/>, each wound as the first.</summary>
    public void TriangleStrip(ReadOnlySpan<Vector2> points, Color color)
    {
        if (_toRaylib)
        {
            fixed (Vector2* first = points)
            {
                Raylib.DrawTriangleStrip(first, points.Length, color);
            }
        }
        _recording?.AddPoints(new DrawCall { Kind = DrawKind.TriangleStrip, A = color }, points);
    }

    public void Line(Vector2 start, Vector2 end, float thickness, Color color)
    {
        if (_toRaylib)
        {
            Raylib.DrawLineEx(start, end, thickness, color);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.Line, R = new Vector4(start, end.X, end.Y), S = new Vector4(thickness, 0f, 0f, 0f), A = color });
    }

    public void BeginScissor(int x, int y, int width, int height)
    {
        if (_toRaylib)
        {
            Raylib.BeginScissorMode(x, y, width, height);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.BeginScissor, R = new Vector4(x, y, width, height) });
    }

    public void EndScissor()
    {
        if (_toRaylib)
        {
            Raylib.EndScissorMode();
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.EndScissor });
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle target, Color tint)
    {
        if (_toRaylib)
        {
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.Texture, Texture = texture, R = Of(source), S = Of(target), A = tint });
    }

    /// <summary>Zero-terminated UTF-8 <paramref name="text"/> of <paramref name="length"/> bytes.</summary>
    public void Text(Font font, byte* text, int length, Vector2 position, float size, float spacing, Color color)
    {
        if (_toRaylib)
        {
            Raylib.DrawTextEx(font, (sbyte*)text, position, size, spacing, color);
        }
        _recording?.AddText(new DrawCall { Kind = DrawKind.Text, Font = font, R = new Vector4(position, size, spacing), A = color }, new ReadOnlySpan<byte>(text, length));
    }

    private static Vector4 Of(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);
}
