using System.Numerics;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// Every screen a player can bring up, the way a player brings it up, at one window size: the loading
/// screen, the menu and what opens over it (the quit question, the options with their controls and
/// assists pages, a rewarded video), the stage select, a stage from its tutorial through its countdown,
/// play with its captions, the pause and its options to the result, and a party from its lobby (and
/// the join screen) to its result. The walk stops at each screen and names it; the caller looks at the
/// frame there.
/// </summary>
internal static class ScreenTour
{
    public static IEnumerable<string> Walk(PartyFixture p, Vector2 window)
    {
        var f = p.Screens;
        f.Canvas.WindowSize = window;
        f.Press(f.Menu.stageSelect!);
        yield return "stage select";
        f.Back();
        yield return "main menu";
        f.Back();
        Assert.True(ScreenFixture.Shown(f.Ui.UILeave), "the back key on the menu asks to quit");
        yield return "quit question";
        f.Press(f.Leave.no!);
        f.Press(f.Menu.options!);
        yield return "options";
        f.Press(f.Ui.uiOptions!.controls!);
        yield return "controls";
        f.Back();
        f.Press(f.Ui.uiOptions.assists!);
        // Captions on, as a player who wants them turns them on: play and the results below show them.
        f.Press(f.Ui.uiAssists!.captions!);
        yield return "assists";
        f.Back();
        f.Back();
        if (ScreenFixture.Shown(f.Menu.adsButton!.SceneObject))
        {
            f.Press(f.Menu.adsButton!);
            f.Host.StepFrames(20);
            yield return "rewarded video";
            f.Back();
        }

        f.StartFromMenu();
        yield return "tutorial";
        f.Tap();
        yield return "countdown";
        f.Host.RunUntil(() => f.Game.isGameplay, 120, "the end of the countdown");
        // The banner comes once it has loaded.
        f.Host.StepFrames(30);
        yield return "in play";
        // Both caption lines at once, the longest the warning's can be.
        FuseParty.Game.Audio.AudioManager.Instance!.PlaySound(FuseParty.Game.Audio.SFX.THROW);
        f.Ui.uiCaptions!.Warned(null);
        f.Host.StepFrame();
        yield return "in play, captions";
        f.Back();
        yield return "pause";
        f.Press(f.Ui.uiPause!.options!);
        yield return "options over the pause";
        f.Back();
        f.Back();
        f.EndStage(3);
        // The stars pop in, their line with them: the card as it stands is the one read.
        f.Host.StepFrames(45);
        yield return "result, three stars";
        f.Press(f.Ui.uiResult!.mainMenu!);

        p.OpenLobby();
        yield return "party lobby";
        p.PressKeys(0, 1);
        yield return "party lobby, two seated";
        f.Press(p.Lobby.joinOnline!);
        yield return "join screen";
        f.Back();
        p.Party.aiCount = 1;
        p.Party.winsToTake = 1;
        f.Press(p.Lobby.start!);
        p.RunToResult();
        yield return "party result";
    }
}
