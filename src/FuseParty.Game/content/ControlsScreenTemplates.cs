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
    private const float RowWidth = 420;
    private const float ColumnGap = 70;
    private const float FirstColumnRow = -450;
    private const float ColumnStep = 190;

    public static void Register(AssetStore assets) => assets.RegisterTemplate("Prefabs/UI/Controls", Controls);

    private static SceneObject Controls()
    {
        var screen = Screen("Controls").Inactive();
        var controls = screen.AddComponent<UIControls>();
        Backdrop(screen, "Dim", UiLook.Dim);
        // Where the options panel was, clear of the banner strip as it is.
        var panel = Image(screen, "Panel", UiLook.Panel, Center, new Vector2(0, 75), new Vector2(980, 1700)).SceneObject;
        Text(panel, "Title", "CONTROLS", 100, UiLook.Ink, Top, new Vector2(0, -50), new Vector2(800, 140)).ShadowColor = default;

        // The throw key across the top, then the party's four keys and four pads side by side. The gaps
        // between rows are wider than the focus mark reaches, so a marked row never covers the next.
        Row(controls, panel, 0, UiLook.Green, new Vector2(0, -205), RowWidth * 2 + ColumnGap);
        var header = Text(panel, "PartyHeader", "Party: a key for each seat, a button on each pad", 40, UiLook.Ink, Top, new Vector2(0, -350), new Vector2(900, 56));
        header.ShadowColor = default;
        header.ShrinkToFit = true;
        for (var i = 0; i < UIControls.PARTY_KEYS; i++)
        {
            var y = FirstColumnRow - (i * ColumnStep);
            Row(controls, panel, 1 + i, UiLook.Orange, new Vector2(-(RowWidth + ColumnGap) / 2, y), RowWidth);
            var pad = Row(controls, panel, 1 + UIControls.PARTY_KEYS + i, UiLook.Blue, new Vector2((RowWidth + ColumnGap) / 2, y), RowWidth);
            // The pad's own button drawn at the row's right end, while that pad is plugged in.
            var prompt = PadIcons.Add(pad.SceneObject, "PadIcon", new Vector2(1f, 0.5f), new Vector2(-52, 4), 76);
            prompt.seatButton = true;
            prompt.pad = i;
            controls.padIcon[i] = prompt;
        }
        controls.note = Text(panel, "Note", UIControls.HINT, 42, UiLook.Ink, Top, new Vector2(0, -1195), new Vector2(900, 120));
        controls.note.ShadowColor = default;
        controls.note.ShrinkToFit = true;
        controls.reset = Button(panel, "Reset", "RESET", UiLook.Orange, Bottom, new Vector2(-200, 60), new Vector2(360, 140), 60);
        controls.back = Button(panel, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(200, 60), new Vector2(360, 140), 60);
        controls.back.DefaultFocus = true;
        return screen;
    }

    private static UiButton Row(UIControls controls, SceneObject panel, int index, ButtonSprites look, Vector2 position, float width)
    {
        var row = Button(panel, "Row" + index, "", look, Top, position, new Vector2(width, RowHeight), 48);
        var label = Text(row.SceneObject, "Label", "", 48, UiLook.White, Center, Vector2.Zero, new Vector2(width - 40, RowHeight - 10));
        label.ShrinkToFit = true;
        controls.row[index] = row;
        controls.rowText[index] = label;
        return row;
    }
}
