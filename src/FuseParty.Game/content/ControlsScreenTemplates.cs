using System.Numerics;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using static FuseParty.Game.Content.UiBuild;

namespace FuseParty.Game.Content;

/// <summary>The controls page the options open: a row per key or pad button a player may choose, RESET and BACK.</summary>
internal static class ControlsScreenTemplates
{
    private const float RowHeight = 120;
    private const float RowWidth = 410;
    private const float ColumnGap = 70;
    private const float FirstColumnRow = -470;
    private const float ColumnStep = 170;

    // Wide, the rows make the left column (the throw key across it, the keys and pads two abreast under it)
    // and the note, the game's own keys, RESET and BACK the right one, as on the options.
    private const float WideLeft = -400;
    private const float WideRight = 430;
    private const float WideRowHeight = 95;
    private const float WideKeyWidth = 370;
    private const float WidePadWidth = 370;
    private const float WideColumnGap = 40;
    private const float WideFirstRow = -395;
    private const float WideStep = 140;

    // A pad's button is drawn at its row's right end, 76 units wide and 52 in (wide, 40 in): the row's
    // words keep this much of the row's right end free for it.
    private const float PadIconRoom = 80;
    private const float WidePadIconRoom = 120;

    public static void Register(AssetStore assets) => assets.RegisterTemplate("Prefabs/UI/Controls", Controls);

    private static SceneObject Controls()
    {
        var screen = Screen("Controls").Inactive();
        var controls = screen.AddComponent<UIControls>();
        // Where the options panel was, clear of the banner strip as it is.
        var panel = PagePanel(screen, "CONTROLS");

        // The throw key across the top, then the party's four keys and four pads side by side. The gaps
        // between rows are wider than the focus mark reaches, so a marked row never covers the next.
        Row(controls, panel, 0, UiLook.Green, new Vector2(0, -205), RowWidth * 2, new Vector2(WideLeft, -160), new Vector2(WideKeyWidth + WidePadWidth + WideColumnGap, 110));
        var header = Text(panel, "PartyHeader", "Party: a key for each seat, a button on each pad", 40, UiLook.Ink, Top, new Vector2(0, -370), new Vector2(900, 50))
            .Wide(Top, new Vector2(WideLeft, -320), new Vector2(780, 45));
        header.ShadowColor = default;
        header.ShrinkToFit = true;
        var wideLeftEnd = WideLeft - ((WideKeyWidth + WidePadWidth + WideColumnGap) / 2);
        for (var i = 0; i < UIControls.PARTY_KEYS; i++)
        {
            var y = FirstColumnRow - (i * ColumnStep);
            var wideY = WideFirstRow - (i * WideStep);
            Row(controls, panel, 1 + i, UiLook.Orange, new Vector2(-(RowWidth + ColumnGap) / 2, y), RowWidth,
                new Vector2(wideLeftEnd + (WideKeyWidth / 2), wideY), new Vector2(WideKeyWidth, WideRowHeight));
            // The pad's own button drawn at the row's right end, while that pad is plugged in; the words keep left of it.
            var pad = Row(controls, panel, 1 + UIControls.PARTY_KEYS + i, UiLook.Blue, new Vector2((RowWidth + ColumnGap) / 2, y), RowWidth,
                new Vector2(wideLeftEnd + WideKeyWidth + WideColumnGap + (WidePadWidth / 2), wideY), new Vector2(WidePadWidth, WideRowHeight), PadIconRoom, WidePadIconRoom);
            var prompt = PadIcons.Add(pad.SceneObject, "PadIcon", new Vector2(1f, 0.5f), new Vector2(-52, 4), 76)
                .Wide(new Vector2(1f, 0.5f), new Vector2(-40, 4), new Vector2(76, 76));
            prompt.seatButton = true;
            prompt.pad = i;
            controls.padIcon[i] = prompt;
        }
        // Two lines for a refusal's reason, then the keys no seat may take, all above RESET's focus mark.
        controls.note = Text(panel, "Note", UIControls.HINT, 42, UiLook.Ink, Top, new Vector2(0, -1160), new Vector2(900, 110))
            .Wide(Top, new Vector2(WideRight, -160), new Vector2(720, 120));
        controls.note.ShadowColor = default;
        controls.note.ShrinkToFit = true;
        var own = Text(panel, "GameKeys", UIControls.GAME_KEYS, 36, UiLook.Ink with { W = 0.8f }, Top, new Vector2(0, -1290), new Vector2(900, 160))
            .Wide(Top, new Vector2(WideRight, -310), new Vector2(760, 170));
        own.ShadowColor = default;
        own.ShrinkToFit = true;
        controls.reset = Button(panel, "Reset", "RESET", UiLook.Orange, Bottom, new Vector2(-200, 60), new Vector2(360, 140), 60)
            .Wide(Bottom, new Vector2(WideRight, 230), new Vector2(440, 130));
        controls.back = Button(panel, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(200, 60), new Vector2(360, 140), 60)
            .Wide(Bottom, new Vector2(WideRight, 50), new Vector2(440, 130));
        controls.back.DefaultFocus = true;
        return screen;
    }

    /// <summary>
    /// A row at <paramref name="position"/> from the panel's top, and at <paramref name="widePosition"/> in the wide
    /// layout; its words leave <paramref name="iconRoom"/> (wide, <paramref name="wideIconRoom"/>) free at the row's right end.
    /// </summary>
    private static UiButton Row(UIControls controls, SceneObject panel, int index, ButtonSprites look, Vector2 position, float width, Vector2 widePosition, Vector2 wideSize, float iconRoom = 0f, float wideIconRoom = 0f)
    {
        var row = Button(panel, "Row" + index, "", look, Top, position, new Vector2(width, RowHeight), 48)
            .Wide(Top, widePosition, wideSize);
        // The label keeps clear of the row's round ends, where a larger text size would reach them.
        var label = Text(row.SceneObject, "Label", "", 48, UiLook.White, Center, new Vector2(-iconRoom / 2, 0), new Vector2(width - 40 - iconRoom, RowHeight - 10))
            .Wide(Center, new Vector2(-wideIconRoom / 2, 0), wideSize - new Vector2((wideSize.Y * 0.7f) + wideIconRoom, 14));
        label.ShrinkToFit = true;
        controls.row[index] = row;
        controls.rowText[index] = label;
        return row;
    }
}
