using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace FuseParty.Rendering;

/// <summary>
/// Many parts drawn as one mesh: each part's unit primitive is placed on the CPU (positions, normals
/// turned with the part, its colour in every vertex) into meshes made once and filled again in place,
/// then sent and drawn with a call or two. A mesh holds up to <see cref="ChunkVertices"/> vertices
/// (16-bit indices); more parts spill into another, made once on the first frame that needs it. The
/// alpha of a vertex's colour carries its part's glow (gathered parts are opaque), a 255th at a time.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    public const int ChunkVertices = 32768;
    private const int ChunkIndices = ChunkVertices * 6;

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

    /// <summary>The <paramref name="mesh"/>th filled mesh as placed so far: its vertices, normals, colours and triangle corners.</summary>
    internal (Vector3[] Positions, Vector3[] Normals, Color[] Colors, ushort[] Indices) Contents(int mesh)
    {
        ref var chunk = ref _chunks[mesh];
        return (
            new ReadOnlySpan<Vector3>(chunk.Mesh.Vertices, chunk.Vertices).ToArray(),
            new ReadOnlySpan<Vector3>(chunk.Mesh.Normals, chunk.Vertices).ToArray(),
            new ReadOnlySpan<Color>(chunk.Mesh.Colors, chunk.Vertices).ToArray(),
            new ReadOnlySpan<ushort>(chunk.Mesh.Indices, chunk.Indices).ToArray());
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
        var normalTransform = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var baseVertex = chunk.Vertices;
        var vertices = (Vector3*)chunk.Mesh.Vertices + baseVertex;
        var turned = (Vector3*)chunk.Mesh.Normals + baseVertex;
        var colors = (Color*)chunk.Mesh.Colors + baseVertex;
        for (var v = 0; v < positions.Length; v++)
        {
            vertices[v] = Vector3.Transform(positions[v], transform);
            // Turned but not made unit length: the shader does that, as it does for a part drawn alone.
            turned[v] = Vector3.TransformNormal(normals[v], normalTransform);
            colors[v] = color;
        }
        var written = chunk.Mesh.Indices + chunk.Indices;
        for (var k = 0; k < indices.Length; k++)
        {
            written[k] = (ushort)(indices[k] + baseVertex);
        }
        chunk.Vertices += positions.Length;
        chunk.Indices += indices.Length;
        VertexCount += positions.Length;
    }

    /// <summary>Sends what was placed to the GL driver, in place of what the meshes held.</summary>
    public void Upload(DrawCalls draw)
    {
        for (var i = 0; i < _chunkCount; i++)
        {
            ref var chunk = ref _chunks[i];
            if (chunk.Indices == 0)
            {
                continue;
            }
            if (chunk.Mesh.VaoId == 0)
            {
                // Made on the CPU when first filled; the GL driver gets its buffers on the first send.
                Raylib.UploadMesh(ref chunk.Mesh, true);
            }
            var mesh = chunk.Mesh;
            draw.MeshBuffer(mesh, PositionBuffer, mesh.Vertices, chunk.Vertices * sizeof(Vector3));
            draw.MeshBuffer(mesh, NormalBuffer, mesh.Normals, chunk.Vertices * sizeof(Vector3));
            draw.MeshBuffer(mesh, ColorBuffer, mesh.Colors, chunk.Vertices * sizeof(Color));
            draw.MeshBuffer(mesh, IndexBuffer, mesh.Indices, chunk.Indices * sizeof(ushort));
        }
    }

    /// <summary>Draws what was last sent, a call a mesh, placed as it is (the parts are in world space).</summary>
    public void Draw(DrawCalls draw, RlMaterial material)
    {
        for (var i = 0; i < _chunkCount; i++)
        {
            ref var chunk = ref _chunks[i];
            if (chunk.Indices == 0)
            {
                continue;
            }
            var mesh = chunk.Mesh;
            mesh.VertexCount = chunk.Vertices;
            mesh.TriangleCount = chunk.Indices / 3;
            draw.Mesh(mesh, material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < _chunkCount; i++)
        {
            ref var mesh = ref _chunks[i].Mesh;
            if (mesh.VaoId != 0)
            {
                Raylib.UnloadMesh(mesh);
                continue;
            }
            // Never sent: the GL driver holds nothing of it (and may not be there to ask).
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.Colors);
            Raylib.MemFree(mesh.Indices);
            Raylib.MemFree(mesh.VboId);
        }
        _chunkCount = 0;
    }

    private ref Chunk Room(int vertices, int indices)
    {
        while (_current < _chunkCount
            && (_chunks[_current].Vertices + vertices > ChunkVertices || _chunks[_current].Indices + indices > ChunkIndices))
        {
            _current++;
        }
        if (_current == _chunkCount)
        {
            if (_chunkCount == _chunks.Length)
            {
                Array.Resize(ref _chunks, _chunks.Length * 2);
            }
            _chunks[_chunkCount++] = new Chunk { Mesh = NewMesh() };
        }
        return ref _chunks[_current];
    }

    private static Mesh NewMesh()
    {
        var mesh = new Mesh(ChunkVertices, ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        return mesh;
    }

    private struct Chunk
    {
        public Mesh Mesh;
        public int Vertices;
        public int Indices;
    }
}
