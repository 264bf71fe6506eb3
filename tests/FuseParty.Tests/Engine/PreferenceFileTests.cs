/*
 * Tests PreferenceFile, which keeps integers and strings by key in a JSON file, through restarts,
 * damaged files, failed saves and read-only use. Opening another store on the same path plays the
 * part of a restart, so what it reads must have come from disk. A plain store saves on each
 * change, a batch saves once when it ends, and a background store saves on a worker that Flush
 * waits for. What the stores report goes through _log into _lines, where an empty list means
 * nothing was reported.
 */
using FuseParty.Host.Hosting;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Faults;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

public sealed class PreferenceFileTests : IDisposable
{
    private readonly string _dir = TestHost.NewTempFolder();
    private readonly HostLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public PreferenceFileTests()
    {
        Directory.CreateDirectory(_dir);
        // Attached before any store is opened, so warnings given during opening are caught as
        // well.
        _log.AddSink(_lines);
    }

    private string FilePath => Path.Combine(_dir, "preferences.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each call reads the file anew and shares no memory with earlier stores, which is why the
    /// tests use it to see what was really saved.
    /// </summary>
    private PreferenceFile Open() => new(FilePath, _log);

    /// <summary>
    /// Leaves a good file with two integers and a string. The store saves inside each Set call, so
    /// the file is complete on return without a flush.
    /// </summary>
    private void SaveSome()
    {
        var prefs = Open();
        prefs.SetInt("Latest", 7);
        prefs.SetInt("level7", 2);
        prefs.SetString("cpvideo", "[{\"pkg\":\"x\"}]");
    }

    [Fact]
    public void ValuesSurviveARestartAndAbsentKeysReadAsTheCallersDefault()
    {
        SaveSome();
        var prefs = Open();
        Assert.Equal(7, prefs.GetInt("Latest"));
        Assert.Equal(2, prefs.GetInt("level7", 5));
        Assert.Equal("[{\"pkg\":\"x\"}]", prefs.GetString("cpvideo"));
        Assert.Equal(5, prefs.GetInt("level8", 5));
        // "Latest" holds an integer, so reading it as a string gives the caller's default and not
        // "7". The next line checks the opposite case.
        Assert.Equal("none", prefs.GetString("Latest", "none"));
        Assert.Equal(-1, prefs.GetInt("cpvideo", -1));
        Assert.Empty(_lines.Lines);
        // Also shows that saving leaves no temporary file behind.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void AKeyHoldsOneValueOfOneKind()
    {
        var prefs = Open();
        prefs.SetInt("Mute", 1);
        prefs.SetString("Mute", "on");
        // Storing the string removed the integer under the same key, so the integer read falls
        // back to -1.
        Assert.Equal(-1, Open().GetInt("Mute", -1));
        Assert.Equal("on", Open().GetString("Mute"));
        prefs.SetInt("Mute", 0);
        Assert.Equal("none", Open().GetString("Mute", "none"));
        Assert.Equal(0, Open().GetInt("Mute", 5));
        prefs.DeleteKey("Mute");
        Assert.False(Open().HasKey("Mute"));
    }

    [Fact]
    public void ACrashMidWriteLeavesTheOldFileWhichIsReadAsItWas()
    {
        SaveSome();
        var before = File.ReadAllBytes(FilePath);
        // What a copy killed during a save leaves behind: its half-written temporary file next to the old one.
        var leftover = FilePath + ".424242.tmp";
        File.WriteAllText(leftover, "{\"ints\":{\"Latest\":8,\"lev");

        var prefs = Open();
        // A store that picked up the half-written file would give 8 or a warning.
        Assert.Equal(7, prefs.GetInt("Latest"));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Empty(_lines.Lines);

        prefs.SetInt("Latest", 8);
        // A successful save clears away the store's own temporary file. The leftover has another
        // name and is removed only by the RemoveStaleTempFiles call below.
        Assert.False(File.Exists(prefs.TempPath));
        Assert.Equal(8, Open().GetInt("Latest"));

        prefs.RemoveStaleTempFiles();
        Assert.False(File.Exists(leftover));
        Assert.Equal(8, Open().GetInt("Latest"));
    }

    /// <summary>
    /// Valid JSON is refused too when its shape is wrong: text where an integer belongs, an array
    /// in place of ints, or a top-level name the format does not have, such as "version". One bad
    /// part rejects the whole file, even if "Latest" itself could be read.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Latest\":3")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"Latest\":\"three\"}}")]
    [InlineData("\u0000\u0001\u00ff")]
    [InlineData("{\"Latest\":7,\"level\":7}")]
    [InlineData("{\"ints\":{\"Latest\":7},\"version\":2}")]
    [InlineData("{\"ints\":[7,7]}")]
    public void AnUnreadableFileIsSetAsideAndTheGameStartsWithDefaults(string content)
    {
        File.WriteAllText(FilePath, content);
        var original = File.ReadAllBytes(FilePath);

        var prefs = Open();
        Assert.Equal(1, prefs.GetInt("Latest", 1));
        Assert.NotNull(prefs.SetAsidePath);
        // Compared as bytes, so content that is not proper text must also survive unchanged.
        Assert.Equal(original, File.ReadAllBytes(prefs.SetAsidePath!));
        // The bad file was moved and not copied, which frees the path for the save below.
        Assert.False(File.Exists(FilePath));
        var warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(prefs.SetAsidePath!, warning.Message, StringComparison.Ordinal);

        prefs.SetInt("Latest", 2);
        Assert.Equal(2, Open().GetInt("Latest"));
    }

    [Fact]
    public void AFileThatCannotBeReadAsAFileIsLeftAloneAndOpeningFailsWithItsReason()
    {
        // A folder in the file's place fails to read for root too, as a file without read permission does for a player.
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside"), "kept");

        // Content that can be read but not understood is set aside, but a path that cannot be read
        // stops the opening. No store then exists that could save defaults over it.
        var refused = Assert.Throws<DataFolderException>(Open);

        Assert.Equal(ExitCodes.PreferencesUnreadable, refused.ExitCode);
        Assert.Contains(FilePath, refused.Message, StringComparison.Ordinal);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(FilePath, "inside")));
        // Nothing was set aside and no temporary file was made.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// Root can read a file whatever its mode, so the refusal shows only for an ordinary user.
    /// </summary>
    [HostileFact(Hostile.NotRoot)]
    public void AFileWithoutReadPermissionIsLeftAloneAndOpeningFailsWithItsReason()
    {
        SaveSome();
        var before = File.ReadAllBytes(FilePath);
        HostileFolders.Chmod(FilePath, UnixFileMode.None);
        try
        {
            var refused = Assert.Throws<DataFolderException>(Open);

            Assert.Equal(ExitCodes.PreferencesUnreadable, refused.ExitCode);
            Assert.Contains("fix its permissions", refused.Message, StringComparison.Ordinal);
            Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
            Assert.Empty(_lines.Lines);
        }
        finally
        {
            // Restored even when an assertion fails. The comparison after the block needs to read
            // the file again.
            HostileFolders.Chmod(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void ASettingsFileBesideTheProgressThatCannotBeReadIsLeftAloneAndTheGameRunsOnItsDefaults()
    {
        var main = Open();
        var settings = Path.Combine(_dir, "options.json");
        Directory.CreateDirectory(settings);

        // Unlike the main file, an unreadable file opened this way does not throw. The store
        // warns, becomes read-only and keeps later changes in memory.
        var options = PreferenceFile.OpenBeside(main, "options.json", _log);
        options.SetInt("musicVolume", 3);

        Assert.True(options.ReadOnly);
        Assert.Equal(3, options.GetInt("musicVolume"));
        Assert.True(Directory.Exists(settings));
        var warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(settings, warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASettingsFileBesideTheProgressSavesOnlyWhenTheProgressDoes(bool mainReadOnly)
    {
        SaveSome();
        var main = new PreferenceFile(FilePath, _log, readOnly: mainReadOnly);

        // OpenBeside takes over whether the main store may save, so with a read-only main store
        // this change never reaches the disk.
        PreferenceFile.OpenBeside(main, "options.json", _log).SetInt("musicVolume", 3);

        Assert.Equal(!mainReadOnly, File.Exists(Path.Combine(_dir, "options.json")));
        // Not saving is expected in a read-only run, so it gives no warning.
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void AReadOnlyStoreReadsTheFileAndKeepsChangesForThisRunOnly()
    {
        SaveSome();
        var before = File.ReadAllBytes(FilePath);

        var prefs = new PreferenceFile(FilePath, _log, readOnly: true);
        prefs.SetInt("Latest", 8);
        prefs.SetString("cpvideo", "[]");

        // The changed value comes from memory, while the untouched "level7" still comes from the
        // file.
        Assert.Equal(8, prefs.GetInt("Latest"));
        Assert.Equal(2, prefs.GetInt("level7"));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Empty(_lines.Lines);
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void ASecondUnreadableFileNeverReplacesTheFirstOneSetAside()
    {
        File.WriteAllText(FilePath, "first bad");
        // Opening moves the bad file away, so the second bad file can be written to the same path.
        // Its set-aside name must differ, or the first file would be lost.
        var first = Open().SetAsidePath!;
        File.WriteAllText(FilePath, "second bad");
        var second = Open().SetAsidePath!;

        Assert.NotEqual(first, second);
        Assert.Equal("first bad", File.ReadAllText(first));
        Assert.Equal("second bad", File.ReadAllText(second));
    }

    [Fact]
    public void ASaveThatFailsIsReportedOnceKeepsTheOldFileAndTheValueForThisRun()
    {
        SaveSome();
        var before = File.ReadAllBytes(FilePath);
        var prefs = Open();
        // A folder where the temporary file should go makes every save fail.
        Directory.CreateDirectory(prefs.TempPath);

        prefs.SetInt("Latest", 9);
        prefs.SetInt("Latest", 10);
        prefs.SetInt("_level9", 3);
        Assert.Equal(10, prefs.GetInt("Latest"));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // Three saves failed, but only the first is reported, so a lasting fault does not fill the
        // log.
        var error = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("could not be saved", error.Message, StringComparison.Ordinal);

        // Once saving works again, the next change writes everything kept in memory.
        Directory.Delete(prefs.TempPath);
        prefs.SetInt("Latest", 11);
        Assert.Equal(11, Open().GetInt("Latest"));
        // This value was set while saving failed. It arrives with the save of "Latest", because a
        // save writes the whole store and not just the changed key.
        Assert.Equal(3, Open().GetInt("_level9"));
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("saved again", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHostKeepsItsPreferencesInOneFileOfItsDataFolder()
    {
        var first = new TestHost();
        // Not in a using, because this host has to end before the second one opens the same
        // folder.
        first.Scene.Preferences.SetInt("Mute", 1);
        // A host holds its data folder for its whole run, so the restart comes after it has ended.
        first.Host.Dispose();
        using var again = new TestHost(dataDir: first.DataDir);
        Assert.Equal(1, again.Scene.Preferences.GetInt("Mute"));
        Assert.Equal(Path.Combine(first.DataDir, "preferences.json"), again.Scene.Preferences.FilePath);
    }

    [Fact]
    public void ChangesInOneBatchAreWrittenInOneSave()
    {
        var prefs = Open();

        using (prefs.Batch())
        {
            prefs.SetInt("_level7", 3);
            prefs.SetInt("Latest", 8);
            prefs.SetInt("level", 8);
            // The file did not exist before the batch, so its absence proves that none of the
            // three changes has been written yet.
            Assert.False(File.Exists(FilePath));
        }

        Assert.Equal(1, prefs.SavesWritten);
        Assert.Equal(8, Open().GetInt("Latest"));
        Assert.Equal(3, Open().GetInt("_level7"));
    }

    [Fact]
    public void BackgroundSavesReachTheDiskInOrderAndAFlushWaitsForTheLast()
    {
        var prefs = new PreferenceFile(FilePath, _log, background: true);
        // About 520,000 characters, which makes each save long enough for new changes to arrive
        // while one is being written.
        var list = "[" + string.Join(",", Enumerable.Repeat("\"a promoted game of ours\"", 20_000)) + "]";
        prefs.SetString("cpvideo", list);

        for (var stage = 2; stage <= 200; stage++)
        {
            prefs.SetInt("Latest", stage);
            // Whatever the worker has written so far is a whole save, never behind an earlier one.
            var onDisk = File.Exists(FilePath) ? new PreferenceFile(FilePath, new HostLog(), readOnly: true).GetInt("Latest", 1) : 1;
            // A value of 1 means that no stage has been saved yet: there is no file, or it holds
            // only the list. The upper bound is the stage just set.
            Assert.InRange(onDisk, 1, stage);
        }
        prefs.Flush();

        var saved = Open();
        Assert.Equal(200, saved.GetInt("Latest"));
        Assert.Equal(list, saved.GetString("cpvideo"));
        // There are 200 changes, the list and stages 2 to 200. Changes that arrive during a save
        // may share the next one, so fewer saves are allowed but never more.
        Assert.InRange(prefs.SavesWritten, 1, 200);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void ABackgroundSaveThatFailsIsReportedOnceOnTheCallersThread()
    {
        SaveSome();
        var prefs = new PreferenceFile(FilePath, _log, background: true);
        Directory.CreateDirectory(prefs.TempPath);

        prefs.SetInt("Latest", 9);
        // Waits for the first save to fail before the next change, so there are two separate
        // failures behind the single report.
        prefs.Flush();
        prefs.SetInt("Latest", 10);
        prefs.Flush();

        var error = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("could not be saved", error.Message, StringComparison.Ordinal);
        // Read from disk by a new store: the failed saves left the old value in place.
        Assert.Equal(7, Open().GetInt("Latest"));
    }
}
