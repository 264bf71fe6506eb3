using System.Numerics;
using FuseParty.Host.Rendering;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// The unit primitives, generated once on the GL thread and drawn with a per-object matrix: a box and a
/// cylinder of size 1 centred on the origin, a sphere of diameter 1, a 1 x 1 plane facing up. raylib
/// writes the sphere and the cylinder out corner by corner, every shared vertex once per triangle;
/// welded, they are indexed meshes of their distinct vertices, so the GL driver shades each vertex
/// once instead of about six times, for the same triangles in the same order. Each also keeps its
/// geometry on the CPU (<see cref="UnitMesh"/>), for parts drawn gathered into one mesh.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <param name="weld">False keeps raylib's meshes as it writes them (the picture the gathered drawing is held to).</param>
    public MeshLibrary(bool weld = true)
    {
        Box = Raylib.GenMeshCube(1f, 1f, 1f);
        var sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        var cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        Sphere = weld ? Welded(sphere) : sphere;
        Cylinder = weld ? Welded(cylinder) : cylinder;
        Plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        BoxUnit = UnitMesh.Of(Box);
        SphereUnit = UnitMesh.Of(Welded(sphere, upload: false));
        CylinderUnit = UnitMesh.Of(Welded(cylinder, upload: false));
        PlaneUnit = UnitMesh.Of(Plane);
        if (weld)
        {
            // Welded copies are drawn; raylib's own are not needed past this point.
            Raylib.UnloadMesh(sphere);
            Raylib.UnloadMesh(cylinder);
        }
    }

    public Mesh Box { get; }
    public Mesh Sphere { get; }

    /// <summary>raylib builds it standing on the origin; <see cref="CylinderCentre"/> moves it to the middle.</summary>
    public Mesh Cylinder { get; }
    public Mesh Plane { get; }

    public UnitMesh BoxUnit { get; }
    public UnitMesh SphereUnit { get; }
    public UnitMesh CylinderUnit { get; }
    public UnitMesh PlaneUnit { get; }

    public static Matrix4x4 CylinderCentre { get; } = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    public Mesh For(MeshPrimitive primitive) => primitive switch
    {
        MeshPrimitive.Box => Box,
        MeshPrimitive.Sphere => Sphere,
        MeshPrimitive.Cylinder => Cylinder,
        MeshPrimitive.Plane => Plane,
        _ => Sphere,
    };

    public UnitMesh UnitFor(MeshPrimitive primitive) => primitive switch
    {
        MeshPrimitive.Box => BoxUnit,
        MeshPrimitive.Sphere => SphereUnit,
        MeshPrimitive.Cylinder => CylinderUnit,
        MeshPrimitive.Plane => PlaneUnit,
        _ => SphereUnit,
    };

    /// <summary>
    /// <paramref name="corners"/> (a mesh without indices) as an indexed mesh of its distinct vertices:
    /// corners alike in position, normal and texture place bit for bit become one, each triangle keeps
    /// its corners in order. With <paramref name="upload"/> the result goes to the GL driver; a mesh that
    /// is already indexed, or has too many vertices for 16-bit indices, is kept as it is.
    /// </summary>
    internal static Mesh Welded(Mesh corners, bool upload = true)
    {
        if (corners.Indices != null || corners.Vertices == null || corners.Normals == null || corners.TexCoords == null)
        {
            return corners;
        }
        var count = corners.VertexCount;
        var first = new Dictionary<(Vector3, Vector3, Vector2), ushort>(count);
        var order = new List<int>(count);
        var index = new ushort[count];
        for (var k = 0; k < count; k++)
        {
            var key = (
                new Vector3(corners.Vertices[(k * 3) + 0], corners.Vertices[(k * 3) + 1], corners.Vertices[(k * 3) + 2]),
                new Vector3(corners.Normals[(k * 3) + 0], corners.Normals[(k * 3) + 1], corners.Normals[(k * 3) + 2]),
                new Vector2(corners.TexCoords[(k * 2) + 0], corners.TexCoords[(k * 2) + 1]));
            if (!first.TryGetValue(key, out var at))
            {
                if (order.Count > ushort.MaxValue)
                {
                    return corners;
                }
                at = (ushort)order.Count;
                first.Add(key, at);
                order.Add(k);
            }
            index[k] = at;
        }
        var welded = new Mesh(order.Count, corners.TriangleCount);
        welded.AllocVertices();
        welded.AllocNormals();
        welded.AllocTexCoords();
        welded.AllocIndices();
        for (var v = 0; v < order.Count; v++)
        {
            var k = order[v];
            for (var c = 0; c < 3; c++)
            {
                welded.Vertices[(v * 3) + c] = corners.Vertices[(k * 3) + c];
                welded.Normals[(v * 3) + c] = corners.Normals[(k * 3) + c];
            }
            welded.TexCoords[(v * 2) + 0] = corners.TexCoords[(k * 2) + 0];
            welded.TexCoords[(v * 2) + 1] = corners.TexCoords[(k * 2) + 1];
        }
        for (var k = 0; k < count; k++)
        {
            welded.Indices[k] = index[k];
        }
        if (upload)
        {
            Raylib.UploadMesh(ref welded, false);
        }
        return welded;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Plane);
    }
}

/// <summary>A unit primitive's vertices, normals and triangle corners on the CPU, indexed.</summary>
internal sealed class UnitMesh
{
    internal UnitMesh(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    /// <summary>
    /// A copy of <paramref name="mesh"/>'s CPU data. A mesh without indices gets its corners in order;
    /// a mesh made only for this (not uploaded) is freed here.
    /// </summary>
    public static unsafe UnitMesh Of(Mesh mesh)
    {
        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            positions[v] = new Vector3(mesh.Vertices[v * 3], mesh.Vertices[(v * 3) + 1], mesh.Vertices[(v * 3) + 2]);
            normals[v] = new Vector3(mesh.Normals[v * 3], mesh.Normals[(v * 3) + 1], mesh.Normals[(v * 3) + 2]);
        }
        var indices = new ushort[mesh.TriangleCount * 3];
        for (var k = 0; k < indices.Length; k++)
        {
            indices[k] = mesh.Indices != null ? mesh.Indices[k] : (ushort)k;
        }
        if (mesh.VaoId == 0)
        {
            Raylib.UnloadMesh(mesh);
        }
        return new UnitMesh(positions, normals, indices);
    }
}
