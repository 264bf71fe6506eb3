/*
 * Tags a recorded call so replay can pick the DrawCalls method and decode the shared fields.
 */
namespace FuseParty.Rendering;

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
    /// <summary>
    /// Only the data's pointer is recorded, so its memory must stay unchanged until replay.
    /// </summary>
    MeshBuffer,
    TriangleFan,
}
