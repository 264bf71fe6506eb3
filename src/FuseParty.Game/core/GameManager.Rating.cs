using FuseParty.Game.UI;

namespace FuseParty.Game.Core;

public sealed partial class GameManager
{
    /// <summary>Rates the finished stage, shows its stars and unlocks the next stage on three stars.</summary>
    public int CheckLevel()
    {
        var result = Handed.Ui.uiResult;
        if (result is not null)
        {
            for (var i = 0; i < result.star.Length; i++)
            {
                result.star[i]?.SetActive(false);
            }
        }

        currStar = Rating(currScore, stageLoader!.star);
        // The stage's stars, the latest stage and the current one go to disk in one save.
        using var save = Scene.Preferences.Batch();
        if (currStar > 0)
        {
            // No star shows nothing and stores nothing.
            ResultStar();
        }

        result?.anim?.Play("Star1");

        // Only three stars pass a stage; fewer replay it.
        if (currStar == 3)
        {
            level = NextLevel(level);
            if (Scene.Preferences.GetInt("Latest", 0) < level)
            {
                SetLatestStage(level);
                SetLevel();
            }
        }

        Trace?.Begin("result").Add("level", stageLoader.level).Add("score", currScore)
            .Add("stars", currStar).Add("latest", GetLatestStage()).End();
        return level;
    }

    /// <summary>
    /// The stars a score earns against a stage's three thresholds (the knock-outs one, two and three
    /// stars ask for), highest first: 0 to 3.
    /// </summary>
    public static int Rating(int score, IReadOnlyList<int> thresholds) =>
        score >= thresholds[2] ? 3 : score >= thresholds[1] ? 2 : score >= thresholds[0] ? 1 : 0;

    public void ResultStar()
    {
        var result = Handed.Ui.uiResult;
        if (result is not null)
        {
            for (var i = 0; i < currStar && i < result.star.Length; i++)
            {
                result.star[i]?.SetActive(true);
            }
        }
        if (GetLevelStar(level) < currStar)
        {
            SetLevelStage(level, currStar);
        }
    }

    /// <summary>The skip-stage reward: the next stage is unlocked and started at once.</summary>
    public void RewardAds()
    {
        level = NextLevel(level);
        using (Scene.Preferences.Batch())
        {
            SetLatestStage(level);
            SetLevel();
        }
        stageLoader!.ResetCharacter();
        Handed.Ui.SetUIState(UISTATE.LOADSTAGE);
        Handed.Ui.UIResult?.SetActive(false);
    }
}
