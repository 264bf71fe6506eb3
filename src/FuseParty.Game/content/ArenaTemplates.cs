using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using static FuseParty.Game.Content.Build;

namespace FuseParty.Game.Content;

/// <summary>The two arenas and the tunnel pipe at their centre.</summary>
internal static class ArenaTemplates
{
    /// <summary>
    /// The ground runs on far past the walls, so that no window shape shows its edge: a camera
    /// stepped back for the thinnest window still looks down onto it at the top of the picture.
    /// </summary>
    private static readonly Vector3 GroundSize = new(400, 0, 400);

    public static SceneObject Alley()
    {
        var root = new SceneObject("Environments_Alley");
        Still(root, "Ground", MeshPrimitive.Plane, GroundSize, Palette.Asphalt, Vector3.Zero);
        for (var i = -3; i <= 3; i++)
        {
            // Painted on, but standing clear of the ground by more than the depth buffer tells apart from
            // the camera stepped back for a thin window; a thinner stripe flickers into the asphalt there.
            Still(root, "Stripe", MeshPrimitive.Box, new Vector3(0.25f, 0.06f, 1.5f), Palette.Stripe, new Vector3(0, 0.03f, (i * 4) + 0.5f)).Turned(0, 90, 0);
        }
        Still(root, "WallLeft", MeshPrimitive.Box, new Vector3(1, 5, 30), Palette.Brick, new Vector3(-10.5f, 2.5f, 0));
        Still(root, "WallRight", MeshPrimitive.Box, new Vector3(1, 5, 30), Palette.Brick, new Vector3(10.5f, 2.5f, 0));
        Still(root, "WallBack", MeshPrimitive.Box, new Vector3(22, 6, 1), Palette.Brick, new Vector3(0, 3, 11));
        Still(root, "Kerb", MeshPrimitive.Box, new Vector3(20, 0.2f, 0.6f), Palette.Concrete, new Vector3(0, 0.1f, 9.8f));
        Still(root, "Bin1", MeshPrimitive.Box, new Vector3(1.4f, 1.3f, 1f), Palette.BinGreen, new Vector3(-8.6f, 0.65f, 7.5f));
        Still(root, "Bin2", MeshPrimitive.Box, new Vector3(1.4f, 1.3f, 1f), Palette.BinGreen, new Vector3(8.6f, 0.65f, 6.5f));
        Still(root, "Crate", MeshPrimitive.Box, new Vector3(1, 1, 1), Palette.Fence, new Vector3(8.8f, 0.5f, -6f)).Turned(0, 20, 0);
        Still(root, "Lamp", MeshPrimitive.Cylinder, new Vector3(0.2f, 4.5f, 0.2f), Palette.Concrete, new Vector3(-9.4f, 2.25f, -4f));
        Still(root, "LampHead", MeshPrimitive.Sphere, new Vector3(0.5f), Palette.Spark, new Vector3(-9.4f, 4.6f, -4f));
        return root;
    }

    public static SceneObject Backyard()
    {
        var root = new SceneObject("Environments_Backyard");
        Still(root, "Ground", MeshPrimitive.Plane, GroundSize, Palette.Grass, Vector3.Zero);
        for (var i = -5; i <= 5; i++)
        {
            Still(root, "FenceBack", MeshPrimitive.Box, new Vector3(1.6f, 2f, 0.2f), Palette.Fence, new Vector3(i * 1.8f, 1f, 11f));
            Still(root, "FenceLeft", MeshPrimitive.Box, new Vector3(0.2f, 2f, 1.6f), Palette.Fence, new Vector3(-10f, 1f, i * 1.8f));
            Still(root, "FenceRight", MeshPrimitive.Box, new Vector3(0.2f, 2f, 1.6f), Palette.Fence, new Vector3(10f, 1f, i * 1.8f));
        }
        Tree(root, new Vector3(-8f, 0, 8.5f), 1.2f);
        Tree(root, new Vector3(8.2f, 0, 7.5f), 1f);
        Still(root, "Pool", MeshPrimitive.Cylinder, new Vector3(4f, 0.1f, 3f), Palette.Pool, new Vector3(7.5f, 0.05f, -7.5f));
        Still(root, "Bush", MeshPrimitive.Sphere, new Vector3(1.8f, 1.2f, 1.8f), Palette.Leaves, new Vector3(-8.5f, 0.5f, -7f));
        return root;
    }

    public static SceneObject Tunnel()
    {
        var root = new SceneObject("Tunnel");
        Node(root, "LaunchPoint", new Vector3(0, 2.1f, 0));
        root.AddComponent<TunnelPipe>();
        Still(root, "Pipe", MeshPrimitive.Cylinder, new Vector3(1.4f, 1.8f, 1.4f), Palette.Pipe, new Vector3(0, 0.9f, 0));
        Still(root, "Rim", MeshPrimitive.Cylinder, new Vector3(1.7f, 0.25f, 1.7f), Palette.PipeRim, new Vector3(0, 1.85f, 0));
        Still(root, "Hole", MeshPrimitive.Cylinder, new Vector3(1.1f, 0.05f, 1.1f), Palette.PipeHole, new Vector3(0, 1.99f, 0));
        Still(root, "Base", MeshPrimitive.Cylinder, new Vector3(2.2f, 0.2f, 2.2f), Palette.Concrete, new Vector3(0, 0.1f, 0));
        return root;
    }

    /// <summary>An arena's part: it never moves once built, so it is marked still, for the window to weld.</summary>
    private static SceneObject Still(SceneObject parent, string name, MeshPrimitive mesh, Vector3 size, Material material, Vector3 localPosition)
    {
        var node = Shape(parent, name, mesh, size, material, localPosition);
        node.GetComponent<MeshRenderer>()!.Still = true;
        return node;
    }

    private static void Tree(SceneObject root, Vector3 at, float size)
    {
        Still(root, "Trunk", MeshPrimitive.Cylinder, new Vector3(0.4f, 2.4f, 0.4f) * size, Palette.Bark, at + new Vector3(0, 1.2f * size, 0));
        Still(root, "Crown", MeshPrimitive.Sphere, new Vector3(2.4f) * size, Palette.Leaves, at + new Vector3(0, 3f * size, 0));
    }
}
