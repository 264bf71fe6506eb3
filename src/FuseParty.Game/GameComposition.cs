using System.Numerics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;

namespace FuseParty.Game;

/// <summary>Builds the game's single scene: registers the packaged assets and places the scene's objects.</summary>
public static class GameComposition
{
    public static void RegisterAssets(AssetStore assets)
    {
    }

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 14, -15);
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        camera.AddComponent<SceneCamera>();
        scene.Add(camera);

        var light = new SceneObject("Directional Light");
        light.AddComponent<SceneLight>();
        scene.Add(light);

        var ground = new SceneObject("Ground");
        MeshRenderer.Add(ground, MeshPrimitive.Plane, new Vector3(20, 0, 20), new Material("Ground", Material.Rgb(120, 170, 90)));
        scene.Add(ground);
        for (var i = 0; i < 12; i++)
        {
            var place = new SceneObject("Place " + i);
            var angle = i * MathF.PI / 6f;
            place.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 6, 1, MathF.Cos(angle) * 6);
            MeshRenderer.Add(place, MeshPrimitive.Capsule, new Vector3(0.8f, 2f, 0.8f), new Material("Body", Material.Rgb(230, 120, 60)));
            scene.Add(place);
        }
    }
}
