using System.Numerics;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using static FuseParty.Game.Content.UiBuild;

namespace FuseParty.Game.Content;

/// <summary>The controls page the options open: a row per key or pad button a player may choose, RESET and BACK.</summary>
internal static class ControlsScreenTemplates
{
    private const float RowHeight = 112;
    private const float RowStep = 124;

    public static void Register(AssetStore assets) => assets.RegisterTemplate("Prefabs/UI/Controls", Controls);

    private static SceneObject Controls()
    {
        var screen = Screen("Controls").Inactive();
        var controls = screen.AddComponent<UIControls>();
        Backdrop(screen, "Dim", UiLook.Dim);
        // Where the options panel was, clear of the banner strip as it is.
        var panel = Image(screen, "Panel", UiLook.Panel, Center, new Vector2(0, 75), new Vector2(980, 1700)).SceneObject;
        Text(panel, "Title", "CONTROLS", 100, UiLook.Ink, Top, new Vector2(0, -50), new Vector2(800, 140)).ShadowColor = default;

        for (var i = 0; i < UIControls.ROWS; i++)
        {
            // The throw key, then the party's keys, then its pads: each group in its own colour.
            var look = i == 0 ? UiLook.Green : i <= UIControls.PARTY_KEYS ? UiLook.Orange : UiLook.Blue;
            var y = -200 - (i * RowStep);
            var row = Button(panel, "Row" + i, "", look, Top, new Vector2(0, y), new Vector2(820, RowHeight), 48);
            var label = Text(row.SceneObject, "Label", "", 48, UiLook.White, Center, Vector2.Zero, new Vector2(700, RowHeight - 10));
            label.ShrinkToFit = true;
            controls.row[i] = row;
            controls.rowText[i] = label;
            if (i > UIControls.PARTY_KEYS)
            {
                // The pad's own button drawn at the row's left end, while that pad is plugged in.
                var prompt = PadIcons.Add(row.SceneObject, "PadIcon", new Vector2(0f, 0.5f), new Vector2(56, 0), 80);
                prompt.seatButton = true;
                prompt.pad = i - UIControls.PARTY_KEYS - 1;
                controls.padIcon[prompt.pad] = prompt;
            }
        }
        controls.note = Text(panel, "Note", UIControls.HINT, 42, UiLook.Ink, Top, new Vector2(0, -1330), new Vector2(900, 90));
        controls.note.ShadowColor = default;
        controls.note.ShrinkToFit = true;
        controls.reset = Button(panel, "Reset", "RESET", UiLook.Orange, Bottom, new Vector2(-200, 60), new Vector2(360, 140), 60);
        controls.back = Button(panel, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(200, 60), new Vector2(360, 140), 60);
        controls.back.DefaultFocus = true;
        return screen;
    }
}
