/*
 * Builds the bombs, which differ in look but share their behaviour. Each public method passes Make
 * a callback; Make sets up the root with tag, trigger volume, animator, Ball and fuse gauge, then
 * adds the "Model" child and lets the callback dress it. Each callback ends with Fuse, giving the
 * height that suits its shape. A change in Make therefore reaches all four kinds.
 */
using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Host.Physics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using static FuseParty.Game.Content.Build;

namespace FuseParty.Game.Content;

/// <summary>
/// The four bomb kinds. Each is one object with the bomb's volume tagged "Ball", its animator and
/// <see cref="Ball"/>; the look hangs below a "Model" child so the animator's pulse scales the look only.
/// </summary>
internal static class BombTemplates
{
    public static SceneObject Bomb() => Make("Bomb", model =>
    {
        Shape(model, "Shell", MeshPrimitive.Sphere, new Vector3(0.6f), Palette.BombBody, Vector3.Zero);
        Shape(model, "Cap", MeshPrimitive.Cylinder, new Vector3(0.2f, 0.12f, 0.2f), Palette.BombCap, new Vector3(0, 0.32f, 0));
        Fuse(model, 0.42f);
    });

    public static SceneObject Durian() => Make("Durian", model =>
    {
        Shape(model, "Husk", MeshPrimitive.Sphere, new Vector3(0.62f, 0.7f, 0.62f), Palette.DurianSkin, Vector3.Zero);
        for (var ring = -1; ring <= 1; ring++)
        {
            for (var i = 0; i < 6; i++)
            {
                // Six spikes a ring are 60 degrees apart, and the outer rings are shifted half a
                // step to sit between those of the middle one. Ring 1, spike 0 gives a = 0.524
                // radians, or 30 degrees, and the place (0.225, 0.2, 0.13).
                var a = (i + (ring * 0.5f)) * MathF.Tau / 6;
                var y = ring * 0.2f;
                // Follows the husk's curve: its radius is 0.31 at the middle but about 0.25 at a
                // height of 0.2, so the outer rings move inwards to keep their spikes on the skin.
                var r = ring == 0 ? 0.32f : 0.26f;
                // The angle is in radians but Turned takes degrees, hence the factor 57.3; it
                // turns each spike along with its place on the ring.
                Shape(model, "Spike", MeshPrimitive.Box, new Vector3(0.1f), Palette.DurianSpike, new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r)).Turned(45, a * 57.3f, 45);
            }
        }
        Fuse(model, 0.42f);
    });

    public static SceneObject Dynamite() => Make("Dynamite", model =>
    {
        for (var i = -1; i <= 1; i++)
        {
            // Three sticks 0.2 thick and 0.2 apart touch and span 0.6, so the band and wraps at
            // 0.64 stick out slightly on both sides.
            Shape(model, "Stick", MeshPrimitive.Cylinder, new Vector3(0.2f, 0.7f, 0.2f), Palette.DynamiteRed, new Vector3(i * 0.2f, 0, 0));
        }
        Shape(model, "Band", MeshPrimitive.Box, new Vector3(0.64f, 0.1f, 0.24f), Palette.DynamiteBand, Vector3.Zero);
        // Black wraps at both ends: the sticks' red alone vanished against the red rivals' shirts.
        Shape(model, "WrapTop", MeshPrimitive.Box, new Vector3(0.64f, 0.09f, 0.24f), Palette.DynamiteWrap, new Vector3(0, 0.26f, 0));
        Shape(model, "WrapBottom", MeshPrimitive.Box, new Vector3(0.64f, 0.09f, 0.24f), Palette.DynamiteWrap, new Vector3(0, -0.26f, 0));
        Fuse(model, 0.45f);
    });

    public static SceneObject Rafflesia() => Make("Rafflesia", model =>
    {
        Shape(model, "Core", MeshPrimitive.Cylinder, new Vector3(0.3f, 0.25f, 0.3f), Palette.FlowerCore, new Vector3(0, 0.05f, 0));
        for (var i = 0; i < 5; i++)
        {
            // Five petals, 72 degrees apart. Each spot shares its petal's angle and sits at the
            // petal's upper surface, 0.06 above its centre, so it shows from above.
            var a = i * MathF.Tau / 5;
            Shape(model, "Petal", MeshPrimitive.Sphere, new Vector3(0.36f, 0.12f, 0.36f), Palette.PetalRed, new Vector3(MathF.Cos(a) * 0.27f, 0, MathF.Sin(a) * 0.27f));
            Shape(model, "Spot", MeshPrimitive.Sphere, new Vector3(0.08f, 0.04f, 0.08f), Palette.PetalSpot, new Vector3(MathF.Cos(a) * 0.3f, 0.06f, MathF.Sin(a) * 0.3f));
        }
        Fuse(model, 0.3f);
    });

    private static SceneObject Make(string name, Action<SceneObject> dress)
    {
        var root = new SceneObject(name) { Tag = Ball.TAG };
        TriggerVolume.Sphere(root, 0.35f);
        // These names are a contract with the code that plays them: Thrower.Throw asks for "Idle"
        // to reset the warning look.
        var animator = Animate(root, ("Idle", Clips.BombIdle), ("Close", Clips.BombClose), ("Far", Clips.BombFar));
        animator.PlayOnShow = "Idle";
        var ball = root.AddComponent<Ball>();
        // Throw reaches the animator through this field and skips the reset when it is null.
        ball.anim = animator;
        // Over the bomb, drawn over everything: the fuse left is in sight even behind its holder.
        var gauge = root.AddComponent<WorldGauge>();
        gauge.Offset = new Vector3(0, 0.95f, 0);
        gauge.Marks = 3;
        root.AddComponent<FuseGauge>();
        var model = Node(root, "Model", Vector3.Zero);
        dress(model);
        return root;
    }

    /// <summary>
    /// The height given is the fuse's centre. For 0.42 the fuse runs from 0.32 to 0.52 and the
    /// spark is centred at 0.54, just over its tip.
    /// </summary>
    private static void Fuse(SceneObject model, float top)
    {
        Shape(model, "Fuse", MeshPrimitive.Cylinder, new Vector3(0.05f, 0.2f, 0.05f), Palette.Fuse, new Vector3(0, top, 0));
        var spark = Shape(model, "Spark", MeshPrimitive.Sphere, new Vector3(0.12f), Palette.Spark, new Vector3(0, top + 0.12f, 0));
        Animate(spark, ("Flicker", Clips.SparkFlicker)).DefaultState = "Flicker";
    }
}
