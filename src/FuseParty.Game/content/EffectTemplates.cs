/*
 * Builds the scene objects for tunnel smoke, explosions, craters and confetti out of primitive
 * meshes and Palette materials. The three passing effects start from SelfHiding, which supplies
 * the root, its hiding component and a clip that plays on show, and then add their shapes as
 * children so that the one clip on the root moves, scales and fades them together. The crater has
 * a bare root, with no clip and nothing to hide it.
 */
using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using static FuseParty.Game.Content.Build;

namespace FuseParty.Game.Content;

/// <summary>
/// The pooled effects. Smoke, explosion and confetti hide themselves after playing; craters stay
/// until the stage builder clears them.
/// </summary>
internal static class EffectTemplates
{
    public static SceneObject TunnelSmoke()
    {
        // Copies keep this placement: the top of the tunnel pipe.
        var root = SelfHiding("Tunnel_smoke", Clips.Puff);
        root.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6;
            // Six puffs stand 60 degrees apart, at heights alternating between 0 and 0.1 so the
            // ring does not look flat.
            Shape(root, "Puff", MeshPrimitive.Sphere, new Vector3(0.6f), Palette.Smoke, new Vector3(MathF.Cos(a) * 0.4f, 0.1f * (i % 2), MathF.Sin(a) * 0.4f));
        }
        return root;
    }

    public static SceneObject BigExplosion()
    {
        var root = SelfHiding("BigExplosion", Clips.Blast);
        Shape(root, "Core", MeshPrimitive.Sphere, new Vector3(0.9f), Palette.FireCore, Vector3.Zero);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            // The remainder by 3 staggers the flames at heights 0, 0.2 and 0.4 around the ring.
            Shape(root, "Flame", MeshPrimitive.Sphere, new Vector3(0.7f), Palette.Fire, new Vector3(MathF.Cos(a) * 0.6f, 0.2f * (i % 3), MathF.Sin(a) * 0.6f));
        }
        for (var i = 0; i < 4; i++)
        {
            // The half step puts the four puffs at 45, 135, 225 and 315 degrees; their radius of
            // 0.9 and height of 0.7 keep them outside and above the flames.
            var a = (i + 0.5f) * MathF.Tau / 4;
            Shape(root, "Smoke", MeshPrimitive.Sphere, new Vector3(0.8f), Palette.Smoke, new Vector3(MathF.Cos(a) * 0.9f, 0.7f, MathF.Sin(a) * 0.9f));
        }
        return root;
    }

    public static SceneObject Crater()
    {
        var root = new SceneObject("Crater");
        Shape(root, "Scorch", MeshPrimitive.Cylinder, new Vector3(2f, 0.02f, 2f), Palette.Scorch, Vector3.Zero);
        // Thicker than the scorch disc, 0.04 against 0.02, so the two top faces do not coincide.
        Shape(root, "Rim", MeshPrimitive.Cylinder, new Vector3(1.2f, 0.04f, 1.2f), Palette.Eye, Vector3.Zero);
        return root;
    }

    public static SceneObject Confetti()
    {
        var root = SelfHiding("Confetti", Clips.ConfettiFall);
        // The fixed seed gives the same scatter on each build. Every bit takes five draws in
        // order, three for place and two for turn, so an added draw shifts all later bits.
        var random = new System.Random(7);
        for (var i = 0; i < 60; i++)
        {
            // Spreads the bits over -8 to 8 in x and z and 0 to 3 in height, relative to a root
            // that the clip lowers from 6 to -4.
            var at = new Vector3((float)((random.NextDouble() * 16) - 8), (float)(random.NextDouble() * 3), (float)((random.NextDouble() * 16) - 8));
            Shape(root, "Bit", MeshPrimitive.Box, new Vector3(0.25f, 0.04f, 0.15f), Palette.Confetti[i % Palette.Confetti.Length], at)
                .Turned((float)(random.NextDouble() * 180), (float)(random.NextDouble() * 180), 0);
        }
        return root;
    }

    /// <summary>
    /// Expects a clip that plays once, as Puff, Blast and ConfettiFall do; the state name "Play"
    /// must match in both places on the Animate line.
    /// </summary>
    private static SceneObject SelfHiding(string name, Host.Animation.AnimationClip clip)
    {
        var root = new SceneObject(name);
        root.AddComponent<ParticleFalse>();
        Animate(root, ("Play", clip)).PlayOnShow = "Play";
        return root;
    }
}
