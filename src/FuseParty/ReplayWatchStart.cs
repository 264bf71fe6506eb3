using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;

namespace FuseParty;

/// <summary>
/// `--replay FILE` in the window: once the main menu is up, the replay is watched as if its row had been
/// pressed on the replay list, in the same place of the frame as that press, and the list is what the
/// watch goes back to.
/// </summary>
internal sealed class ReplayWatchStart : Component, IFrameTick
{
    public Replay? Replay { get; set; }

    public int Order => GameFrameOrder.Ads + 50;

    /// <summary>Opens the replay for the window: null when it can be watched, else what to print and the exit code.</summary>
    public static (string Message, int ExitCode)? Refusal(string path, out Replay? replay)
    {
        var opening = ReplayFile.Open(path);
        replay = opening.Replay;
        if (opening.Replay is not { } sound)
        {
            return ($"FuseParty: the replay {path} cannot be played: {opening.Refusal}.", opening.FromOtherVersion ? Program.ExitBadOption : Program.ExitBadReplay);
        }
        return ReplayWatch.CanWatch(sound) ? null
            : ($"FuseParty: the replay {path} is an online match, which the window does not play yet; check it with --replay FILE --headless.", Program.ExitBadOption);
    }

    public static void Add(Scene scene, Replay replay)
    {
        var holder = new SceneObject("ReplayWatchStart");
        holder.AddComponent<ReplayWatchStart>().Replay = replay;
        scene.Add(holder);
    }

    public void Tick()
    {
        if (Replay is not { } replay || ResourcesManager.Instance is not { StartupDone: true } || UIManager.Instance?.UIMainmenu is not { ActiveInHierarchy: true }
            || ReplayWatch.Instance is not { } watch)
        {
            return;
        }
        Replay = null;
        watch.Watch(replay);
        SceneObject.SetActive(false);
    }
}
