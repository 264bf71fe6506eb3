using FuseParty.Game.Core;
using FuseParty.Host.Hosting;

namespace FuseParty.Tests.Faults;

/// <summary>
/// Scripts and launchers read the exit codes the README's table lists, so each code the game returns
/// must be the number written there. One row per code: a code that moves turns its row red.
/// </summary>
public sealed class ExitCodeTests
{
    [Theory]
    // the code the game returns, the README's number for it, words of the README's row
    [InlineData(Program.ExitFailure, 1, "the `--screenshot` picture could not be written")]
    [InlineData(Program.ExitBadOption, 2, "a bad option, or options that cannot work together")]
    [InlineData(Program.ExitNoDisplay, 3, "no display to open the window on")]
    [InlineData(JsonLoader.BadTableExitCode, 4, "the stage table is broken")]
    [InlineData(ExitCodes.DataFolderUnusable, 5, "the data folder (`--data-dir`, or the default one) is a file or cannot be made")]
    [InlineData(ExitCodes.AlreadyRunning, 6, "another copy of the game runs on the same data folder")]
    [InlineData(ExitCodes.PreferencesUnreadable, 7, "the saved progress exists but cannot be read")]
    [InlineData(Program.ExitNoParty, 8, "the online party's host cannot be reached or refused this machine")]
    [InlineData(ExitCodes.LockUnusable, 9, "its lock file `fuseparty.lock` cannot be opened")]
    public void EachExitCodeIsTheOneTheReadmeTableGives(int returned, int promised, string meaning)
    {
        Assert.Equal(promised, returned);
        Assert.Contains(meaning, ReadmeExitCodes().GetValueOrDefault(promised, "(no row)"), StringComparison.Ordinal);
    }

    /// <summary>The README's table under "Exit codes": code to meaning.</summary>
    private static Dictionary<int, string> ReadmeExitCodes()
    {
        var rows = new Dictionary<int, string>();
        var inTable = false;
        foreach (var line in File.ReadLines(ReadmePath()))
        {
            if (line.StartsWith('#'))
            {
                inTable = line.Trim() == "### Exit codes";
                continue;
            }
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (inTable && cells.Length == 4 && int.TryParse(cells[1], out var code))
            {
                rows[code] = cells[2];
            }
        }
        return rows;
    }

    private static string ReadmePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(readme) && File.Exists(Path.Combine(dir.FullName, "FuseParty.slnx")))
            {
                return readme;
            }
        }
        throw new FileNotFoundException("The repository's README.md was not found above " + AppContext.BaseDirectory);
    }
}
