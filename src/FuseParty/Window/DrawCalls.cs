/*
 * Forwards each drawing call to raylib or rlgl and then, if a recording is attached, appends a
 * DrawCall with the same arguments. The arguments are packed into a few shared fields, which
 * DrawRecording.Issue unpacks by kind, so both sides must agree on which field holds what. A new
 * call therefore needs a DrawKind, a packing here and a matching case there. Record chooses where
 * the calls go; switching it in the middle of a frame would capture an End without its Begin, or
 * the reverse.
 */
using System.Numerics;
using Raylib_cs;

namespace FuseParty.Window;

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
    /// Null while nothing is recorded. The ?. used on it also skips evaluating its argument, so a
    /// detached call never fills in a DrawCall.
    /// </summary>
    private DrawRecording? _recording;

    /// <summary>Starts writing the calls into <paramref name="recording"/>, emptied first; null stops.</summary>
    public void Record(DrawRecording? recording)
    {
        // Emptying comes first, so attaching the same recording again starts it over. Passing null
        // leaves the earlier recording's calls in place, ready for Replay.
        recording?.Clear();
        _recording = recording;
    }

    public bool Recording => _recording is not null;

    public void ClearBackground(Color color)
    {
        Raylib.ClearBackground(color);
        _recording?.Add(new DrawCall { Kind = DrawKind.Clear, A = color });
    }

    public void BeginMode3D(Camera3D camera)
    {
        Raylib.BeginMode3D(camera);
        _recording?.Add(new DrawCall { Kind = DrawKind.Begin3D, Camera = camera });
    }

    public void EndMode3D()
    {
        Raylib.EndMode3D();
        _recording?.Add(new DrawCall { Kind = DrawKind.End3D });
    }

    public void ShaderFloat(Shader shader, int location, float value)
    {
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        _recording?.Add(new DrawCall { Kind = DrawKind.ShaderFloat, Shader = shader, I = location, R = new Vector4(value, 0f, 0f, 0f) });
    }

    public void ShaderVec3(Shader shader, int location, Vector3 value)
    {
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
        _recording?.Add(new DrawCall { Kind = DrawKind.ShaderVec3, Shader = shader, I = location, R = new Vector4(value, 0f) });
    }

    /// <summary>A mesh with the material as it stands, its albedo colour included; <paramref name="transform"/> in raylib's column order.</summary>
    public void Mesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        Raylib.DrawMesh(mesh, material, transform);
        // The recorded Material still points at the caller's map array, which can be recoloured
        // for the next mesh, so the albedo colour is copied into A now. Without that copy,
        // replayed meshes sharing those maps would all come out in the last colour set.
        _recording?.Add(new DrawCall { Kind = DrawKind.Mesh, Mesh = mesh, Material = material, M = transform, A = material.Maps[(int)MaterialMapIndex.Albedo].Color });
    }

    /// <summary>
    /// raylib queues shapes and text in a batch; this sends what is queued to the GPU at once, so
    /// it is drawn under the state in force now.
    /// </summary>
    public void FlushBatch()
    {
        Rlgl.DrawRenderBatchActive();
        _recording?.Add(new DrawCall { Kind = DrawKind.FlushBatch });
    }

    /// <summary>
    /// Changing the mask does not flush the batch. Shapes queued before the change are drawn under
    /// the new mask unless FlushBatch is called first.
    /// </summary>
    public void DepthMask(bool on)
    {
        if (on)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
        _recording?.Add(new DrawCall { Kind = DrawKind.DepthMask, I = on ? 1 : 0 });
    }

    public void RectangleV(Vector2 position, Vector2 size, Color color)
    {
        Raylib.DrawRectangleV(position, size, color);
        // Position (10, 20) and size (30, 40) are stored as R = (10, 20, 30, 40), the same layout
        // Of gives a Rectangle.
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleV, R = new Vector4(position, size.X, size.Y), A = color });
    }

    public void RectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleRounded, R = Of(rect), S = new Vector4(roundness, 0f, 0f, 0f), I = segments, A = color });
    }

    public void RectangleRoundedLines(Rectangle rect, float roundness, int segments, float thickness, Color color)
    {
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, thickness, color);
        // S.X holds the roundness and S.Y the thickness, while the segments that stand between
        // them in raylib's call go into I.
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleRoundedLines, R = Of(rect), S = new Vector4(roundness, thickness, 0f, 0f), I = segments, A = color });
    }

    public void RectangleGradientV(int x, int y, int width, int height, Color top, Color bottom)
    {
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
        // Whole pixels are kept as floats and cast back to int on replay, which is exact for
        // values up to 16,777,216.
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleGradientV, R = new Vector4(x, y, width, height), A = top, B = bottom });
    }

    public void RectangleGradientH(int x, int y, int width, int height, Color left, Color right)
    {
        Raylib.DrawRectangleGradientH(x, y, width, height, left, right);
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleGradientH, R = new Vector4(x, y, width, height), A = left, B = right });
    }

    public void RectangleLines(Rectangle rect, float thickness, Color color)
    {
        Raylib.DrawRectangleLinesEx(rect, thickness, color);
        _recording?.Add(new DrawCall { Kind = DrawKind.RectangleLines, R = Of(rect), S = new Vector4(thickness, 0f, 0f, 0f), A = color });
    }

    public void CircleGradient(int x, int y, float radius, Color inner, Color outer)
    {
        Raylib.DrawCircleGradient(x, y, radius, inner, outer);
        _recording?.Add(new DrawCall { Kind = DrawKind.CircleGradient, R = new Vector4(x, y, radius, 0f), A = inner, B = outer });
    }

    public void Ring(Vector2 centre, float inner, float outer, float startAngle, float endAngle, int segments, Color color)
    {
        Raylib.DrawRing(centre, inner, outer, startAngle, endAngle, segments, color);
        // R holds the centre and then the two radii; S.X and S.Y hold the start and end angles, in
        // degrees as raylib takes them.
        _recording?.Add(new DrawCall { Kind = DrawKind.Ring, R = new Vector4(centre, inner, outer), S = new Vector4(startAngle, endAngle, 0f, 0f), I = segments, A = color });
    }

    /// <summary>
    /// raylib expects the corners in counter-clockwise order; given the other way round, the
    /// triangle is culled and does not show.
    /// </summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Raylib.DrawTriangle(a, b, c, color);
        // Three corners need six floats: a and b fill R, and c goes into the first half of S.
        _recording?.Add(new DrawCall { Kind = DrawKind.Triangle, R = new Vector4(a, b.X, b.Y), S = new Vector4(c, 0f, 0f), A = color });
    }

    public void Line(Vector2 start, Vector2 end, float thickness, Color color)
    {
        Raylib.DrawLineEx(start, end, thickness, color);
        _recording?.Add(new DrawCall { Kind = DrawKind.Line, R = new Vector4(start, end.X, end.Y), S = new Vector4(thickness, 0f, 0f, 0f), A = color });
    }

    /// <summary>
    /// Scissor areas do not nest: EndScissor turns clipping off altogether and does not bring back
    /// an area set earlier.
    /// </summary>
    public void BeginScissor(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        _recording?.Add(new DrawCall { Kind = DrawKind.BeginScissor, R = new Vector4(x, y, width, height) });
    }

    public void EndScissor()
    {
        Raylib.EndScissorMode();
        _recording?.Add(new DrawCall { Kind = DrawKind.EndScissor });
    }

    public void Texture(Texture2D texture, Rectangle source, Rectangle target, Color tint)
    {
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);
        // The zero origin and zero rotation are constants here and in the replay, so they are not
        // recorded; making either one variable means storing it too.
        _recording?.Add(new DrawCall { Kind = DrawKind.Texture, Texture = texture, R = Of(source), S = Of(target), A = tint });
    }

    /// <summary>Zero-terminated UTF-8 <paramref name="text"/> of <paramref name="length"/> bytes.</summary>
    public void Text(Font font, byte* text, int length, Vector2 position, float size, float spacing, Color color)
    {
        // raylib reads up to the terminating zero and never sees the length, which serves only to
        // copy the bytes into the recording.
        Raylib.DrawTextEx(font, (sbyte*)text, position, size, spacing, color);
        _recording?.AddText(new DrawCall { Kind = DrawKind.Text, Font = font, R = new Vector4(position, size, spacing), A = color }, new ReadOnlySpan<byte>(text, length));
    }

    private static Vector4 Of(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);
}
