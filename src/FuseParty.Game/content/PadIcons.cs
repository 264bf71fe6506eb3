/*
 * Builds the small pad button icon that screens place beside their words, and holds the sprites it
 * can wear. Add makes an outer box carrying the PadPrompt and an inner icon with a face and a
 * letter, then fills the prompt's table of faces, one slot per button. Callers such as the lobby
 * and the controls page then set on the returned prompt which pad or button it stands for.
 */
using System.Numerics;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using static FuseParty.Game.Content.UiBuild;

namespace FuseParty.Game.Content;

/// <summary>
/// The pad's buttons drawn as the common pads print them: round face buttons in green, red, blue and
/// yellow, the shoulders and Back as grey plates, each with its letter on it.
/// </summary>
internal static class PadIcons
{
    private static readonly Sprite South = Face("PadSouth", Material.Rgb(60, 170, 70));
    private static readonly Sprite East = Face("PadEast", Material.Rgb(210, 50, 60));
    private static readonly Sprite West = Face("PadWest", Material.Rgb(50, 110, 220));
    private static readonly Sprite North = Face("PadNorth", Material.Rgb(225, 170, 20));
    /// <summary>
    /// Shared by the shoulders, Select and Start, so only the letter tells those apart.
    /// </summary>
    private static readonly Sprite Plate = new("PadPlate",
        new SpriteLayer(SpriteShape.RoundedRectangle, Material.Rgb(40, 30, 60)) { CornerRadius = 18 },
        new SpriteLayer(SpriteShape.RoundedRectangle, Material.Rgb(120, 115, 135)) { CornerRadius = 14, Inset = 5 });

    /// <summary>A prompt's icon, <paramref name="size"/> units across, hidden until a pad is plugged in.</summary>
    public static PadPrompt Add(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var box = Box(parent, name, anchor, position, new Vector2(size, size));
        var prompt = box.AddComponent<PadPrompt>();
        // The part that is hidden is a child, so the box with the prompt on it stays active while
        // the icon is not shown.
        var icon = Box(box, "Icon", Center, Vector2.Zero, new Vector2(size, size));
        prompt.icon = icon.Inactive();
        prompt.face = icon.AddComponent<UiImage>();
        // South and "A" are only the starting look.
        prompt.face.Sprite = South;
        prompt.face.BlocksPointer = false;
        // Letter and box scale with the icon: at size 76 the text is 38 high in a box of 68.4.
        prompt.letter = Text(icon, "Letter", "A", size * 0.5f, UiLook.White, Center, Vector2.Zero, new Vector2(size * 0.9f, size * 0.9f));
        prompt.letter.ShadowColor = new Vector4(0, 0, 0, 0.45f);
        prompt.letter.ShrinkToFit = true;
        Set(prompt, GamepadButtons.South, South);
        Set(prompt, GamepadButtons.East, East);
        Set(prompt, GamepadButtons.West, West);
        Set(prompt, GamepadButtons.North, North);
        Set(prompt, GamepadButtons.LeftShoulder, Plate);
        Set(prompt, GamepadButtons.RightShoulder, Plate);
        Set(prompt, GamepadButtons.Select, Plate);
        Set(prompt, GamepadButtons.Start, Plate);
        return prompt;
    }

    /// <summary>
    /// Uses the position of the button's bit as the index, so a flag of value 8 fills slot 3. Pass
    /// a single button: a combination would fill only its lowest bit's slot, and zero would give
    /// index 32.
    /// </summary>
    private static void Set(PadPrompt prompt, GamepadButtons button, Sprite sprite) =>
        prompt.faces[System.Numerics.BitOperations.TrailingZeroCount((uint)button)] = sprite;

    /// <summary>
    /// The inset of 5 leaves a dark rim, and the colour falls to four fifths at the bottom while
    /// its alpha stays whole.
    /// </summary>
    private static Sprite Face(string name, Vector4 colour) => new(name,
        new SpriteLayer(SpriteShape.Circle, Material.Rgb(40, 30, 60)),
        new SpriteLayer(SpriteShape.Circle, colour) { Inset = 5, GradientBottom = colour * new Vector4(0.8f, 0.8f, 0.8f, 1f) });
}
