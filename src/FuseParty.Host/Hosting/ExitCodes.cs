namespace FuseParty.Host.Hosting;

/// <summary>
/// Exit codes of a run the host refuses to start because of its data folder. The program's own codes
/// (bad options, no display, an unusable stage table) sit beside these; the README lists them all.
/// </summary>
public static class ExitCodes
{
    /// <summary>The data folder names a file, or cannot be created.</summary>
    public const int DataFolderUnusable = 5;

    /// <summary>Another copy of the game is running on the same data folder.</summary>
    public const int AlreadyRunning = 6;

    /// <summary>The saved progress exists but cannot be read for a reason other than its content (permissions).</summary>
    public const int PreferencesUnreadable = 7;

    /// <summary>
    /// The folder's lock file cannot be opened although the folder can be written (a folder of that
    /// name, or a file another user left): without the lock a second copy could run beside this one.
    /// </summary>
    public const int LockUnusable = 9;
}
