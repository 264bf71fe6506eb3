/*
 * Builds the UI trees for joining an online party and for the notices shown during one, and
 * registers both builders by path in the asset store. Each builder makes a screen root, puts its
 * UI component on it, then creates the parts and stores them in that component's fields, so the
 * component works on references and not on lookups by name. Most parts get two placements, the
 * plain one and the one passed to Wide, and a change to one usually needs its twin checked. Join
 * starts hidden, while the notices root stays active and hides only its two cards.
 */
using System.Numerics;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using static FuseParty.Game.Content.UiBuild;

namespace FuseParty.Game.Content;

/// <summary>The screens of an online party: joining one, and the messages laid over every screen.</summary>
internal static class OnlineScreenTemplates
{
    /// <summary>
    /// One sprite serves both notice cards; it is dark and nearly opaque, so light letters read
    /// over whatever screen lies beneath.
    /// </summary>
    private static readonly Sprite NoticeCard = Sprite.Rounded("NoticeCard", new Vector4(0.1f, 0.05f, 0.2f, 0.88f), 40);

    /// <summary>
    /// The store is given the builder methods, not finished screens, and the paths are the keys by
    /// which the templates are found.
    /// </summary>
    public static void Register(AssetStore assets)
    {
        assets.RegisterTemplate("Prefabs/UI/Join", Join);
        assets.RegisterTemplate("Prefabs/UI/OnlineNotices", Notices);
    }

    private static SceneObject Join()
    {
        var screen = Screen("Join").Inactive();
        var join = screen.AddComponent<UIJoin>();
        Backdrop(screen, "Dim", UiLook.Dim);
        // Every word stands clear of the focus mark's reach (35 units round a button), whichever button has it.
        // Wide, the parties found make the left column, the address, the code and the buttons the right one.
        var panel = Image(screen, "Panel", UiLook.Panel, Center, Vector2.Zero, new Vector2(980, 1780))
            .Wide(Center, new Vector2(0, 30), new Vector2(1700, 940)).SceneObject;
        Ink(Text(panel, "Title", "JOIN A PARTY", 90, UiLook.Ink, Top, new Vector2(0, -40), new Vector2(880, 130))
            .Wide(Top, new Vector2(0, -30), new Vector2(1200, 120)));

        Ink(Text(panel, "FoundTitle", "Parties on this network:", 48, UiLook.Ink, Top, new Vector2(0, -185), new Vector2(880, 70))
            .Wide(Top, new Vector2(-420, -170), new Vector2(760, 70)));
        // Takes the same spot as the first found row (300 down, wide 270), so the two must not
        // show together: this line starts visible and the rows start hidden.
        join.noneFound = Ink(Text(panel, "NoneFound", UIJoin.NONE_FOUND, 42, UiLook.Ink, Top, new Vector2(0, -300), new Vector2(860, 110))
            .Wide(Top, new Vector2(-420, -270), new Vector2(740, 110)));
        join.noneFound.ShrinkToFit = true;
        for (var i = 0; i < UIJoin.MAX_FOUND; i++)
        {
            // Rows step down from the first: plain, row 2 lies at -300 - 236 = -536. The wide step
            // of 130 leaves 35 units between rows 95 high.
            var found = Button(panel, "Found" + i, " ", UiLook.Blue, Top, new Vector2(0, -300 - (i * 118)), new Vector2(860, 95), 44)
                .Wide(Top, new Vector2(-420, -270 - (i * 130)), new Vector2(760, 95));
            found.SceneObject.Inactive();
            join.found[i] = found;
            // The row's words go into the label found under the button itself, so no second text
            // is laid over it as on the options' toggles.
            join.foundText[i] = found.SceneObject.GetComponentInChildren<UiText>();
        }

        join.addressTitle = Ink(Text(panel, "AddressTitle", UIJoin.ADDRESS_TITLE, 48, UiLook.Ink, Top, new Vector2(0, -790), new Vector2(880, 70))
            .Wide(Top, new Vector2(420, -160), new Vector2(760, 70)));
        join.addressTitle.ShrinkToFit = true;
        join.address = TextField(panel, "Address", "192.168.1.5:27015", UIJoin.ADDRESS_LENGTH, Top, new Vector2(0, -900), new Vector2(860, 120))
            .Wide(Top, new Vector2(420, -260), new Vector2(760, 120));
        // The same filter, length and notes serve the meeting server field of the options, so a
        // change in UIJoin reaches both.
        join.address.Filter = UIJoin.AddressChar;
        join.address.RefusedNote = UIJoin.ADDRESS_REFUSED;
        join.address.FullNote = UIJoin.ADDRESS_FULL;
        join.address.NothingPastedNote = UIJoin.NOTHING_PASTED;
        // Focus is set on the UiButton that sits on the field's own object; the screen relies on
        // TextField having put one there.
        join.address.SceneObject.GetComponent<UiButton>()!.DefaultFocus = true;

        Ink(Text(panel, "CodeTitle", "Party code:", 48, UiLook.Ink, Top, new Vector2(0, -1065), new Vector2(880, 70))
            .Wide(Top, new Vector2(420, -410), new Vector2(760, 70)));
        join.code = TextField(panel, "Code", "ABCDEF", UIJoin.CODE_LENGTH, Top, new Vector2(0, -1175), new Vector2(460, 120), 64)
            .Wide(Top, new Vector2(420, -500), new Vector2(460, 120));
        join.code.Filter = UIJoin.CodeChar;
        join.code.RefusedNote = UIJoin.CODE_REFUSED;
        // A full code field answers with the NEED_CODE text, where the address field has a note of
        // its own for being full.
        join.code.FullNote = UIJoin.NEED_CODE;
        join.code.NothingPastedNote = UIJoin.NOTHING_PASTED;

        join.note = Ink(Text(panel, "Note", "", 44, UiLook.Alert, Top, new Vector2(0, -1320), new Vector2(900, 90))
            .Wide(Top, new Vector2(420, -650), new Vector2(760, 70)));
        join.note.ShrinkToFit = true;
        // JOIN and WATCH side by side: the same party, to play in or to watch.
        join.join = Button(panel, "JoinButton", "JOIN", UiLook.Green, Bottom, new Vector2(-230, 205), new Vector2(420, 140), 76)
            .Wide(Bottom, new Vector2(690, 45), new Vector2(240, 130));
        join.watch = Button(panel, "WatchButton", "WATCH", UiLook.Blue, Bottom, new Vector2(230, 205), new Vector2(420, 140), 76)
            .Wide(Bottom, new Vector2(405, 45), new Vector2(250, 130));
        join.back = Button(panel, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(0, 35), new Vector2(400, 120), 60)
            .Wide(Bottom, new Vector2(130, 45), new Vector2(220, 120));
        return screen;
    }

    private static SceneObject Notices()
    {
        // Laid over every screen and never in the way: no focus, no presses.
        var screen = Screen("OnlineNotices");
        screen.GetComponent<UiRect>()!.Overlay = true;
        var notices = screen.AddComponent<UIOnlineNotices>();

        // Below the knock-out notice of the play screen, so both can be read at once.
        var waiting = Image(screen, "Waiting", NoticeCard, Top, new Vector2(0, -470), new Vector2(900, 110)).Wide(Top, new Vector2(0, -370), new Vector2(900, 110));
        waiting.BlocksPointer = false;
        waiting.SceneObject.Inactive();
        notices.waiting = waiting.SceneObject;
        notices.waitingText = Text(waiting.SceneObject, "Text", "", 54, UiLook.Gold, Center, Vector2.Zero, new Vector2(860, 100));
        notices.waitingText.ShrinkToFit = true;

        // The notice has two homes, each with a wide twin. The lobby's is higher: it ends at 115 +
        // 110 = 225, above the first key line at 235 (wide, 200 against 250).
        notices.playPlace = UiPlace.Anchored(Top, new Vector2(0, -190), new Vector2(1000, 110));
        notices.playWidePlace = UiPlace.Anchored(Top, new Vector2(0, -160), new Vector2(1000, 110));
        notices.lobbyPlace = UiPlace.Anchored(Top, new Vector2(0, -115), new Vector2(1000, 110));
        notices.lobbyWidePlace = UiPlace.Anchored(Top, new Vector2(0, -90), new Vector2(1000, 110));
        // Starts at the same numbers as playPlace and playWidePlace, so keep them in step. It ends
        // at 300 (wide, 270), above the waiting card's top at 470 (wide, 370).
        var toast = Image(screen, "Notice", NoticeCard, Top, new Vector2(0, -190), new Vector2(1000, 110)).Wide(Top, new Vector2(0, -160), new Vector2(1000, 110));
        toast.BlocksPointer = false;
        toast.SceneObject.Inactive();
        notices.notice = toast.SceneObject;
        notices.noticeText = Text(toast.SceneObject, "Text", "", 50, UiLook.White, Center, Vector2.Zero, new Vector2(960, 100));
        notices.noticeText.ShrinkToFit = true;
        return screen;
    }

    /// <summary>
    /// Removes the shadow from dark letters on the light panel and hands back the same text, so a
    /// call can wrap a creation inside an assignment. The notices' light texts skip it and keep
    /// their shadow.
    /// </summary>
    private static UiText Ink(UiText text)
    {
        text.ShadowColor = default;
        return text;
    }
}
