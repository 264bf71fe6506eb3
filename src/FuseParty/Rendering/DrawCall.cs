using System.Numerics;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>One recorded call: its kind and the arguments that kind needs (the rest stay default).</summary>
internal struct DrawCall
{
    public DrawKind Kind;
    public Color A;
    public Color B;
    public int I;
    public Vector4 R;
    public Vector4 S;
    public Matrix4x4 M;
    public Camera3D Camera;
    public Mesh Mesh;
    public Material Material;
    public Shader Shader;
    public Font Font;
    public Texture2D Texture;

    /// <summary>A mesh buffer's new contents (the game's own memory, kept until its next frame), and their size in bytes.</summary>
    public nint Data;
    public int Size;
}
