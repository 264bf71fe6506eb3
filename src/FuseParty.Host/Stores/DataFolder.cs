using FuseParty.Host.Hosting;

namespace FuseParty.Host.Stores;

/// <summary>Where the game keeps its preferences and log: the user's data folder unless overridden.</summary>
public static class DataFolder
{
    public const string AppFolderName = "fuseparty";

    /// <summary>
    /// The data folder as an absolute path, always: a relative one would move with the folder the game
    /// was started from, and the player would find stage 1 again without a word.
    /// </summary>
    /// <exception cref="DataFolderException">No home folder can be found to keep the data in.</exception>
    public static string Resolve(string? overridePath) => Resolve(
        overridePath,
        Environment.GetEnvironmentVariable,
        () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <param name="environment">Reads an environment variable (the tests give their own).</param>
    /// <param name="accountHome">The account's home folder, or null or empty when it has none.</param>
    public static string Resolve(string? overridePath, Func<string, string?> environment, Func<string?> accountHome)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(Rooted(local) ?? throw NoHome("the local application data folder"), AppFolderName);
        }
        var xdg = Rooted(environment("XDG_DATA_HOME"));
        if (xdg is not null)
        {
            return Path.Combine(xdg, AppFolderName);
        }
        // HOME wins, as everywhere on Unix, even when the folder does not exist yet: it is made like
        // the rest of the path. Without it, the account's own home folder.
        var home = Rooted(environment("HOME"))
            ?? Rooted(accountHome())
            ?? throw NoHome("a home folder (HOME is not set to an absolute path and the account has none)");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    private static string? Rooted(string? path) => string.IsNullOrEmpty(path) || !Path.IsPathRooted(path) ? null : path;

    private static DataFolderException NoHome(string what) => new(
        $"The data folder cannot be found: there is no {what} to keep the progress in. "
        + "Set XDG_DATA_HOME or HOME, or give a folder with --data-dir.",
        ExitCodes.DataFolderUnusable);
}
