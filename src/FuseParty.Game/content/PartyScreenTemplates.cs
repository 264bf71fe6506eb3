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
        Text(screen, "Title", "PARTY", 130, UiLook.White, Top, new Vector2(0, -80), new Vector2(900, 180));
        // One centred line each, and the four keys together on one of them, so nobody reads a key list broken in the middle.
        string[] keys = { "Join with your own button:", "Left Shift \u00B7 C \u00B7 M \u00B7 Right Ctrl \u00B7 a pad's A", "(on a pad, X presses a button and Start begins)" };
        for (var i = 0; i < keys.Length; i++)
        {
            Text(screen, "Keys" + i, keys[i], 44, UiLook.White, Top, new Vector2(0, -235 - (i * 53)), new Vector2(1040, 53));
        }

        lobby.emptySprite = EmptySeat;
        for (var i = 0; i < PartyManager.MAX_SEATS; i++)
        {
            lobby.seatSprite[i] = Sprite.Rounded("Seat" + i, PartyManager.SeatColours[i], 40);
            var plate = Image(screen, "Seat" + i, EmptySeat, Top, new Vector2(0, -405 - (i * 150)), new Vector2(960, 130));
            plate.BlocksPointer = false;
            lobby.seatPlate[i] = plate;
            var text = Text(plate.SceneObject, "Text", "", 52, UiLook.White, Center, Vector2.Zero, new Vector2(920, 130));
            text.ShadowColor = new Vector4(0, 0, 0, 0.55f);
            lobby.seatText[i] = text;
        }
        lobby.note = Text(screen, "Note", "", 48, UiLook.Gold, Top, new Vector2(0, -1030), new Vector2(1000, 80));

        lobby.aiLess = Button(screen, "AiLess", "-", UiLook.Blue, Top, new Vector2(-400, -1135), new Vector2(140, 130), 80);
        lobby.aiText = Text(screen, "Ai", "", 54, UiLook.White, Top, new Vector2(0, -1145), new Vector2(620, 110));
        lobby.aiMore = Button(screen, "AiMore", "+", UiLook.Blue, Top, new Vector2(400, -1135), new Vector2(140, 130), 80);
        lobby.winsButton = Button(screen, "Wins", "", UiLook.Orange, Top, new Vector2(0, -1300), new Vector2(820, 140), 54);
        lobby.winsText = Text(lobby.winsButton.SceneObject, "Label", "", 54, UiLook.White, Center, Vector2.Zero, new Vector2(800, 130));

        lobby.start = Button(screen, "Start", "START", UiLook.Green, Bottom, new Vector2(0, 270), new Vector2(600, 170), 80);
        lobby.start.DefaultFocus = true;
        // One row under START, read left to right: back out, open the party to other machines, or join one.
        lobby.back = Button(screen, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(-355, 60), new Vector2(290, 140), 60);
        lobby.hostOnline = Button(screen, "HostOnline", UILobby.HOST_LABEL, UiLook.Blue, Bottom, new Vector2(0, 60), new Vector2(360, 140), 52);
        lobby.hostOnlineText = lobby.hostOnline.SceneObject.GetComponentInChildren<UiText>();
        lobby.joinOnline = Button(screen, "JoinOnline", "JOIN", UiLook.Orange, Bottom, new Vector2(355, 60), new Vector2(290, 140), 60);
        // The party's code and address while online, above the title where nothing else is.
        lobby.onlineText = Text(screen, "Online", "", 46, UiLook.Gold, Top, new Vector2(0, -12), new Vector2(1040, 70));
        lobby.onlineText.ShrinkToFit = true;
        return screen;
    }

    private static SceneObject PartyResult()
    {
        var screen = Screen("PartyResult").Inactive();
        var result = screen.AddComponent<UIPartyResult>();
        Backdrop(screen, "Dim", UiLook.Dim);
        var panel = Image(screen, "Panel", UiLook.Panel, Center, new Vector2(0, 40), new Vector2(940, 1300)).SceneObject;
        result.title = Text(panel, "Title", "", 90, UiLook.Ink, Top, new Vector2(0, -60), new Vector2(880, 140));
        result.title.ShadowColor = default;
        result.title.ShrinkToFit = true;
        result.winnerText = Text(panel, "Winner", "", 56, UiLook.Ink, Top, new Vector2(0, -210), new Vector2(880, 90));
        result.winnerText.ShadowColor = default;
        result.winnerText.ShrinkToFit = true;
        result.outText = Text(panel, "Out", "", 50, UiLook.Ink, Top, new Vector2(0, -310), new Vector2(880, 90));
        result.outText.ShadowColor = default;
        result.outText.ShrinkToFit = true;
        for (var i = 0; i < PartyManager.MAX_SEATS; i++)
        {
            // Dark ink on the seat's colour, as in the lobby: the light colours alone fade into the cream panel.
            var plate = Image(panel, "Wins" + i, Sprite.Rounded("ResultSeat" + i, PartyManager.SeatColours[i], 30), Top, new Vector2(0, -430 - (i * 105)), new Vector2(760, 90));
            plate.BlocksPointer = false;
            var line = Text(plate.SceneObject, "Text", "", 54, UiLook.Ink, Center, Vector2.Zero, new Vector2(720, 90));
            line.ShadowColor = default;
            result.winsPlate[i] = plate;
            result.winsText[i] = line;
        }
        // Under the seats' wins, above the next match: empty unless the match had an assist on.
        result.assists = Text(panel, "Assists", "", 36, UiLook.Ink, Top, new Vector2(0, -855), new Vector2(820, 56));
        result.assists.ShadowColor = default;
        result.assists.ShrinkToFit = true;
        result.next = Button(panel, "Next", "NEXT MATCH", UiLook.Green, Bottom, new Vector2(0, 200), new Vector2(640, 170), 68);
        result.nextLabel = result.next.SceneObject.GetComponentInChildren<UiText>();
        result.mainMenu = Button(panel, "MainMenu", "MAIN MENU", UiLook.Blue, Bottom, new Vector2(0, 40), new Vector2(600, 140), 60);
        return screen;
    }

    private static SceneObject Options()
    {
        var screen = Screen("Options").Inactive();
        var options = screen.AddComponent<UIOptions>();
        Backdrop(screen, "Dim", UiLook.Dim);
        // Raised clear of the banner strip along the play area's foot (169 units at its 320 x 50 shape).
        var panel = Image(screen, "Panel", UiLook.Panel, Center, new Vector2(0, 75), new Vector2(980, 1700)).SceneObject;
        Text(panel, "Title", "OPTIONS", 100, UiLook.Ink, Top, new Vector2(0, -50), new Vector2(800, 140)).ShadowColor = default;

        (options.musicLess, options.musicText, options.musicMore) = Stepper(panel, "Music", -220);
        (options.effectsLess, options.effectsText, options.effectsMore) = Stepper(panel, "Effects", -380);
        (options.sound, options.soundText) = Toggle(panel, "Sound", -540, UiLook.Green);
        (options.fullScreen, options.fullScreenText) = Toggle(panel, "FullScreen", -700, UiLook.Blue);
        (options.reducedMotion, options.reducedMotionText) = Toggle(panel, "ReducedMotion", -860, UiLook.Orange);

        var controls = Text(panel, "Controls",
            "Keyboard: Space or Enter throws and presses,\nTab and the arrows move, Escape goes back,\nF11 or Alt+Enter: full screen\n"
            + "Gamepad: A throws and presses, B goes back,\nStart pauses, d-pad or stick moves\n"
            + "Party: Left Shift, C, M, Right Ctrl or a pad's A",
            40, UiLook.Ink, Top, new Vector2(0, -1000), new Vector2(900, 320));
        controls.ShadowColor = default;
        // The port an online party is opened and looked for on; typed, as a stepper would take thousands of presses.
        // Its note, when it shows, sits between the field and BACK, clear of both.
        var portLabel = Text(panel, "PortLabel", "Online port:", 52, UiLook.Ink, Top, new Vector2(-200, -1330), new Vector2(420, 110));
        portLabel.ShadowColor = default;
        options.port = TextField(panel, "Port", OptionsManager.DEFAULT_PORT.ToString(CultureInfo.InvariantCulture), 5, Top, new Vector2(200, -1325), new Vector2(300, 110), 56);
        options.port.Filter = static c => char.IsAsciiDigit(c) ? c : '\0';
        options.portNote = Text(panel, "PortNote", "", 38, UiLook.Alert, Top, new Vector2(0, -1445), new Vector2(900, 46));
        options.portNote.ShadowColor = default;
        options.back = Button(panel, "Back", "BACK", UiLook.Pink, Bottom, new Vector2(0, 60), new Vector2(440, 140), 60);
        // Beside back, left of it: the page of captions and assists.
        options.assists = Button(panel, "Assists", "ASSISTS", UiLook.Green, BottomLeft, new Vector2(30, 60), new Vector2(220, 140), 44);
        // Small and faint under back, at the panel's foot: there for a bug report, not for play.
        options.versionText = Text(panel, "Version", "Version " + GameVersion.Text, 30, UiLook.Ink with { W = 0.55f }, Bottom, new Vector2(0, 12), new Vector2(600, 44));
        options.versionText.ShadowColor = default;
        return screen;
    }

    private static (UiButton Less, UiText Label, UiButton More) Stepper(SceneObject panel, string name, float y)
    {
        var less = Button(panel, name + "Less", "-", UiLook.Blue, Top, new Vector2(-360, y), new Vector2(140, 130), 80);
        var label = Text(panel, name, "", 58, UiLook.Ink, Top, new Vector2(0, y - 10), new Vector2(540, 110));
        label.ShadowColor = default;
        var more = Button(panel, name + "More", "+", UiLook.Blue, Top, new Vector2(360, y), new Vector2(140, 130), 80);
        return (less, label, more);
    }

    private static (UiButton Button, UiText Label) Toggle(SceneObject panel, string name, float y, ButtonSprites look)
    {
        var button = Button(panel, name, "", look, Top, new Vector2(0, y), new Vector2(780, 130), 56);
        var label = Text(button.SceneObject, "Label", "", 56, UiLook.White, Center, Vector2.Zero, new Vector2(760, 120));
        return (button, label);
    }
}
