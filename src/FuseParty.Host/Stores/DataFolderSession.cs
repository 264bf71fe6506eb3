using FuseParty.Host.Hosting;
using FuseParty.Host.Logging;

namespace FuseParty.Host.Stores;

/// <summary>
/// One run's hold on the data folder. Opening it makes sure the folder is one, takes the folder's lock
/// (a second copy of the game on the same folder would make saved progress go backwards), keeps the
/// previous log and opens a new one, and reads the preferences. What makes the run impossible ends
/// in a <see cref="DataFolderException"/> with the reason in plain words; what only costs the log or
/// the saving is reported once on the host log and the run goes on.
/// </summary>
public sealed class DataFolderSession : IDisposable
{
    public const string LockFileName = "fuseparty.lock";
    public const string LogFileName = "fuseparty.log";
    public const string PreferencesFileName = "preferences.json";

    private readonly FileStream? _lock;
    private readonly FileLogSink? _logFile;

    private DataFolderSession(string folder, FileStream? folderLock, FileLogSink? logFile, PreferenceFile preferences)
    {
        Folder = folder;
        _lock = folderLock;
        _logFile = logFile;
        Preferences = preferences;
    }

    public string Folder { get; }

    public PreferenceFile Preferences { get; }

    /// <summary>The log file, for lines that belong in it and not on the console; null when none is kept.</summary>
    public ILogSink? LogFile => _logFile;

    /// <summary>False when the folder cannot be written: nothing is saved and no log file is kept.</summary>
    public bool Writable => _lock is not null;

    /// <param name="folder">The data folder; made when it does not exist.</param>
    /// <param name="log">Gets the log file as a sink, and the reports of what does not work.</param>
    /// <param name="writeLogFile">Keep a log file in the folder.</param>
    /// <param name="backgroundSaves">Write the preferences on a worker thread (the program's runs; tests read the file at once).</param>
    public static DataFolderSession Open(string folder, HostLog log, bool writeLogFile, bool backgroundSaves = false)
    {
        var full = Path.GetFullPath(folder);
        MakeFolder(full);
        var folderLock = TakeLock(full, out var notWritable);
        FileLogSink? logFile = null;
        try
        {
            if (notWritable is not null)
            {
                log.Warning($"The data folder {full} cannot be written ({notWritable}). The game plays on, but this run's progress is not saved and no log file is kept.");
            }
            else if (writeLogFile)
            {
                var logPath = Path.Combine(full, LogFileName);
                // When the previous log cannot be moved aside it is added to instead: kept either way.
                var append = File.Exists(logPath) && !TryKeepPreviousLog(logPath);
                logFile = FileLogSink.Open(logPath, append, log.Warning, out var logFailure);
                if (logFile is null)
                {
                    log.Warning(logFailure!);
                }
                else
                {
                    log.AddSink(logFile);
                }
            }
            var preferences = new PreferenceFile(Path.Combine(full, PreferencesFileName), log, readOnly: folderLock is null, background: backgroundSaves);
            if (folderLock is not null)
            {
                preferences.RemoveStaleTempFiles();
            }
            return new DataFolderSession(full, folderLock, logFile, preferences);
        }
        catch
        {
            if (logFile is not null)
            {
                log.RemoveSink(logFile);
                logFile.Dispose();
            }
            folderLock?.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // The last saves reach the disk while this run still holds the folder, and their reports the log.
        Preferences.Flush();
        _logFile?.Dispose();
        // The lock file stays: deleting it could race with a copy that is just opening it, and an
        // empty file left behind locks nothing once no process holds it open.
        _lock?.Dispose();
    }

    /// <summary>Where the previous run's log is kept, so the log of a crash survives the next start.</summary>
    public static string PreviousLogPath(string logPath) => logPath + ".1";

    private static bool TryKeepPreviousLog(string logPath)
    {
        try
        {
            File.Move(logPath, PreviousLogPath(logPath), overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void MakeFolder(string full)
    {
        if (File.Exists(full))
        {
            throw new DataFolderException(
                $"The data folder {full} is a file, not a folder. Give a folder with --data-dir.",
                ExitCodes.DataFolderUnusable);
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(
                $"The data folder {full} cannot be made ({IoFailure.Reason(ex)}). Give another folder with --data-dir.",
                ExitCodes.DataFolderUnusable,
                ex);
        }
    }

    /// <summary>
    /// The lock is the lock file held open with no sharing for the whole run; the operating system
    /// lets go of it when the process ends, however it ends, so a crashed copy never leaves it stuck.
    /// Opening it for writing doubles as the test that the folder can be written at all.
    /// </summary>
    private static FileStream? TakeLock(string folder, out string? notWritable)
    {
        var path = Path.Combine(folder, LockFileName);
        notWritable = null;
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (HeldByAnother(ex))
        {
            throw new DataFolderException(
                $"Another copy of FuseParty is already running on the data folder {folder}. "
                + "Close it first, or give this copy its own folder with --data-dir.",
                ExitCodes.AlreadyRunning,
                ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (CanWriteIn(folder))
            {
                // The folder takes files, so it is the lock alone that fails (a folder of that name, a
                // file left by a run as another user). Playing on would save nothing although saving
                // works, and would let a second copy run beside this one.
                var why = Directory.Exists(path) ? "it is a folder, not a file" : IoFailure.Reason(ex);
                throw new DataFolderException(
                    $"The lock file {path} cannot be opened ({why}), so the game cannot make sure it is the only copy "
                    + "on this data folder. Remove that file (or give it back to your user), or give another folder with --data-dir.",
                    ExitCodes.LockUnusable,
                    ex);
            }
            notWritable = IoFailure.Reason(ex);
            return null;
        }
    }

    /// <summary>Whether a new file can be made in the folder: a probe named after this process, removed at once.</summary>
    private static bool CanWriteIn(string folder)
    {
        var probe = Path.Combine(folder, LockFileName + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".probe");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// A sharing violation: on Windows its own error code; elsewhere .NET takes the lock with flock and
    /// reports the errno of a lock that is taken (EWOULDBLOCK: 11 on Linux, 35 on macOS and the BSDs).
    /// </summary>
    private static bool HeldByAnother(IOException ex)
    {
        if (OperatingSystem.IsWindows())
        {
            var code = ex.HResult & 0xFFFF;
            return code is 32 or 33;
        }
        return ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
