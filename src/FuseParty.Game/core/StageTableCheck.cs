/*
 * Validates parsed stage rows and reports the first fault as a text. FindProblem checks that there
 * are enough rows, then walks them in order, testing each field on its own before the sum of the
 * two player counts.
 */
namespace FuseParty.Game.Core;

/// <summary>The ranges the stage builder relies on: four human copies, ten computer copies, twelve places.</summary>
public static class StageTableCheck
{
    public const int MinRows = GameManager.MAX_STAGE;

    /// <summary>The first problem found, naming the row (1-based) and field, or null when the table is usable.</summary>
    public static string? FindProblem(StageJson[]? rows)
    {
        if (rows is null || rows.Length < MinRows)
        {
            return $"it holds {rows?.Length ?? 0} rows; at least {MinRows} are needed";
        }
        // Rows past MinRows are not examined, so a longer table passes whatever its extra rows
        // hold.
        for (var i = 0; i < MinRows; i++)
        {
            var row = rows[i];
            var at = $"row {i + 1}";
            if (row is null)
            {
                return $"{at} is null";
            }
            if (row.typeBomb is < 1 or > 4)
            {
                return $"{at}, field \"typeBomb\" is {row.typeBomb}; it must be 1 to 4";
            }
            if (row.typeArena is < 1 or > 2)
            {
                return $"{at}, field \"typeArena\" is {row.typeArena}; it must be 1 or 2";
            }
            if (row.totalPlayer is < 1 or > 4)
            {
                return $"{at}, field \"totalPlayer\" is {row.totalPlayer}; it must be 1 to 4";
            }
            if (row.totalAI is < 1 or > 10)
            {
                return $"{at}, field \"totalAI\" is {row.totalAI}; it must be 1 to 10";
            }
            // Needed although both counts are in range by now: 4 + 9 = 13 passes the two tests
            // above, yet exceeds the twelve places.
            if (row.totalPlayer + row.totalAI > StageLoader.MAX_PLAYER)
            {
                return $"{at}, fields \"totalPlayer\" + \"totalAI\" are {row.totalPlayer + row.totalAI}; at most {StageLoader.MAX_PLAYER} places exist";
            }
            // Only the number of thresholds is tested, not their values or their order.
            if (row.star is null || row.star.Length != 3)
            {
                return $"{at}, field \"star\" must hold three thresholds";
            }
        }
        return null;
    }
}
