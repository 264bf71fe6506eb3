/*
 * Starts hosts on temporary folders in good and bad states, then checks what they report and what
 * they leave on disk. A host takes hold of its data folder in its constructor and lets go in
 * Dispose, so the order in which hosts start and end matters. A folder that is unusable or already
 * held makes the constructor throw DataFolderException. A folder or log that only cannot be
 * written lets the host run on, with the problem reported once in MemoryLog and the new values
 * kept in memory.
 */
using FuseParty.Host.Hosting;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Faults;

/// <summary>One copy of the game per data folder, a folder that cannot be one, and a folder that cannot be written.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = TestHost.NewTempFolder();

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Throws from the constructor when the folder is refused. Otherwise the caller owns the host
    /// and must dispose it before another can start on the same folder. The log file is off by
    /// default, so only tests that ask for it get one.
    /// </summary>
    private static HeadlessHost Start(string dataDir, bool writeLogFile = false) =>
        new(new HostOptions { Seed = 1, DataDirectory = dataDir, QuietConsole = true, WriteLogFile = writeLogFile });

    /// <summary>
    /// The first row names the file itself; the second names a path below it, where no folder can
    /// be created.
    /// </summary>
    [Theory]
    [InlineData("afile", "is a file, not a folder")]
    [InlineData("afile/data", "cannot be made")]
    public void ADataFolderThatCannotBeOneStopsTheHostWithItsReason(string relative, string reason)
    {
        File.WriteAllText(Path.Combine(_dir, "afile"), "notes");

        var refused = Assert.Throws<DataFolderException>(() => Start(Path.Combine(_dir, relative)));

        Assert.Equal(ExitCodes.DataFolderUnusable, refused.ExitCode);
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        Assert.Contains("--data-dir", refused.Message, StringComparison.Ordinal);
        // The refusal must leave the file that stands in the way as it was.
        Assert.Equal("notes", File.ReadAllText(Path.Combine(_dir, "afile")));
    }

    [Fact]
    public void ASecondHostOnTheSameFolderIsRefusedUntilTheFirstHasEnded()
    {
        var first = Start(_dir, writeLogFile: true);
        first.Scene.Preferences.SetInt("Latest", 9);
        first.Log.Info("first run");

        // The refused host asks for a log file too; without that, the check below that the running
        // log was not moved would prove nothing.
        var refused = Assert.Throws<DataFolderException>(() => Start(_dir, writeLogFile: true));
        Assert.Equal(ExitCodes.AlreadyRunning, refused.ExitCode);
        Assert.Contains("Another copy", refused.Message, StringComparison.Ordinal);
        // The refused copy touched nothing of the running one: its log was not moved aside.
        first.Log.Info("still the first run");
        Assert.False(File.Exists(Path.Combine(_dir, "fuseparty.log.1")));

        // Disposed by hand because the folder must be free before the next line starts the second
        // host.
        first.Dispose();
        using var second = Start(_dir);
        // Reading 9 shows that the second host opened the progress the first one saved.
        Assert.Equal(9, second.Scene.Preferences.GetInt("Latest"));
    }

    [Fact]
    public void ACopyKilledWhileItRunsLeavesNoLockBehind()
    {
        // The trace is opened after the data folder is held, so its first line says the lock is taken.
        var trace = Path.Combine(_dir, "running-trace.jsonl");
        // With two billion frames to run, the copy does not end by itself during the test, so it
        // is the kill that ends it.
        var running = ProgramRunner.Start(["--headless", "--frames", "2000000000", "--data-dir", _dir, "--trace", trace]);
        try
        {
            for (var attempt = 0; !(File.Exists(trace) && new FileInfo(trace).Length > 0); attempt++)
            {
                Assert.False(running.HasExited, "the running copy ended early");
                // 1200 attempts of 25 ms allow about 30 seconds for the start; the check above
                // ends the wait sooner if the process has already exited.
                Assert.True(attempt < 1200, "the running copy never started");
                Thread.Sleep(25);
            }
            // Shows that the lock really was held, without which the successful start after the
            // kill would prove nothing.
            Assert.Throws<DataFolderException>(() => Start(_dir));
        }
        finally
        {
            // Kills the process, as a crash would end it: nothing of ours runs on the way out.
            running.Dispose();
        }

        using var next = Start(_dir);
        Assert.False(next.Scene.Preferences.ReadOnly);
    }

    [Fact]
    public void ThePreviousRunsLogIsKeptBesideTheNewOne()
    {
        // Three runs are needed to see the older copy replaced: the second start moves "first" to
        // the ".1" name, and the third puts "second" there instead. Each host is disposed at the
        // end of its round, which frees the folder for the next.
        foreach (var run in new[] { "first", "second", "third" })
        {
            using var host = Start(_dir, writeLogFile: true);
            host.Log.Info(run + " run");
        }

        // The names the README gives: "fuseparty.log", and the previous run's as "fuseparty.log.1".
        Assert.Equal(new[] { "Info: third run" }, File.ReadAllLines(Path.Combine(_dir, "fuseparty.log")));
        Assert.Equal(new[] { "Info: second run" }, File.ReadAllLines(Path.Combine(_dir, "fuseparty.log.1")));
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedIsReportedOnceAndTheHostRunsOn()
    {
        // A folder in the log file's place cannot be opened for writing, by root either.
        var log = Path.Combine(_dir, DataFolderSession.LogFileName);
        Directory.CreateDirectory(log);

        using var host = Start(_dir, writeLogFile: true);
        host.Log.Info("after");
        host.Log.Error("broken");
        host.Scene.Preferences.SetInt("Latest", 3);
        host.StepFrames(10);

        // Only warnings are counted, so the "broken" error logged above does not disturb the
        // check, while a second warning caused by either later log line would fail it.
        var warning = Assert.Single(host.MemoryLog.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("cannot be opened", warning.Message, StringComparison.Ordinal);
        Assert.Contains(log, warning.Message, StringComparison.Ordinal);
        // A separate PreferenceFile reads the value from disk while the host is still open, so the
        // save did not wait for the host to end.
        Assert.Equal(3, new PreferenceFile(Path.Combine(_dir, "preferences.json"), new HostLog()).GetInt("Latest"));
    }

    [HostileFact(Hostile.Mount)]
    public void AFullDiskCostsTheLogAndTheSavesOnceEachAndKeepsTheSavedProgress()
    {
        using var disk = HostileFolders.Mount();
        var prefsPath = Path.Combine(disk.Path, "preferences.json");
        var before = new PreferenceFile(prefsPath, new HostLog());
        before.SetInt("Latest", 7);
        // SetInt writes the file at once, so these bytes hold the value 7. They must be taken
        // before the disk is filled, to compare with what the failed saves leave behind.
        var saved = File.ReadAllBytes(prefsPath);
        disk.Fill();

        using var host = Start(disk.Path, writeLogFile: true);
        // Repeating the log line and the save would expose a report made on each failure. The last
        // round sets 8 + 4 = 12, the value expected in memory below.
        for (var i = 0; i < 5; i++)
        {
            host.Log.Info("line " + i);
            host.Scene.Preferences.SetInt("Latest", 8 + i);
        }
        host.StepFrames(10);

        Assert.Single(host.MemoryLog.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("log file", StringComparison.Ordinal));
        Assert.Single(host.MemoryLog.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved", StringComparison.Ordinal));
        // One warning and one error make two, so no other problem was reported.
        Assert.Equal(2, host.MemoryLog.Lines.Count(l => l.Level != LogLevel.Info));
        Assert.Equal(12, host.Scene.Preferences.GetInt("Latest"));
        Assert.Equal(saved, File.ReadAllBytes(prefsPath));
        Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [HostileFact(Hostile.Mount)]
    public void AReadOnlyFolderIsReportedOnceAndPlaysOnFromItsSavedProgress()
    {
        using var disk = HostileFolders.Mount();
        ReadOnlyFolderPlaysOn(disk.Path, disk.MakeReadOnly);
    }

    /// <summary>
    /// Root is not bound by permission bits, so the folder would still be writable and the test
    /// would prove nothing.
    /// </summary>
    [HostileFact(Hostile.NotRoot)]
    public void AFolderWithoutWritePermissionIsReportedOnceAndPlaysOnFromItsSavedProgress()
    {
        var path = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(path);
        try
        {
            ReadOnlyFolderPlaysOn(path, () => HostileFolders.Chmod(path, UnixFileMode.UserRead | UnixFileMode.UserExecute));
        }
        finally
        {
            // Write permission must come back even after a failed check, or Dispose could not
            // delete the file inside this folder.
            HostileFolders.Chmod(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Takes the locking step as an action because the folder must still be writable while the
    /// first progress, 7, is saved. The host is then started on the locked folder, where its
    /// changes live in memory only: it reads back 8 while the file keeps its old bytes.
    /// </summary>
    private static void ReadOnlyFolderPlaysOn(string folder, Action makeReadOnly)
    {
        var prefsPath = Path.Combine(folder, "preferences.json");
        new PreferenceFile(prefsPath, new HostLog()).SetInt("Latest", 7);
        var saved = File.ReadAllBytes(prefsPath);
        makeReadOnly();

        using var host = Start(folder, writeLogFile: true);
        var prefs = host.Scene.Preferences;
        prefs.SetInt("Latest", 8);
        prefs.SetInt("_level7", 3);
        host.Log.Info("played");
        host.StepFrames(10);

        // Everything above Info is counted, so two changed values, a log line and ten frames may
        // together cause only this one warning.
        var warning = Assert.Single(host.MemoryLog.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("cannot be written", warning.Message, StringComparison.Ordinal);
        Assert.True(prefs.ReadOnly);
        Assert.Equal(8, prefs.GetInt("Latest"));
        Assert.Equal(saved, File.ReadAllBytes(prefsPath));
        // No log, lock or temporary file may appear beside the saved progress.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
