using System.Numerics;
using FuseParty.Game.UI;
using FuseParty.Tests.Party;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>
/// The parts a meeting server brings to the screens, at their fullest, in the tall and the wide layout:
/// the lobby's code in large letters over four seats that name their machines and links, and the join
/// screen's titles for a code alone. Measured in the window's own font, as the player reads them.
/// </summary>
public sealed class MeetingLayoutTests
{
    public static TheoryData<string, int, int> Shapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "lobby", "join" })
        {
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080) })
            {
                data.Add(screen, w, h);
            }
        }
        return data;
    }

    [WindowFontTheory]
    [MemberData(nameof(Shapes))]
    public void TheFullestMeetingScreensOverlapNowhereAndKeepTheirLinesWhole(string screen, int width, int height)
    {
        using var game = new PartyFixture();
        var f = game.Screens;
        f.Canvas.TextMeasurer = ScreenParts.WindowTextMeasurer;
        f.Canvas.WindowSize = new Vector2(width, height);
        game.OpenLobby();
        // The lobby's first frame writes its lines; the fullest ones go over them after it.
        f.Host.StepFrame();
        var lobby = game.Lobby;
        var shown = f.Ui.UILobby!;
        if (screen == "lobby")
        {
            lobby.title!.SceneObject.SetActive(false);
            lobby.codeText!.SceneObject.SetActive(true);
            lobby.codeText.Text = "WWMWWM";
            lobby.onlineText!.Text = UILobby.FRIENDS_JOIN + "  \u00B7  4 machines";
            for (var i = 0; i < 4; i++)
            {
                lobby.seatText[i]!.Text = "P" + (i + 2) + "  \u00B7  Grandmother's living-room laptop" + UILobby.LinkWords(Game.Online.MachineLink.LocalNetwork);
            }
        }
        else
        {
            f.Press(lobby.joinOnline!);
            f.Host.StepFrame();
            var join = f.Ui.uiJoin!;
            join.addressTitle!.Text = UIJoin.ADDRESS_TITLE_MEETING;
            join.noneFound!.Text = UIJoin.NONE_FOUND_MEETING;
            join.note!.Text = UIJoin.UNKNOWN_CODE;
            shown = f.Ui.UIJoin!;
        }

        var parts = ScreenParts.Of(f.Canvas, width, height, ScreenParts.CardOf(shown));
        var reach = ScreenParts.FocusReach * f.Canvas.ScaleFor(new Vector2(width, height));
        Assert.Empty(ScreenParts.Overlaps(parts, reach));
        if (screen != "lobby")
        {
            return;
        }
        var list = f.Canvas.BuildDrawList(width, height).Commands.ToArray();
        // The code reads large, at the title's size; each seat's line, shrunk to fit, stays inside its plate and readable.
        var code = list.Last(c => ReferenceEquals(c.Source, lobby.codeText));
        Assert.True(code.FontSize >= 100f * f.Canvas.ScaleFor(new Vector2(width, height)), $"the code is drawn at {code.FontSize:0} px");
        for (var i = 0; i < 4; i++)
        {
            Assert.True(f.Canvas.TryGetWindowRect(lobby.seatPlate[i]!.SceneObject, out var plate));
            var line = list.Last(c => ReferenceEquals(c.Source, lobby.seatText[i]) && c.Kind == FuseParty.Host.Ui.UiDrawKind.Text);
            var wide = f.Canvas.TextMeasurer!(line.Text!, line.FontSize).X;
            Assert.True(line.FontSize >= 12f, $"seat {i}'s line is drawn at {line.FontSize:0.0} px");
            Assert.True(wide <= plate.Width, $"seat {i}'s line is {wide:0} px wide on a plate of {plate.Width:0}");
        }
    }
}
