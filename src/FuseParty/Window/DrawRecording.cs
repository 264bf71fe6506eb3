/*
 * Keeps a frame's calls as a flat list of DrawCall values, with the bytes of their texts packed
 * one after another in a separate buffer. DrawCalls fills it through Add and AddText, and Replay
 * walks the list in order, with Issue turning each entry back into its raylib call. Entries hold
 * handles and pointers to meshes, materials, fonts and textures, not copies, so these must still
 * be loaded when the frame is replayed. Clear must come before a new frame is recorded, or its
 * calls are appended to the old ones.
 */
using System.Numerics;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// One drawn frame's raylib calls as the game issued them (meshes with their materials and
/// transforms, shader uniforms, the 2D shapes, textures and text, in order), and their replay with
/// raylib alone: no scene, no layout, no game. The GPU objects are the window's own, so the replay
/// draws exactly what the frame drew; what the game spends around these calls is its own cost.
/// </summary>
internal sealed unsafe class DrawRecording
{
    /// <summary>
    /// Only the first Count entries are valid; later ones may be left over from a longer frame.
    /// </summary>
    private DrawCall[] _calls = new DrawCall[512];
    private byte[] _text = new byte[4096];
    private int _textUsed;

    public int Count { get; private set; }

    public void Clear()
    {
        // Only the counters go back to zero. Both arrays keep their grown size, so recording a
        // frame of similar length again allocates nothing.
        Count = 0;
        _textUsed = 0;
    }

    public void Add(in DrawCall call)
    {
        if (Count == _calls.Length)
        {
            // Doubling keeps growth rare: a frame of 1,500 calls resizes twice, from 512 to 1,024
            // and then 2,048.
            Array.Resize(ref _calls, _calls.Length * 2);
        }
        _calls[Count++] = call;
    }

    /// <summary>A text call; its bytes are copied, zero-terminated, since the caller's buffer is reused.</summary>
    public void AddText(DrawCall call, ReadOnlySpan<byte> utf8)
    {
        // The extra 1 is for the terminating zero. With 4,090 bytes used, a 10-byte text needs
        // 4,101, so the 4,096-byte buffer grows to 8,192; the needed size wins only when doubling
        // is not enough.
        if (_textUsed + utf8.Length + 1 > _text.Length)
        {
            Array.Resize(ref _text, Math.Max(_text.Length * 2, _textUsed + utf8.Length + 1));
        }
        // An offset is stored, not a pointer, because a later resize moves the buffer. The call is
        // passed by value, so the caller's copy does not change.
        call.I = _textUsed;
        utf8.CopyTo(_text.AsSpan(_textUsed));
        _textUsed += utf8.Length;
        _text[_textUsed++] = 0;
        Add(call);
    }

    /// <summary>The frame's calls again, between the caller's BeginDrawing and EndDrawing.</summary>
    public void Replay()
    {
        // Pinned for the whole loop, so the garbage collector cannot move the text while raylib
        // reads it through a raw pointer.
        fixed (byte* text = _text)
        {
            for (var i = 0; i < Count; i++)
            {
                Issue(ref _calls[i], text);
            }
        }
    }

    /// <summary>
    /// Undoes the packing done in DrawCalls: each case must read the fields its method there
    /// filled, in the same positions.
    /// </summary>
    private static void Issue(ref DrawCall c, byte* text)
    {
        var r = c.R;
        var s = c.S;
        switch (c.Kind)
        {
            case DrawKind.Clear:
                Raylib.ClearBackground(c.A);
                break;
            case DrawKind.Begin3D:
                Raylib.BeginMode3D(c.Camera);
                break;
            case DrawKind.End3D:
                Raylib.EndMode3D();
                break;
            case DrawKind.ShaderFloat:
                Raylib.SetShaderValue(c.Shader, c.I, r.X, ShaderUniformDataType.Float);
                break;
            case DrawKind.ShaderVec3:
                Raylib.SetShaderValue(c.Shader, c.I, new Vector3(r.X, r.Y, r.Z), ShaderUniformDataType.Vec3);
                break;
            case DrawKind.Mesh:
                // Maps is a pointer shared with the live material, so this also changes the
                // window's own material, which keeps the colour of the last mesh replayed with it.
                c.Material.Maps[(int)MaterialMapIndex.Albedo].Color = c.A;
                Raylib.DrawMesh(c.Mesh, c.Material, c.M);
                break;
            case DrawKind.FlushBatch:
                Rlgl.DrawRenderBatchActive();
                break;
            case DrawKind.DepthMask:
                if (c.I != 0)
                {
                    Rlgl.EnableDepthMask();
                }
                else
                {
                    Rlgl.DisableDepthMask();
                }
                break;
            case DrawKind.RectangleV:
                Raylib.DrawRectangleV(new Vector2(r.X, r.Y), new Vector2(r.Z, r.W), c.A);
                break;
            case DrawKind.RectangleRounded:
                Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Z, r.W), s.X, c.I, c.A);
                break;
            case DrawKind.RectangleRoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X, r.Y, r.Z, r.W), s.X, c.I, s.Y, c.A);
                break;
            case DrawKind.RectangleGradientV:
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Z, (int)r.W, c.A, c.B);
                break;
            case DrawKind.RectangleGradientH:
                Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Z, (int)r.W, c.A, c.B);
                break;
            case DrawKind.RectangleLines:
                Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Z, r.W), s.X, c.A);
                break;
            case DrawKind.CircleGradient:
                Raylib.DrawCircleGradient((int)r.X, (int)r.Y, r.Z, c.A, c.B);
                break;
            case DrawKind.Ring:
                Raylib.DrawRing(new Vector2(r.X, r.Y), r.Z, r.W, s.X, s.Y, c.I, c.A);
                break;
            case DrawKind.Triangle:
                Raylib.DrawTriangle(new Vector2(r.X, r.Y), new Vector2(r.Z, r.W), new Vector2(s.X, s.Y), c.A);
                break;
            case DrawKind.Line:
                Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.Z, r.W), s.X, c.A);
                break;
            case DrawKind.BeginScissor:
                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Z, (int)r.W);
                break;
            case DrawKind.EndScissor:
                Raylib.EndScissorMode();
                break;
            case DrawKind.Texture:
                Raylib.DrawTexturePro(c.Texture, new Rectangle(r.X, r.Y, r.Z, r.W), new Rectangle(s.X, s.Y, s.Z, s.W), Vector2.Zero, 0f, c.A);
                break;
            case DrawKind.Text:
                Raylib.DrawTextEx(c.Font, (sbyte*)(text + c.I), new Vector2(r.X, r.Y), r.Z, r.W, c.A);
                break;
        }
    }
}

/// <summary>
/// Each kind pairs one DrawCalls method with one case in Issue. The switch has no default, so a
/// kind without a case would be skipped silently on replay.
/// </summary>
internal enum DrawKind : byte
{
    Clear,
    Begin3D,
    End3D,
    ShaderFloat,
    ShaderVec3,
    Mesh,
    FlushBatch,
    DepthMask,
    RectangleV,
    RectangleRounded,
    RectangleRoundedLines,
    RectangleGradientV,
    RectangleGradientH,
    RectangleLines,
    CircleGradient,
    Ring,
    Triangle,
    Line,
    BeginScissor,
    EndScissor,
    Texture,
    Text,
}

/// <summary>One recorded call: its kind and the arguments that kind needs (the rest stay default).</summary>
internal struct DrawCall
{
    public DrawKind Kind;
    /// <summary>
    /// The call's only colour, or the first of a gradient's two: top, left or inner. B then holds
    /// the other.
    /// </summary>
    public Color A;
    public Color B;
    /// <summary>
    /// Depends on the kind: a uniform's location, a segment count, the depth mask as 1 or 0, or a
    /// text's offset in the byte buffer.
    /// </summary>
    public int I;
    /// <summary>
    /// The main geometry, usually a position and size; S takes what does not fit, such as
    /// roundness, thickness, angles or a texture's target rectangle.
    /// </summary>
    public Vector4 R;
    public Vector4 S;
    public Matrix4x4 M;
    public Camera3D Camera;
    public Mesh Mesh;
    public Material Material;
    public Shader Shader;
    public Font Font;
    public Texture2D Texture;
}
