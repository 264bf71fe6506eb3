using System.Globalization;
using System.Numerics;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using static FuseParty.Game.Content.UiBuild;

namespace FuseParty.Game.Content;

/// <summary>The screens that came with party mode: the lobby, the result after each match, and the options.</summary>
internal static class PartyScreenTemplates
{
    /// <summary>
    /// White at alpha 0.18, so a free seat reads as a faint slot beside the solid seat colours.
    /// </summary>
    private static readonly Sprite EmptySeat = Sprite.Rounded("EmptySeat", new Vector4(1, 1, 1, 0.18f), 40);

    public static void Register(AssetStore assets)
    {
        assets.RegisterTemplate("Prefabs/UI/Lobby", Lobby);
        assets.RegisterTemplate("Prefabs/UI/PartyResult", PartyResult);
        assets.RegisterTemplate("Prefabs/UI/Options", Options);
    }

    private static SceneObject Lobby()
    {
        // Stored hidden: it is shown only from the main menu.
        var screen = Screen("Lobby").Inactive();
        var lobby = screen.AddComponent<UILobby>();
        Backdrop(screen, "Dim", UiLook.Dim);
        // Its rect ends where the key lines begin, so a larger text size grows them apart, never into each other.
        // Wide, the keys and the party's settings make the left column and the seats the right one, the buttons a row at the foot.
        lobby.title = Text(screen, "Title", "PARTY", 130, UiLook.White, Top, new Vector2(0, -95), new Vector2(900, 140))
            .Wide(Top, new Vector2(0, -70), new Vector2(900, 150));
        // A party met through a meeting server is found by its code alone: in the title's place, in large letters.
        lobby.codeText = Text(screen, "Code", "", 130, UiLook.Gold, Top, new Vector2(0, -95), new Vector2(900, 140))
            .Wide(Top, new Vector2(0, -70), new Vector2(900, 150));
        lobby.codeText.ShrinkToFit = true;
        lobby.codeText.SceneObject.Inactive();
        // One centred line each, and the four keys together on one of them, so nobody reads a key list broken in the middle.
        string[] keys = { "Join with your own button:", "Left Shift \u00B7 C \u00B7 M \u00B7 Right Ctrl \u00B7 a pad's A", "(on a pad, X presses a button and Start begins)" };
        for (var i = 0; i < keys.Length; i++)
        {
            var line = Text(screen, "Keys" + i, keys[i], 44, UiLook.White, Top, new Vector2(0, -235 - (i * 53)), new Vector2(1000, 53))
                .Wide(Top, new Vector2(-480, -250 - (i * 53)), new Vector2(900, 53));
            line.ShrinkToFit = true;
            if (i == 1)
            {
                // The keys the players chose on the controls page, written in when the lobby shows.
                lobby.keysText = line;
            }
        }
        // The pads' button drawn after "Join with your own button:", while a pad is plugged in.
        PadIcons.Add(screen, "PadIcon", Top, new Vector2(330, -235), 60).seatButton = true;

        lobby.emptySprite = EmptySeat;
        for (var i = 0; i < PartyManager.MAX_SEATS; i++)
        {
            lobby.seatSprite[i] = Sprite.Rounded("Seat" + i, PartyManager.SeatColours[i], 40);
            var plate = Image(screen, "Seat" + i, EmptySeat, Top, new Vector2(0, -405 - (i * 150)), new Vector2(960, 130))
                .Wide(Top, new Vector2(480, -250 - (i * 150)), new Vector2(860, 120));
            plate.BlocksPointer = false;
            lobby.seatPlate[i] = plate;
            // In from the plate's round ends, where a larger text size would otherwise reach.
            var text = Text(plate.SceneObject, "Text", "", 52, UiLook.White, Center, Vector2.Zero, new Vector2(880, 130)).Wide(Center, Vector2.Zero, new Vector2(780, 120));
            text.ShadowColor = new Vector4(0, 0, 0, 0.55f);
            // Online, a long machine name and how it is connected share the line: it shrinks before it reaches the plate's ends.
            text.ShrinkToFit = true;
            lobby.seatText[i] = text;
        }
        lobby.note = Text(screen, "Note", "", 48, UiLook.Gold, Top, new Vector2(0, -1030), new Vector2(1000, 80))
            .Wide(Top, new Vector2(-480, -416), new Vector2(900, 70));

        lobby.aiLess = Button(screen, "AiLess", "-", UiLook.Blue, Top, new Vector2(-400, -1135), new Vector2(140, 130), 80)
            .Wide(Top, new Vector2(-860, -515), new Vector2(140, 120));
        lobby.aiText = Text(screen, "Ai", "", 54, UiLook.White, Top, new Vector2(0, -1145), new Vector2(620, 110))
            .Wide(Top, new Vector2(-480, -520), new Vector2(520, 110));
        lobby.aiText.ShrinkToFit = true;
        lobby.aiMore = Button(screen, "AiMore", "+", UiLook.Blue, Top, new Vector2(400, -1135), new Vector2(140, 130), 80)
            .Wide(Top, new Vector2(-100, -515), new Vector2(140, 120));
        lobby.winsButton = Button(screen, "Wins", "", UiLook.Orange, Top, new Vector2(0, -1320), new Vector2(820, 140), 54)
            .Wide(Top, new Vector2(-480, -700), new Vector2(820, 120));
        lobby.winsText = Text(lobby.winsButton.SceneObject, "Label", "", 54, UiLook.White, Center, Vector2.Zero, new Vector2(800, 130));

        lobby.start = Button(screen, "Start", "START", UiLook.Green, Bottom, new Vector2(0, 250), new Vector2(600, 170), 80)
            .Wide(Bottom, new Vector2(0, 60), new Vector2(480, 150));
        lobby.start.DefaultFocus = true;
        // One row under START, read left to right: back out, open the party to other machines, or join one.
        lobby.back = Button(screen, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(-355, 60), new Vector2(290, 140), 60)
            .Wide(Bottom, new Vector2(-790, 70), new Vector2(260, 140));
        lobby.hostOnline = Button(screen, "HostOnline", UILobby.HOST_LABEL, UiLook.Blue, Bottom, new Vector2(0, 60), new Vector2(360, 140), 52)
            .Wide(Bottom, new Vector2(-440, 70), new Vector2(340, 140));
        lobby.hostOnlineText = lobby.hostOnline.SceneObject.GetComponentInChildren<UiText>();
        lobby.joinOnline = Button(screen, "JoinOnline", "JOIN", UiLook.Orange, Bottom, new Vector2(355, 60), new Vector2(290, 140), 60)
            .Wide(Bottom, new Vector2(440, 70), new Vector2(290, 140));
        // The party's code and address while online, above the title where nothing else is.
        lobby.onlineText = Text(screen, "Online", "", 46, UiLook.Gold, Top, new Vector2(0, -12), new Vector2(1040, 70))
            .Wide(Top, new Vector2(0, -10), new Vector2(1600, 60));
        lobby.onlineText.ShrinkToFit = true;
        // How many watch the online party, beside the title, clear of the code's line above it.
        screen.AddComponent<UIWatchCount>().text = Text(screen, "Watching", "", 40, UiLook.Gold, Top, new Vector2(400, -130), new Vector2(240, 60))
            .Wide(Top, new Vector2(700, -100), new Vector2(400, 60));
        return screen;
    }

    private static SceneObject PartyResult()
    {
        var screen = Screen("PartyResult").Inactive();
        var result = screen.AddComponent<UIPartyResult>();
        Backdrop(screen, "Dim", UiLook.Dim);
        // The lines keep 70 units off the card's sides, so the longest title shrinks before it reaches them.
        // Tall enough for the assists line between the wins and NEXT MATCH, and still clear of the banner strip.
        var panel = Image(screen, "Panel", UiLook.Panel, Center, new Vector2(0, 10), new Vector2(940, 1360))
            .Wide(Center, new Vector2(0, 40), new Vector2(1500, 960)).SceneObject;
        result.title = Text(panel, "Title", "", 90, UiLook.Ink, Top, new Vector2(0, -60), new Vector2(800, 140))
            .Wide(Top, new Vector2(0, -50), new Vector2(1300, 130));
        result.title.ShadowColor = default;
        result.title.ShrinkToFit = true;
        result.winnerText = Text(panel, "Winner", "", 56, UiLook.Ink, Top, new Vector2(0, -210), new Vector2(800, 90))
            .Wide(Top, new Vector2(0, -190), new Vector2(1300, 80));
        result.winnerText.ShadowColor = default;
        result.winnerText.ShrinkToFit = true;
        result.outText = Text(panel, "Out", "", 50, UiLook.Ink, Top, new Vector2(0, -310), new Vector2(800, 90))
            .Wide(Top, new Vector2(0, -280), new Vector2(1300, 80));
        result.outText.ShadowColor = default;
        result.outText.ShrinkToFit = true;
        for (var i = 0; i < PartyManager.MAX_SEATS; i++)
        {
            // Dark ink on the seat's colour, as in the lobby: the light colours alone fade into the cream panel.
            // Wide, the seats stand two by two.
            var plate = Image(panel, "Wins" + i, Sprite.Rounded("ResultSeat" + i, PartyManager.SeatColours[i], 30), Top, new Vector2(0, -430 - (i * 105)), new Vector2(760, 90))
                .Wide(Top, new Vector2((i % 2 == 0 ? -1 : 1) * 370, -410 - (i / 2 * 110)), new Vector2(680, 90));
            plate.BlocksPointer = false;
            var line = Text(plate.SceneObject, "Text", "", 54, UiLook.Ink, Center, Vector2.Zero, new Vector2(720, 90)).Wide(Center, Vector2.Zero, new Vector2(640, 90));
            line.ShadowColor = default;
            result.winsPlate[i] = plate;
            result.winsText[i] = line;
        }
        // Under the seats' wins, above the next match: empty unless the match had an assist on.
        result.assists = Text(panel, "Assists", "", 36, UiLook.Ink, Top, new Vector2(0, -850), new Vector2(820, 50))
            .Wide(Top, new Vector2(0, -630), new Vector2(1300, 50));
        result.assists.ShadowColor = default;
        result.assists.ShrinkToFit = true;
        result.next = Button(panel, "Next", "NEXT MATCH", UiLook.Green, Bottom, new Vector2(0, 240), new Vector2(640, 170), 68)
            .Wide(Bottom, new Vector2(-340, 70), new Vector2(640, 170));
        result.nextLabel = result.next.SceneObject.GetComponentInChildren<UiText>();
        result.mainMenu = Button(panel, "MainMenu", "MAIN MENU", UiLook.Blue, Bottom, new Vector2(0, 40), new Vector2(600, 140), 60)
            .Wide(Bottom, new Vector2(350, 85), new Vector2(600, 140));
        return screen;
    }

    private static SceneObject Options()
    {
        var screen = Screen("Options").Inactive();
        var options = screen.AddComponent<UIOptions>();
        // Raised clear of the banner strip along the play area's foot (169 units at its 320 x 50 shape).
        // Wide, the settings make the left column and the controls, the port and BACK the right one.
        var panel = PagePanel(screen, "OPTIONS", titleY: -30, titleHeight: 120);

        // Rows 140 apart, 96 high: the gap between two is still wider than the focus mark reaches,
        // and the two online lines fit above BACK.
        (options.musicLess, options.musicText, options.musicMore) = Stepper(panel, "Music", -185, -160);
        (options.effectsLess, options.effectsText, options.effectsMore) = Stepper(panel, "Effects", -325, -315);
        (options.sound, options.soundText) = Toggle(panel, "Sound", -465, -470, UiLook.Green);
        (options.fullScreen, options.fullScreenText) = Toggle(panel, "FullScreen", -605, -625, UiLook.Blue);
        (options.reducedMotion, options.reducedMotionText) = Toggle(panel, "ReducedMotion", -745, -780, UiLook.Orange);
        // Wide, the text size and the controls head the right column, above the online lines.
        (options.textSize, options.textSizeText) = Toggle(panel, "TextSize", -885, -155, UiLook.Green, wideX: 430);

        // The keys and buttons are a page of their own, where each can be changed.
        options.controls = Button(panel, "Controls", "CONTROLS", UiLook.Blue, Top, new Vector2(-205, -1025), new Vector2(370, 96), 56)
            .Wide(Top, new Vector2(245, -293), new Vector2(340, 96));
        // Beside it, the page of captions and assists.
        options.assists = Button(panel, "Assists", "ASSISTS", UiLook.Green, Top, new Vector2(205, -1025), new Vector2(370, 96), 56)
            .Wide(Top, new Vector2(615, -293), new Vector2(340, 96));
        // The port an online party is opened and looked for on; typed, as a stepper would take thousands of presses.
        // Each label keeps clear of its field by more than the focus mark reaches.
        var portLabel = Text(panel, "PortLabel", "Online port:", 52, UiLook.Ink, Top, new Vector2(-275, -1165), new Vector2(350, 96))
            .Wide(Top, new Vector2(185, -431), new Vector2(290, 96));
        portLabel.ShadowColor = default;
        portLabel.ShrinkToFit = true;
        options.port = TextField(panel, "Port", OptionsManager.DEFAULT_PORT.ToString(CultureInfo.InvariantCulture), 5, Top, new Vector2(90, -1165), new Vector2(300, 96), 56)
            .Wide(Top, new Vector2(520, -431), new Vector2(300, 96));
        options.port.Filter = static c => char.IsAsciiDigit(c) ? c : '\0';
        // The meeting server parties meet through, written as the join screen's address is.
        var meetingLabel = Text(panel, "MeetingLabel", "Meeting server:", 52, UiLook.Ink, Top, new Vector2(-275, -1305), new Vector2(350, 96))
            .Wide(Top, new Vector2(185, -569), new Vector2(290, 96));
        meetingLabel.ShadowColor = default;
        meetingLabel.ShrinkToFit = true;
        options.meetingServer = TextField(panel, "MeetingServer", UIOptions.NO_MEETING_SERVER, UIJoin.ADDRESS_LENGTH, Top, new Vector2(180, -1305), new Vector2(500, 96), 52)
            .Wide(Top, new Vector2(580, -569), new Vector2(420, 96));
        options.meetingServer.Filter = UIJoin.AddressChar;
        options.meetingServer.RefusedNote = UIJoin.ADDRESS_REFUSED;
        options.meetingServer.FullNote = UIJoin.ADDRESS_FULL;
        options.meetingServer.NothingPastedNote = UIJoin.NOTHING_PASTED;
        // One note for both online lines, when it shows, between them and BACK, clear of both.
        options.portNote = Text(panel, "PortNote", "", 38, UiLook.Alert, Top, new Vector2(0, -1445), new Vector2(900, 40))
            .Wide(Top, new Vector2(430, -707), new Vector2(760, 38));
        options.portNote.ShadowColor = default;
        options.portNote.ShrinkToFit = true;
        options.back = Button(panel, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(0, 60), new Vector2(440, 120), 60)
            .Wide(Bottom, new Vector2(430, 30), new Vector2(440, 130));
        // Small and faint under back, at the panel's foot: there for a bug report, not for play, yet never
        // under the 12 pixels a person can read at a 720p window.
        // In the corner beside BACK, out of the focus mark's reach; wide, beside the title, where no button is.
        options.versionText = Text(panel, "Version", "Version " + GameVersion.Text, 34, UiLook.Ink with { W = 0.55f }, BottomLeft, new Vector2(40, 14), new Vector2(200, 44))
            .Wide(Top, new Vector2(650, -55), new Vector2(280, 44));
        options.versionText.ShadowColor = default;
        options.versionText.ShrinkToFit = true;
        return screen;
    }

    /// <summary>A "-" and "+" round a value, at <paramref name="y"/> from the panel's top, and at <paramref name="wideY"/> in the wide left column.</summary>
    private static (UiButton Less, UiText Label, UiButton More) Stepper(SceneObject panel, string name, float y, float wideY)
    {
        // 96 high at 140 apart: with the button's lip the focus mark still reaches no neighbour.
        var less = Button(panel, name + "Less", "-", UiLook.Blue, Top, new Vector2(-360, y), new Vector2(140, 96), 80)
            .Wide(Top, new Vector2(-730, wideY), new Vector2(130, 115));
        var label = Text(panel, name, "", 58, UiLook.Ink, Top, new Vector2(0, y - 2), new Vector2(540, 92))
            .Wide(Top, new Vector2(-400, wideY - 5), new Vector2(480, 105));
        label.ShadowColor = default;
        var more = Button(panel, name + "More", "+", UiLook.Blue, Top, new Vector2(360, y), new Vector2(140, 96), 80)
            .Wide(Top, new Vector2(-70, wideY), new Vector2(130, 115));
        return (less, label, more);
    }

    private static (UiButton Button, UiText Label) Toggle(SceneObject panel, string name, float y, float wideY, ButtonSprites look, float wideX = -400)
    {
        var button = Button(panel, name, "", look, Top, new Vector2(0, y), new Vector2(780, 96), 56)
            .Wide(Top, new Vector2(wideX, wideY), new Vector2(720, wideX > 0 ? 96 : 115));
        var label = Text(button.SceneObject, "Label", "", 56, UiLook.White, Center, Vector2.Zero, new Vector2(760, 88)).WideFill();
        return (button, label);
    }
}
