using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Host.Physics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using static FuseParty.Game.Content.Build;

namespace FuseParty.Game.Content;

/// <summary>
/// The two contestant templates. Their parts are found by position, so the order of children matters:
/// root → [0] body (→ [0] aim point, [1] body volume tagged "Character") → [1] thrower (→ [0] launch point,
/// [1] catch zone); the Character and the animator sit on the root.
/// </summary>
internal static class ContestantTemplates
{
    public static SceneObject Human() => Make("Character_1", human: true);

    public static SceneObject Rival() => Make("Character_2", human: false);

    private static SceneObject Make(string name, bool human)
    {
        var root = new SceneObject(name);
        var character = root.AddComponent<Character>();
        var animator = Animate(root, ("Idle", Clips.CharacterIdle), ("Catch", Clips.CharacterCatch), ("Throw", Clips.CharacterThrow));
        animator.DefaultState = "Idle";
        // A catch or a throw is a moment; afterwards the contestant idles again rather than standing frozen.
        animator.AddExit("Catch", "Idle").AddExit("Throw", "Idle");
        character.anim = animator;

        var body = Node(root, "Body", Vector3.Zero);
        Node(body, "AimPoint", new Vector3(0, 0.15f, 0.6f));
        var bodyVolume = Node(body, "BodyVolume", Vector3.Zero);
        bodyVolume.Tag = Ball.CHARACTER_TAG;
        TriggerVolume.Box(bodyVolume, new Vector3(0.9f, 2f, 0.9f), new Vector3(0, 0, 0.25f));
        var cap = Dress(body, human);

        var thrower = Node(root, "Thrower", Vector3.Zero);
        // Overhead and clear of the own catch zone: a bomb still in that zone after the throw would be
        // marked held again and carry its short fuse through the whole flight.
        Node(thrower, "LaunchPoint", new Vector3(0, 1.65f, 0.75f));
        var zone = Node(thrower, "CatchZone", Vector3.Zero);
        TriggerVolume.Sphere(zone, 0.85f, new Vector3(0, 0.15f, 0.55f));
        if (human)
        {
            var player = thrower.AddComponent<Player>();
            zone.AddComponent<PlayerThrow>();
            player.anim = animator;
            var pointer = Shape(root, "Pointer", MeshPrimitive.Cylinder, new Vector3(1.5f, 0.04f, 1.5f), Palette.Pointer1, new Vector3(0, -0.97f, 0));
            player.pointer = pointer;
            player.cap = cap?.GetComponent<MeshRenderer>();
            player.shirt[0] = body.Find("Torso")?.GetComponent<MeshRenderer>();
            player.shirt[1] = body.Find("ArmL")?.GetComponent<MeshRenderer>();
            player.shirt[2] = body.Find("ArmR")?.GetComponent<MeshRenderer>();
        }
        else
        {
            var ai = thrower.AddComponent<AI>();
            zone.AddComponent<AIThrow>();
            ai.anim = animator;
        }

        var dust = Node(root, "Dust", new Vector3(0, -0.85f, 0.3f)).Inactive();
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            Shape(dust, "Puff", MeshPrimitive.Sphere, new Vector3(0.35f), Palette.Dust, new Vector3(MathF.Cos(a) * 0.45f, 0, MathF.Sin(a) * 0.45f));
        }
        dust.AddComponent<ParticleFalse>();
        Animate(dust, ("Play", Clips.Dust)).PlayOnShow = "Play";
        character.dust = dust;

        if (human)
        {
            var shield = Shape(root, "Shield", MeshPrimitive.Sphere, new Vector3(2.1f, 2.5f, 2.1f), Palette.Shield, new Vector3(0, 0.05f, 0)).Inactive();
            Animate(shield, ("Pulse", Clips.ShieldPulse)).PlayOnShow = "Pulse";
            character.particleShield = shield;

            // Last child, so that the parts found by position stay where they are.
            var label = Node(root, "PartyLabel", Vector3.Zero).Inactive();
            var worldLabel = label.AddComponent<WorldLabel>();
            worldLabel.Offset = new Vector3(0, 2.1f, 0);
            root.GetComponentInChildren<Player>()!.label = worldLabel;
        }
        return root;
    }

    /// <summary>Dresses the body; returns the human's cap, which party mode colours per seat.</summary>
    private static SceneObject? Dress(SceneObject body, bool human)
    {
        var shirt = human ? Palette.HumanShirt : Palette.RivalShirt;
        var pants = human ? Palette.HumanPants : Palette.RivalPants;
        Shape(body, "Legs", MeshPrimitive.Capsule, new Vector3(0.55f, 0.9f, 0.45f), pants, new Vector3(0, -0.5f, 0));
        Shape(body, "Torso", MeshPrimitive.Capsule, new Vector3(0.7f, 0.95f, 0.55f), shirt, new Vector3(0, 0.15f, 0));
        Shape(body, "Head", MeshPrimitive.Sphere, new Vector3(0.55f), Palette.Skin, new Vector3(0, 0.82f, 0));
        Shape(body, "EyeL", MeshPrimitive.Sphere, new Vector3(0.09f), Palette.Eye, new Vector3(-0.11f, 0.88f, 0.24f));
        Shape(body, "EyeR", MeshPrimitive.Sphere, new Vector3(0.09f), Palette.Eye, new Vector3(0.11f, 0.88f, 0.24f));
        Shape(body, "ArmL", MeshPrimitive.Capsule, new Vector3(0.2f, 0.7f, 0.2f), shirt, new Vector3(-0.45f, 0.2f, 0.15f)).Turned(-35, 0, 10);
        Shape(body, "ArmR", MeshPrimitive.Capsule, new Vector3(0.2f, 0.7f, 0.2f), shirt, new Vector3(0.45f, 0.2f, 0.15f)).Turned(-35, 0, -10);
        if (human)
        {
            var cap = Shape(body, "Cap", MeshPrimitive.Cylinder, new Vector3(0.58f, 0.16f, 0.58f), Palette.HumanCap, new Vector3(0, 1.05f, 0));
            Shape(body, "Brim", MeshPrimitive.Box, new Vector3(0.4f, 0.04f, 0.3f), Palette.HumanCap, new Vector3(0, 1.0f, 0.3f));
            return cap;
        }
        Shape(body, "Hair", MeshPrimitive.Sphere, new Vector3(0.58f, 0.3f, 0.58f), Palette.RivalHair, new Vector3(0, 1.02f, -0.03f));
        return null;
    }
}
