using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace FuseParty.Rendering;

/// <summary>
/// Many parts drawn as one mesh: each part's unit primitive is copied as it is (in its own space, its
/// colour in every vertex, its number in the mesh in the first texture coordinate) into meshes made
/// once and filled again in place, then sent and drawn with a call a mesh. The parts' matrices go to
/// the shader as a uniform array, worked out by raylib's own matrix functions in the order raylib
/// works out one part's matrices when it draws it alone, so the GL driver places every vertex on
/// the very float it would place it alone. A mesh holds up to <see cref="ChunkVertices"/> vertices
/// (16-bit indices) and <see cref="PartsPerMesh"/> parts; more spill into another, made once on the
/// first frame that needs it. The alpha of a vertex's colour carries its part's glow (gathered parts
/// are opaque), a 255th at a time.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>
    /// Room for <see cref="PartsPerMesh"/> of the largest unit mesh (the sphere, a few hundred vertices once
    /// welded), so a mesh fills by its parts before its vertices; a larger mesh would only hold
    /// memory no frame uses, in the program and again in the driver's copy.
    /// </summary>
    public const int ChunkVertices = 16384;
    private const int ChunkIndices = ChunkVertices * 6;

    /// <summary>
    /// Parts a mesh holds: each takes <see cref="VectorsPerPart"/> uniform vectors, and 36 of them fit
    /// in the 256 that every GL 3.3 driver gives a vertex shader.
    /// </summary>
    public const int PartsPerMesh = 36;

    /// <summary>A part's uniform vectors: its placing matrix's four columns, then its normal matrix's first three.</summary>
    public const int VectorsPerPart = 7;

    private const int TexCoordBuffer = Mesh.VboIdIndexTexCoords;

    private const int PositionBuffer = Mesh.VboIdIndexVertices;
    private const int NormalBuffer = Mesh.VboIdIndexNormals;
    private const int ColorBuffer = Mesh.VboIdIndexColors;
    private const int IndexBuffer = Mesh.VboIdIndexIndices;

    /// <summary>How many meshes the batch has filled since the last <see cref="Clear"/>.</summary>
    public int MeshCount
    {
        get
        {
            var used = 0;
            for (var i = 0; i < _chunkCount; i++)
            {
                used += _chunks[i].Indices > 0 ? 1 : 0;
            }
            return used;
        }
    }

    /// <summary>
    /// The <paramref name="mesh"/>th filled mesh as its parts' matrices place it: its vertices and
    /// normals moved and turned by the part each belongs to, its colours and triangle corners.
    /// </summary>
    internal (Vector3[] Positions, Vector3[] Normals, Color[] Colors, ushort[] Indices) Contents(int mesh)
    {
        ref var chunk = ref _chunks[mesh];
        var positions = new Vector3[chunk.Vertices];
        var normals = new Vector3[chunk.Vertices];
        var vertices = (Vector3*)chunk.Mesh.Vertices;
        var turned = (Vector3*)chunk.Mesh.Normals;
        var parts = (Vector2*)chunk.Mesh.TexCoords;
        for (var v = 0; v < chunk.Vertices; v++)
        {
            var transform = chunk.Transforms[(int)parts[v].X];
            var normalTransform = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
            positions[v] = Vector3.Transform(vertices[v], transform);
            normals[v] = Vector3.TransformNormal(turned[v], normalTransform);
        }
        return (
            positions,
            normals,
            new ReadOnlySpan<Color>(chunk.Mesh.Colors, chunk.Vertices).ToArray(),
            new ReadOnlySpan<ushort>(chunk.Mesh.Indices, chunk.Indices).ToArray());
    }

    /// <summary>The part number each vertex of the <paramref name="mesh"/>th mesh carries to the shader.</summary>
    internal float[] PartNumbers(int mesh)
    {
        ref var chunk = ref _chunks[mesh];
        var numbers = new float[chunk.Vertices];
        var parts = (Vector2*)chunk.Mesh.TexCoords;
        for (var v = 0; v < chunk.Vertices; v++)
        {
            numbers[v] = parts[v].X;
        }
        return numbers;
    }

    /// <summary>Where the <paramref name="mesh"/>th mesh keeps its vertices: the same place frame after frame, as it is reused.</summary>
    internal nint VerticesAt(int mesh) => (nint)_chunks[mesh].Mesh.Vertices;

    private Chunk[] _chunks = new Chunk[2];
    private int _chunkCount;
    private int _current;

    /// <summary>Vertices placed since the last <see cref="Clear"/>.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Empties the batch for a new frame; its meshes stay for reuse.</summary>
    public void Clear()
    {
        for (var i = 0; i < _chunkCount; i++)
        {
            _chunks[i].Vertices = 0;
            _chunks[i].Indices = 0;
            _chunks[i].Parts = 0;
        }
        _current = 0;
        VertexCount = 0;
    }

    /// <summary>
    /// Places <paramref name="unit"/> by <paramref name="transform"/> (System.Numerics' row order) in
    /// <paramref name="color"/>, whose alpha is the part's glow.
    /// </summary>
    public void Add(UnitMesh unit, in Matrix4x4 transform, Color color)
    {
        var positions = unit.Positions;
        var normals = unit.Normals;
        var indices = unit.Indices;
        if (positions.Length > ChunkVertices || indices.Length > ChunkIndices)
        {
            throw new ArgumentException("A part larger than one gathered mesh cannot be gathered.", nameof(unit));
        }
        ref var chunk = ref Room(positions.Length, indices.Length);
        var part = chunk.Parts++;
        chunk.Transforms[part] = transform;
        var baseVertex = chunk.Vertices;
        var baseIndex = chunk.Indices;
        chunk.Vertices += positions.Length;
        chunk.Indices += indices.Length;
        VertexCount += positions.Length;
        if (part < chunk.Held && ReferenceEquals(chunk.Units[part], unit) && Same(chunk.Looks[part], color))
        {
            // The same part as the last frame's in this place, after the same parts: its vertices are
            // in its own space, so they are already written, and sent.
            return;
        }
        chunk.Units[part] = unit;
        chunk.Looks[part] = color;
        // The parts after this one may now start at other vertices.
        chunk.Held = part + 1;
        chunk.Changed = true;
        var vertices = (Vector3*)chunk.Mesh.Vertices + baseVertex;
        var turned = (Vector3*)chunk.Mesh.Normals + baseVertex;
        var numbers = (Vector2*)chunk.Mesh.TexCoords + baseVertex;
        var colors = (Color*)chunk.Mesh.Colors + baseVertex;
        var number = new Vector2(part, 0f);
        positions.CopyTo(new Span<Vector3>(vertices, positions.Length));
        normals.CopyTo(new Span<Vector3>(turned, normals.Length));
        for (var v = 0; v < positions.Length; v++)
        {
            numbers[v] = number;
            colors[v] = color;
        }
        var written = chunk.Mesh.Indices + baseIndex;
        for (var k = 0; k < indices.Length; k++)
        {
            written[k] = (ushort)(indices[k] + baseVertex);
        }
    }

    /// <summary>
    /// Sends what was placed to the GL driver, in place of what the meshes held; a mesh whose parts
    /// are the ones it last sent, in the same order and colours, is not sent again (only their
    /// matrices change, and those go with <see cref="Draw"/>).
    /// </summary>
    public void Upload(DrawCalls draw)
    {
        for (var i = 0; i < _chunkCount; i++)
        {
            ref var chunk = ref _chunks[i];
            if (chunk.Indices == 0 || !chunk.Changed)
            {
                continue;
            }
            chunk.Changed = false;
            // Only what goes now is in the GL driver's buffers past this point.
            chunk.Held = chunk.Parts;
            if (chunk.Mesh.VaoId == 0)
            {
                // Made on the CPU when first filled; the GL driver gets its buffers on the first send.
                Raylib.UploadMesh(ref chunk.Mesh, true);
            }
            var mesh = chunk.Mesh;
            draw.MeshBuffer(mesh, PositionBuffer, mesh.Vertices, chunk.Vertices * sizeof(Vector3));
            draw.MeshBuffer(mesh, NormalBuffer, mesh.Normals, chunk.Vertices * sizeof(Vector3));
            draw.MeshBuffer(mesh, TexCoordBuffer, mesh.TexCoords, chunk.Vertices * sizeof(Vector2));
            draw.MeshBuffer(mesh, ColorBuffer, mesh.Colors, chunk.Vertices * sizeof(Color));
            draw.MeshBuffer(mesh, IndexBuffer, mesh.Indices, chunk.Indices * sizeof(ushort));
        }
    }

    /// <summary>
    /// Draws what was last sent, a call a mesh, each part placed by its matrices in
    /// <paramref name="parts"/> (the gathered shader's uniform array), for the camera raylib holds now.
    /// </summary>
    public void Draw(DrawCalls draw, RlMaterial material, int parts)
    {
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var extra = Rlgl.GetMatrixTransform();
        for (var i = 0; i < _chunkCount; i++)
        {
            ref var chunk = ref _chunks[i];
            if (chunk.Indices == 0)
            {
                continue;
            }
            for (var p = 0; p < chunk.Parts; p++)
            {
                PartMatrices(chunk.Transforms[p], view, projection, extra, chunk.Uniforms + (p * VectorsPerPart * 4));
            }
            draw.ShaderVectors(material.Shader, parts, chunk.Uniforms, chunk.Parts * VectorsPerPart);
            var mesh = chunk.Mesh;
            mesh.VertexCount = chunk.Vertices;
            mesh.TriangleCount = chunk.Indices / 3;
            draw.Mesh(mesh, material, Matrix4x4.Identity);
        }
    }

    /// <summary>
    /// A part's uniform vectors at <paramref name="into"/>, for a part placed by <paramref name="transform"/>
    /// (System.Numerics' row order) under raylib's <paramref name="view"/>, <paramref name="projection"/>
    /// and <paramref name="extra"/> transform: the matrices raylib gives the shader when it draws the
    /// part alone, by the same functions in the same order, in the columns it sends them in.
    /// </summary>
    internal static void PartMatrices(in Matrix4x4 transform, in Matrix4x4 view, in Matrix4x4 projection, in Matrix4x4 extra, float* into)
    {
        // raylib multiplies column vectors; System.Numerics rows, so the part's matrix goes in transposed.
        var model = Raymath.MatrixMultiply(Matrix4x4.Transpose(transform), extra);
        var normal = Raymath.MatrixTranspose(Raymath.MatrixInvert(model));
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
        // raylib's matrices keep their rows in memory and go to the shader a column at a time.
        var columns = Matrix4x4.Transpose(mvp);
        new ReadOnlySpan<float>((float*)&columns, 16).CopyTo(new Span<float>(into, 16));
        columns = Matrix4x4.Transpose(normal);
        new ReadOnlySpan<float>((float*)&columns, 12).CopyTo(new Span<float>(into + 16, 12));
    }

    public void Dispose()
    {
        for (var i = 0; i < _chunkCount; i++)
        {
            NativeMemory.Free(_chunks[i].Uniforms);
            ref var mesh = ref _chunks[i].Mesh;
            if (mesh.VaoId != 0)
            {
                Raylib.UnloadMesh(mesh);
                continue;
            }
            // Never sent: the GL driver holds nothing of it (and may not be there to ask).
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.TexCoords);
            Raylib.MemFree(mesh.Colors);
            Raylib.MemFree(mesh.Indices);
            Raylib.MemFree(mesh.VboId);
        }
        _chunkCount = 0;
    }

    // Compared a channel at a time: raylib's colour has no equality of its own, and the object one boxes.
    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private ref Chunk Room(int vertices, int indices)
    {
        while (_current < _chunkCount
            && (_chunks[_current].Vertices + vertices > ChunkVertices || _chunks[_current].Indices + indices > ChunkIndices
                || _chunks[_current].Parts == PartsPerMesh))
        {
            _current++;
        }
        if (_current == _chunkCount)
        {
            if (_chunkCount == _chunks.Length)
            {
                Array.Resize(ref _chunks, _chunks.Length * 2);
            }
            _chunks[_chunkCount++] = new Chunk
            {
                Mesh = NewMesh(),
                Transforms = new Matrix4x4[PartsPerMesh],
                Units = new UnitMesh[PartsPerMesh],
                Looks = new Color[PartsPerMesh],
                Uniforms = (float*)NativeMemory.AllocZeroed(PartsPerMesh * VectorsPerPart * 4 * sizeof(float)),
            };
        }
        return ref _chunks[_current];
    }

    private static Mesh NewMesh()
    {
        var mesh = new Mesh(ChunkVertices, ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        return mesh;
    }

    private struct Chunk
    {
        public Mesh Mesh;
        public int Vertices;
        public int Indices;
        public int Parts;

        /// <summary>Each part's placement as added, System.Numerics' row order.</summary>
        public Matrix4x4[] Transforms;

        /// <summary>The parts' uniform vectors as last drawn: the game's own memory, kept until the next frame, for a recording to replay.</summary>
        public float* Uniforms;

        /// <summary>The parts written as the mesh holds them, in order, and their colours.</summary>
        public UnitMesh[] Units;
        public Color[] Looks;

        /// <summary>How many of the first parts in <see cref="Units"/> are written and sent as they stand.</summary>
        public int Held;

        /// <summary>Whether a part was written since the last send.</summary>
        public bool Changed;
    }
}
