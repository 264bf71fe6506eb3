using FuseParty.Game.Actors;
using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;

namespace FuseParty.Bot;

/// <summary>
/// What must hold between any two frames, however the player pokes at the game: the screens up are a
/// combination the screen states can leave, play runs only on the in-play screen and at full speed,
/// the side counts and the score agree with the contestants on the ring, nothing is made after
/// start-up, no frame task outlives its hidden object, and the game has logged no error. It reads the
/// game's state directly: it is a checker, not a player. The success path allocates nothing.
/// </summary>
internal sealed class InvariantChecker
{
    private readonly Scene _scene;
    private readonly List<object> _taskOwners = new();
    private readonly FirstError _errors = new();
    private int _objectsAtStartup = -1;

    public InvariantChecker(Scene scene)
    {
        _scene = scene;
        scene.Log.AddSink(_errors);
    }

    /// <summary>The screens seen at the latest check.</summary>
    public ShownScreens Screens { get; private set; }

    /// <summary>Null while every invariant holds, else what broke, in words.</summary>
    public string? Check()
    {
        if (_errors.Message is { } error)
        {
            return $"the game logged an error: {error}";
        }
        if (CheckTasks() is { } task)
        {
            return task;
        }
        if (UIManager.Instance is not { } ui || GameManager.Instance is not { } game || StageLoader.Instance is not { } stage)
        {
            return null;
        }
        var startupDone = ResourcesManager.Instance is { StartupDone: true };
        Screens = ScreenCombinations.Read(ui);
        if (!ScreenCombinations.IsAllowed(Screens, startupDone))
        {
            return $"screens shown together that no screen state leaves up: {ScreenCombinations.Describe(Screens)}"
                + (game.isGameplay ? " (play running)" : "");
        }
        if (game.isGameplay && Screens != ShownScreens.InPlay)
        {
            return $"play runs with {ScreenCombinations.Describe(Screens)} up";
        }
        var timeScale = _scene.Clock.TimeScale;
        if (game.isGameplay && timeScale != 1f)
        {
            return $"play runs at time scale {timeScale}";
        }
        if (timeScale != 1f && (Screens & ~(ShownScreens.Options | ShownScreens.Controls | ShownScreens.Assists)) != (ShownScreens.InPlay | ShownScreens.Pause))
        {
            return $"the game clock runs at time scale {timeScale} with {ScreenCombinations.Describe(Screens)} up";
        }
        if (!startupDone)
        {
            return null;
        }
        if (_objectsAtStartup < 0)
        {
            _objectsAtStartup = _scene.ObjectCount;
        }
        else if (_scene.ObjectCount != _objectsAtStartup)
        {
            return $"the scene holds {_scene.ObjectCount} objects, {_objectsAtStartup} at start-up";
        }
        // A party match seats its humans by the lobby, not by a stage row; its counters are the party's.
        return PartyManager.Instance is { inMatch: true } ? null : CheckSides(game, stage);
    }

    /// <summary>
    /// While a stage is on the ring, the play state's counters must match its contestants: the stage
    /// placed the first <c>totalPlayer</c> human and <c>totalAI</c> computer copies, the ones still
    /// shown are the ones left, and every computer copy hidden since is a knock-out on the score.
    /// </summary>
    private static string? CheckSides(GameManager game, StageLoader stage)
    {
        if (stage.usedPlayer.Count == 0)
        {
            var stray = FirstShown(stage.player, 0) ?? FirstShown(stage.ai, 0);
            return stray is null ? null : $"contestant '{stray.Name}' is on the ring with no stage in play";
        }
        var humans = CountShown(stage.player, stage.totalPlayer);
        var computers = CountShown(stage.ai, stage.totalAI);
        if (game.currPlayer != humans)
        {
            return $"the human side counts {game.currPlayer}, {humans} human contestants are left (stage {stage.level})";
        }
        if (game.currAI != computers)
        {
            return $"the computer side counts {game.currAI}, {computers} computer contestants are left (stage {stage.level})";
        }
        var knockedOut = stage.totalAI - computers;
        if (game.currScore != knockedOut)
        {
            return $"the score is {game.currScore}, {knockedOut} computer contestants are knocked out (stage {stage.level})";
        }
        var unused = FirstShown(stage.player, stage.totalPlayer) ?? FirstShown(stage.ai, stage.totalAI);
        if (unused is not null)
        {
            return $"contestant '{unused.Name}' is on the ring but not in the stage (stage {stage.level})";
        }
        for (var i = 0; i < stage.usedPlayer.Count; i++)
        {
            var c = stage.usedPlayer[i];
            if (c.ActiveInHierarchy && c.GetComponentInChildren<Character>() is { } character && character.currIndex != i)
            {
                return $"contestant '{c.Name}' is number {i} of the round but carries the index {character.currIndex} (stage {stage.level})";
            }
        }
        return null;
    }

    private string? CheckTasks()
    {
        _taskOwners.Clear();
        _scene.Tasks.CollectRunningOwners(_taskOwners);
        for (var i = 0; i < _taskOwners.Count; i++)
        {
            if (_taskOwners[i] is Component owner && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
            {
                return $"a frame task of {owner} is still running while its object is hidden";
            }
        }
        return null;
    }

    private static int CountShown(List<SceneObject> copies, int first)
    {
        var count = 0;
        for (var i = 0; i < copies.Count && i < first; i++)
        {
            if (copies[i].ActiveInHierarchy)
            {
                count++;
            }
        }
        return count;
    }

    private static SceneObject? FirstShown(List<SceneObject> copies, int from)
    {
        for (var i = from; i < copies.Count; i++)
        {
            if (copies[i].ActiveInHierarchy)
            {
                return copies[i];
            }
        }
        return null;
    }

    /// <summary>Keeps the first error line the game logs.</summary>
    private sealed class FirstError : ILogSink
    {
        public string? Message { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Message ??= message;
            }
        }
    }
}
