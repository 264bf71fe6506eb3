using System.Numerics;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using static FuseParty.Game.Content.UiBuild;

namespace FuseParty.Game.Content;

/// <summary>The caption strip laid over every screen, and the assists page opened from the options.</summary>
internal static class AccessScreenTemplates
{
    private static readonly Sprite CaptionPlate = Sprite.Rounded("CaptionPlate", new Vector4(0.05f, 0.03f, 0.12f, 0.78f), 30);

    public static void Register(AssetStore assets)
    {
        assets.RegisterTemplate("Prefabs/UI/Captions", Captions);
        assets.RegisterTemplate("Prefabs/UI/Assists", Assists);
    }

    private static SceneObject Captions()
    {
        // Over every screen and never in the way: no focus, no presses.
        var screen = Screen("Captions");
        screen.GetComponent<UiRect>()!.Overlay = true;
        var captions = screen.AddComponent<UICaptions>();
        // At the foot, clear of the banner strip (169 units at its 320 x 50 shape) and of the contestants. The
        // camera steps the ring down towards the banner as a window grows squarer, and the front contestant
        // then stands in the middle just above it: so the sound's line stands on its left and the warning's on
        // its right, under the ring's sides. Wide, the front contestant reaches the banner itself, and the lines
        // stand either side of the banner, down in the window's corners of ground.
        (captions.sound, captions.soundText, captions.soundPlate) = Line(screen, "Sound", -1f);
        (captions.warning, captions.warningText, captions.warningPlate) = Line(screen, "Warning", 1f);
        return screen;
    }

    private static (SceneObject Line, UiText Text, UiImage Plate) Line(SceneObject screen, string name, float side)
    {
        var plate = Image(screen, name, CaptionPlate, Bottom, new Vector2(side * 320, 182), new Vector2(380, 84))
            .Wide(Bottom, new Vector2(side * 660, 24), new Vector2(500, 84));
        plate.BlocksPointer = false;
        // In from the plate's round ends, where a larger text size would otherwise reach.
        var text = Text(plate.SceneObject, "Text", "", 44, UiLook.White, Center, Vector2.Zero, new Vector2(320, 66))
            .Wide(Center, Vector2.Zero, new Vector2(430, 66));
        text.ShrinkToFit = true;
        plate.SceneObject.Inactive();
        return (plate.SceneObject, text, plate);
    }

    private static SceneObject Assists()
    {
        var screen = Screen("Assists").Inactive();
        var page = screen.AddComponent<UIAssists>();
        // Where the options' own panel lies, clear of the banner strip along the foot. Wide, the four switches
        // stand two by two, each with its line under it, and the note and BACK across the foot.
        var panel = PagePanel(screen, "ASSISTS");

        (page.captions, page.captionsText) = Toggle(panel, "Captions", -200, new Vector2(-410, -160), UiLook.Green, UIAssists.CAPTIONS_NOTE);
        (page.moment, page.momentText) = Toggle(panel, "Moment", -470, new Vector2(410, -160), UiLook.Orange, UIAssists.MOMENT_NOTE);
        (page.longerFuses, page.longerFusesText) = Toggle(panel, "LongerFuses", -740, new Vector2(-410, -425), UiLook.Orange, UIAssists.LONGER_FUSES_NOTE);
        (page.earlyPress, page.earlyPressText) = Toggle(panel, "EarlyPress", -1010, new Vector2(410, -425), UiLook.Orange, UIAssists.EARLY_PRESS_NOTE);

        var note = Text(panel, "Note", UIAssists.NEXT_STAGE_NOTE, 40, UiLook.Ink, Top, new Vector2(0, -1260), new Vector2(900, 110))
            .Wide(Top, new Vector2(0, -665), new Vector2(1300, 85));
        note.ShadowColor = default;
        note.ShrinkToFit = true;
        page.back = Button(panel, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(0, 60), new Vector2(440, 140), 60)
            .Wide(Bottom, new Vector2(0, 30), new Vector2(440, 130));
        return screen;
    }

    /// <summary>A switch and the line under it that says what it does; the line keeps out of the switch's focus mark.</summary>
    private static (UiButton Button, UiText Label) Toggle(SceneObject panel, string name, float y, Vector2 wide, ButtonSprites look, string note)
    {
        var button = Button(panel, name, "", look, Top, new Vector2(0, y), new Vector2(780, 120), 56)
            .Wide(Top, wide, new Vector2(720, 115));
        // In from the switch's round ends, where a larger text size would otherwise reach.
        var label = Text(button.SceneObject, "Label", "", 56, UiLook.White, Center, Vector2.Zero, new Vector2(696, 110))
            .Wide(Center, Vector2.Zero, new Vector2(640, 101));
        label.ShrinkToFit = true;
        var says = Text(panel, name + "Note", note, 40, UiLook.Ink, Top, new Vector2(0, y - 160), new Vector2(900, 50))
            .Wide(Top, wide - new Vector2(0, 155), new Vector2(760, 50));
        says.ShadowColor = default;
        says.ShrinkToFit = true;
        return (button, label);
    }
}
