using System.Numerics;
using FuseParty.Host.Rendering;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// The unit primitives, generated once on the GL thread and drawn with a per-object matrix: a box and a
/// cylinder of size 1 centred on the origin, a sphere of diameter 1, a 1 x 1 plane facing up.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    public MeshLibrary()
    {
        Box = Raylib.GenMeshCube(1f, 1f, 1f);
        Sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        Cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        Plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    public Mesh Box { get; }
    public Mesh Sphere { get; }

    /// <summary>raylib builds it standing on the origin; <see cref="CylinderCentre"/> moves it to the middle.</summary>
    public Mesh Cylinder { get; }
    public Mesh Plane { get; }

    public static Matrix4x4 CylinderCentre { get; } = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    public Mesh For(MeshPrimitive primitive) => primitive switch
    {
        MeshPrimitive.Box => Box,
        MeshPrimitive.Sphere => Sphere,
        MeshPrimitive.Cylinder => Cylinder,
        MeshPrimitive.Plane => Plane,
        _ => Sphere,
    };

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Plane);
    }
}
