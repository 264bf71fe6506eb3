using System.Text;
using FuseParty.Game.Replays;
using FuseParty.Host.Scene;

namespace FuseParty.Game.UI;

/// <summary>
/// The one list of the screens that may be up together, kept beside the screen controller whose states
/// (<see cref="UIManager.SetUIState"/>) and screens' own buttons leave them so; the soak's checks read it.
/// A new screen or a new way of showing one changes this list with it.
/// </summary>
public static class ScreenCombinations
{
    /// <summary>
    /// What a player can see once the main menu has come up. Each screen state shows one screen and
    /// leaves the others as their own buttons left them: the quit confirmation sits only over the main
    /// menu; the pause screen, the tutorial overlay and the countdown only over the in-play screen,
    /// one at a time, since the tap that ends the tutorial starts the countdown and the pause button
    /// stays hidden until the countdown is over; the options over the main menu or the pause screen,
    /// and in an online match, whose cog opens them without pausing, over the in-play screen during
    /// its countdown or in play; the controls page in the options' place, wherever they were;
    /// the assists page lies only over the options, wherever they are.
    /// </summary>
    public static readonly ShownScreens[] AfterStartup =
    {
        ShownScreens.MainMenu,
        ShownScreens.MainMenu | ShownScreens.QuitConfirmation,
        ShownScreens.MainMenu | ShownScreens.Options,
        ShownScreens.StageSelect,
        ShownScreens.InPlay,
        ShownScreens.InPlay | ShownScreens.Tutorial,
        ShownScreens.InPlay | ShownScreens.Countdown,
        ShownScreens.InPlay | ShownScreens.Pause,
        ShownScreens.InPlay | ShownScreens.Pause | ShownScreens.Options,
        ShownScreens.InPlay | ShownScreens.Options,
        ShownScreens.InPlay | ShownScreens.Countdown | ShownScreens.Options,
        ShownScreens.MainMenu | ShownScreens.Controls,
        ShownScreens.InPlay | ShownScreens.Pause | ShownScreens.Controls,
        ShownScreens.InPlay | ShownScreens.Controls,
        ShownScreens.InPlay | ShownScreens.Countdown | ShownScreens.Controls,
        ShownScreens.MainMenu | ShownScreens.Options | ShownScreens.Assists,
        ShownScreens.InPlay | ShownScreens.Pause | ShownScreens.Options | ShownScreens.Assists,
        ShownScreens.InPlay | ShownScreens.Options | ShownScreens.Assists,
        ShownScreens.InPlay | ShownScreens.Countdown | ShownScreens.Options | ShownScreens.Assists,
        ShownScreens.Result,
        ShownScreens.Lobby,
        ShownScreens.PartyResult,
        ShownScreens.Replays,
        ShownScreens.ReplayOver,
    };

    /// <summary>Before the main menu: nothing yet, then the loading screen alone.</summary>
    public static readonly ShownScreens[] DuringStartup = { ShownScreens.None, ShownScreens.Loading };

    public static ShownScreens Read(UIManager ui)
    {
        var shown = ShownScreens.None;
        shown |= Flag(ui.UILoad, ShownScreens.Loading);
        shown |= Flag(ui.UIMainmenu, ShownScreens.MainMenu);
        shown |= Flag(ui.UIGameplay, ShownScreens.InPlay);
        shown |= Flag(ui.UITutorial, ShownScreens.Tutorial);
        shown |= Flag(ui.UIPause, ShownScreens.Pause);
        shown |= Flag(ui.UIResult, ShownScreens.Result);
        shown |= Flag(ui.UILeave, ShownScreens.QuitConfirmation);
        shown |= Flag(ui.UIStage, ShownScreens.StageSelect);
        shown |= Flag(ui.UITimer, ShownScreens.Countdown);
        shown |= Flag(ui.UIOptions, ShownScreens.Options);
        shown |= Flag(ui.UILobby, ShownScreens.Lobby);
        shown |= Flag(ui.UIPartyResult, ShownScreens.PartyResult);
        shown |= Flag(ui.UIControls, ShownScreens.Controls);
        shown |= Flag(ui.UIAssists, ShownScreens.Assists);
        shown |= Flag(ui.UIReplays, ShownScreens.Replays);
        if (ui.UIReplayWatch is { ActiveInHierarchy: true } && ReplayWatch.Instance is { } watch)
        {
            shown |= watch.Watching ? ShownScreens.Watching : ShownScreens.ReplayOver;
        }
        return shown;
    }

    public static bool IsAllowed(ShownScreens shown, bool startupDone)
    {
        // The watch's bar lies over whatever the replayed presses bring up, as they brought it up then.
        if (startupDone && (shown & ShownScreens.Watching) != 0)
        {
            shown &= ~ShownScreens.Watching;
        }
        var allowed = startupDone ? AfterStartup : DuringStartup;
        for (var i = 0; i < allowed.Length; i++)
        {
            if (allowed[i] == shown)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>"main menu + result screen", for messages.</summary>
    public static string Describe(ShownScreens shown)
    {
        if (shown == ShownScreens.None)
        {
            return "no screen";
        }
        var text = new StringBuilder();
        foreach (var screen in Enum.GetValues<ShownScreens>())
        {
            if (screen != ShownScreens.None && shown.HasFlag(screen))
            {
                text.Append(text.Length == 0 ? "" : " + ").Append(Name(screen));
            }
        }
        return text.ToString();
    }

    private static string Name(ShownScreens screen) => screen switch
    {
        ShownScreens.Loading => "loading screen",
        ShownScreens.MainMenu => "main menu",
        ShownScreens.InPlay => "in-play screen",
        ShownScreens.Tutorial => "tutorial overlay",
        ShownScreens.Pause => "pause screen",
        ShownScreens.Result => "result screen",
        ShownScreens.QuitConfirmation => "quit confirmation",
        ShownScreens.StageSelect => "stage select",
        ShownScreens.Countdown => "countdown",
        ShownScreens.Options => "options",
        ShownScreens.Lobby => "party lobby",
        ShownScreens.Controls => "controls",
        ShownScreens.Assists => "assists page",
        ShownScreens.Replays => "replay list",
        ShownScreens.Watching => "replay bar",
        ShownScreens.ReplayOver => "replay's end card",
        _ => "party result",
    };

    private static ShownScreens Flag(SceneObject? screen, ShownScreens flag) =>
        screen is { ActiveInHierarchy: true } ? flag : ShownScreens.None;
}
