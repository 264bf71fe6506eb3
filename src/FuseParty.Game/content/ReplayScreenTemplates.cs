/*
 * Builds the two replay screens as trees of scene objects: the paged list, and the overlay for a
 * running replay with its control bar and end card. Register hands both builder methods to the
 * asset store under their prefab paths. Each builder adds the screen's component, then stores the
 * widgets it makes in that component's fields, which is how the component reaches them later.
 * Positions are offsets from the named anchor with y growing upward, so items hung from the top
 * have negative y.
 */
using System.Numerics;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using static FuseParty.Game.Content.UiBuild;

namespace FuseParty.Game.Content;

/// <summary>The replay list and the watch's bar and end card.</summary>
internal static class ReplayScreenTemplates
{
    private static readonly Sprite Plate = Sprite.Rounded("WatchPlate", new Vector4(0.12f, 0.06f, 0.22f, 0.85f), 40);
    private static readonly Sprite Strip = Sprite.Rectangle("WatchStrip", new Vector4(0.1f, 0.05f, 0.2f, 0.55f));

    public static void Register(AssetStore assets)
    {
        assets.RegisterTemplate("Prefabs/UI/Replays", Replays);
        assets.RegisterTemplate("Prefabs/UI/ReplayWatch", ReplayWatch);
    }

    private static SceneObject Replays()
    {
        // Stored hidden: it is shown only from the main menu and the watch.
        var screen = Screen("Replays").Inactive();
        var list = screen.AddComponent<UIReplays>();
        Backdrop(screen, "Dim", UiLook.Dim);
        Text(screen, "Title", "REPLAYS", 120, UiLook.White, Top, new Vector2(0, -80), new Vector2(900, 170));
        // Rows are 148 apart and 128 tall, leaving gaps of 20: row 0 starts at -290, row 2 at
        // -586. The status line starts at -1480, so eight rows fit above it (the last ends at
        // -1454) and a ninth would run into it. The component's row arrays must hold at least
        // PER_PAGE entries.
        for (var i = 0; i < UIReplays.PER_PAGE; i++)
        {
            var row = Button(screen, "Row" + i, "", UiLook.Blue, Top, new Vector2(0, -290 - (i * 148)), new Vector2(1000, 128));
            var text = Text(row.SceneObject, "Label", "", 44, UiLook.White, Center, Vector2.Zero, new Vector2(960, 118));
            text.ShrinkToFit = true;
            list.rows[i] = row;
            list.rowText[i] = text;
        }
        // Needs PER_PAGE to be at least 1, since the loop above is what fills this slot.
        list.rows[0]!.DefaultFocus = true;
        list.status = Text(screen, "Status", "", 42, UiLook.Gold, Top, new Vector2(0, -1480), new Vector2(1020, 110));
        list.status.ShrinkToFit = true;
        list.prev = Button(screen, "Prev", "PREV", UiLook.Orange, Bottom, new Vector2(-340, 230), new Vector2(280, 130), 56);
        list.pageText = Text(screen, "Page", "", 46, UiLook.White, Bottom, new Vector2(0, 240), new Vector2(360, 100));
        list.next = Button(screen, "Next", "NEXT", UiLook.Orange, Bottom, new Vector2(340, 230), new Vector2(280, 130), 56);
        list.back = Button(screen, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(0, 60), new Vector2(400, 140), 60);
        return screen;
    }

    private static SceneObject ReplayWatch()
    {
        var screen = Screen("ReplayWatch").Inactive();
        var watch = screen.AddComponent<ReplayWatch>();

        // The bar lets every press through to nothing: the watch reads the player's presses itself,
        // and a recorded tap that lands here must still throw as it did.
        var bar = Box(screen, "Bar", Bottom, Vector2.Zero, new Vector2(1080, 250));
        watch.bar = bar;
        Fill(bar, "Strip", Strip).GetComponent<UiImage>()!.BlocksPointer = false;
        watch.barTitle = Text(bar, "Title", "REPLAY", 44, UiLook.Gold, Bottom, new Vector2(0, 165), new Vector2(1000, 70));
        watch.barTitle.ShrinkToFit = true;
        // Plates 330 wide, centred 350 apart, leave gaps of 20 and span 1030 of the bar's 1080.
        // Their tops reach 150, just under the title at 165.
        watch.pausePlate = Control(bar, "Pause", "PAUSE  (Space)", -350, out watch.pauseLabel);
        watch.fastPlate = Control(bar, "Fast", "2X  (F)", 0, out watch.fastLabel);
        // The label is discarded because, unlike the other two, the watch gets no field for it.
        watch.leavePlate = Control(bar, "Leave", "LEAVE  (Esc)", 350, out _);

        // Hidden separately from the screen, so showing the screen brings up the bar without the
        // card. Its buttons are real ones that take focus, unlike the bar's plates.
        var card = Box(screen, "Card", Center, Vector2.Zero, new Vector2(960, 760)).Inactive();
        watch.card = card;
        Image(card, "Plate", UiLook.Card, Center, Vector2.Zero, new Vector2(960, 760)).BlocksPointer = false;
        watch.cardTitle = Text(card, "Title", "Replay over", 110, UiLook.Gold, Top, new Vector2(0, -60), new Vector2(900, 160));
        watch.cardLine = Text(card, "Line", "", 50, UiLook.White, Top, new Vector2(0, -250), new Vector2(900, 110));
        watch.cardLine.ShrinkToFit = true;
        watch.again = Button(card, "Again", "WATCH AGAIN", UiLook.Green, Bottom, new Vector2(0, 220), new Vector2(640, 150), 60);
        watch.again.DefaultFocus = true;
        watch.back = Button(card, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(0, 50), new Vector2(400, 140), 60);
        return screen;
    }

    /// <summary>One of the bar's plates: drawn like a button, but the watch, not the canvas, reads a press on it.</summary>
    private static UiImage Control(SceneObject bar, string name, string label, float x, out UiText? text)
    {
        // The label is parented to the plate, so it moves and hides with it, and is 20 narrower to
        // keep text off the edges.
        var plate = Image(bar, name, Plate, Bottom, new Vector2(x, 30), new Vector2(330, 120));
        plate.BlocksPointer = false;
        text = Text(plate.SceneObject, "Label", label, 44, UiLook.White, Center, Vector2.Zero, new Vector2(310, 110));
        text.ShrinkToFit = true;
        return plate;
    }
}
