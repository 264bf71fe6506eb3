using FuseParty.Game.Core;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;

namespace FuseParty.Bot;

/// <summary>
/// Prints a stage's result line once its result screen comes up (a match's, once the party result does), looked at before each frame as a
/// player would: the bot's runs and a replay's check print it the same way.
/// </summary>
internal sealed class StageResultWatcher(TextWriter results)
{
    private bool _resultSeen;
    private bool _matchSeen;
    private int _stageScore;

    public int ResultCount { get; private set; }

    /// <summary>True in the look that saw the result come up.</summary>
    public bool BeforeFrame()
    {
        if (UIManager.Instance is not { } ui)
        {
            return false;
        }
        // The score as play left it: once the result is up, the stage builder's clean-up hides the
        // contestants, and hiding counts as a knock-out on the play state's counter.
        if (Shown(ui.UIGameplay) && GameManager.Instance is { } playing)
        {
            _stageScore = playing.currScore;
        }
        var shown = Shown(ui.UIResult);
        var fresh = shown && !_resultSeen;
        if (fresh)
        {
            var gm = GameManager.Instance!;
            var stage = StageLoader.Instance!;
            results.WriteLine(StageReplays.ResultLine(stage.level, _stageScore, gm.currStar));
            results.Flush();
            ResultCount++;
        }
        _resultSeen = shown;
        // A match's result, for a replay of one (the party bot prints its own).
        var match = Shown(ui.UIPartyResult);
        if (match && !_matchSeen && PartyManager.Instance is { } party)
        {
            results.WriteLine(StageReplays.MatchLine(party));
            results.Flush();
            ResultCount++;
        }
        _matchSeen = match;
        return fresh;
    }

    private static bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };
}
