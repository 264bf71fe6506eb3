using System.Globalization;

namespace FuseParty.Game.UI;

/// <summary>
/// The words of the result card. The title follows the stars, as the unlock does; a second line says
/// whether the player stood to the end, since a player can be knocked out and still earn three stars.
/// </summary>
public readonly record struct ResultCard(string Title, string Standing, string NextStar, string Thresholds)
{
    public const string CLEAR = "Stage clear!";
    public const string TRY_AGAIN = "Try again";

    /// <param name="stars">The stars earned, 0 to 3.</param>
    /// <param name="score">Computer contestants knocked out.</param>
    /// <param name="thresholds">The knock-outs for one, two and three stars.</param>
    /// <param name="standing">A contestant of the player's was still in at the end.</param>
    /// <param name="extraLifeUsed">The extra life's shield took a blast in this stage.</param>
    /// <param name="nextLevel">The stage "play on" plays: the next one after three stars.</param>
    /// <param name="unlocked">These three stars opened <paramref name="nextLevel"/>; on a stage replayed behind the latest it was open already.</param>
    public static ResultCard For(int stars, int score, IReadOnlyList<int> thresholds, bool standing, bool extraLifeUsed, int nextLevel, bool unlocked)
    {
        var line = (standing, extraLifeUsed) switch
        {
            (true, false) => "You stood to the end",
            (true, true) => "Your extra life saved you: you stood to the end",
            (false, false) => "You were knocked out",
            (false, true) => "You were knocked out, extra life and all",
        };
        string next;
        if (stars >= 3)
        {
            next = unlocked ? "Stage " + Number(nextLevel) + " unlocked" : "Next: stage " + Number(nextLevel);
        }
        else
        {
            var more = Math.Max(1, thresholds[stars] - score);
            next = Number(more) + (more == 1 ? " more knock-out" : " more knock-outs") + " for the next star";
        }
        var needs = "Stars at " + Number(thresholds[0]) + ", " + Number(thresholds[1]) + " and " + Number(thresholds[2]) + " knock-outs";
        return new ResultCard(stars >= 3 ? CLEAR : TRY_AGAIN, line, next, needs);
    }

    /// <summary>Which assists the stage was played with, named as the assists page names them; empty with none.</summary>
    public static string AssistsLine(Core.Assists assists)
    {
        if (assists == Core.Assists.None)
        {
            return "";
        }
        var names = new List<string>(3);
        if ((assists & Core.Assists.MomentToThrow) != 0)
        {
            names.Add("A moment to throw");
        }
        if ((assists & Core.Assists.LongerFuses) != 0)
        {
            names.Add("Longer fuses");
        }
        if ((assists & Core.Assists.EarlyPress) != 0)
        {
            names.Add("Early press");
        }
        return (names.Count == 1 ? "Assist on: " : "Assists on: ") + string.Join(", ", names);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
