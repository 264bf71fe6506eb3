/*
 * Puts damaged text, folders, links and oversized files where the game keeps its small files, then
 * checks the values read, the warnings logged and what remains on disk. Some tests start a
 * TestHost on the folder and read its log; others use PreferenceFile or WindowSettings directly,
 * with a MemoryLogSink added to catch the messages. A bad file is expected to cost one report and
 * not to stop the game, and a failed save must not leave its temporary file behind.
 */
using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Faults;

/// <summary>
/// The small files beside the progress: something other than a file in their place, a second damaged
/// copy, a save that fails half-way, and what their warnings say.
/// </summary>
public sealed class KeptFileTests : IDisposable
{
    private readonly string _dir = TestHost.NewTempFolder();

    public KeptFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    [Theory]
    [InlineData("gameservice.json")]
    [InlineData("notifications.json")]
    [InlineData("options.json")]
    public void EveryDamagedCopyIsKeptUnderANameOfItsOwn(string name)
    {
        // Each round plants damaged text and opens the folder. The first copy moves to
        // ".unreadable"; the second finds that name taken and goes to ".unreadable-2", so neither
        // overwrites the other.
        File.WriteAllText(At(name), "first damage");
        OpenTheFolder(name);
        File.WriteAllText(At(name), "second damage");
        OpenTheFolder(name);

        Assert.Equal("first damage", File.ReadAllText(At(name + ".unreadable")));
        Assert.Equal("second damage", File.ReadAllText(At(name + ".unreadable-2")));
    }

    [Theory]
    [InlineData("gameservice.json")]
    [InlineData("notifications.json")]
    [InlineData("settings.json")]
    public void AFolderInPlaceOfAFileIsNamedInOneWarningAtStartAndLeftAlone(string name)
    {
        Directory.CreateDirectory(At(name));

        var lines = OpenTheFolder(name);

        var warning = Assert.Single(lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(At(name), warning.Message, StringComparison.Ordinal);
        Assert.Contains("folder", warning.Message, StringComparison.Ordinal);
        // Unlike damaged text, a folder is not set aside under another name.
        Assert.True(Directory.Exists(At(name)));
    }

    [Fact]
    public void AFailedSaveOfTheGameServiceLeavesNoTemporaryFile()
    {
        // Ended by hand: a test host's own end removes its data folder, which is this test's.
        var host = new TestHost(dataDir: _dir);
        // A folder that is not empty cannot be replaced by the saved file.
        Directory.CreateDirectory(Path.Combine(At("gameservice.json"), "inside"));

        var answered = false;
        host.Scene.GameService.Authenticate(_ => answered = true);
        // The answer arrives through stepped frames, so the loop drives the host until the
        // callback has run, for at most 60 frames.
        for (var i = 0; i < 60 && !answered; i++)
        {
            host.Host.StepFrame();
        }

        host.Host.Dispose();

        // The caller must get its answer even though the result could not be stored.
        Assert.True(answered);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not store", StringComparison.Ordinal));
        Assert.False(File.Exists(At("gameservice.json.tmp")));
    }

    [Fact]
    public void AFailedSaveOfTheWindowSettingsLeavesNoTemporaryFile()
    {
        var log = new HostLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        Directory.CreateDirectory(Path.Combine(At(WindowSettings.FileName), "inside"));

        new WindowSettings(10, 20, 540, 960, FullScreen: false).Save(At(WindowSettings.FileName), log);

        // The failed save has to return normally and cost one warning; an exception from Save
        // would fail the test before this line.
        Assert.Single(lines.Lines, l => l.Level == LogLevel.Warning);
        Assert.False(File.Exists(At(WindowSettings.FileName + ".tmp")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOptionsWarningsSpeakOfTheOptionsAndLeaveTheProgressOut(bool saveFails)
    {
        // The progress file gets a log of its own, so the sink below sees only what is said about
        // the options.
        var main = new PreferenceFile(At("preferences.json"), new HostLog());
        var log = new HostLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        if (!saveFails)
        {
            // Must be written before OpenBeside, which is the call that reads the file and logs
            // the damage.
            File.WriteAllText(At(OptionsManager.OPTIONS_FILE), "{ damaged");
        }
        var options = PreferenceFile.OpenBeside(main, OptionsManager.OPTIONS_FILE, log, OptionsManager.OPTIONS_WHAT);
        if (saveFails)
        {
            // In this case the options open without a message, as no file exists yet. A folder at
            // the temporary path then blocks the save that SetInt makes at once, so the single
            // line comes from saving and not from reading.
            Directory.CreateDirectory(options.TempPath);
            options.SetInt("musicVolume", 4);
        }

        var line = Assert.Single(lines.Lines);
        Assert.StartsWith("The options (volumes", line.Message, StringComparison.Ordinal);
        Assert.EndsWith("The saved progress is not affected.", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("preferences", line.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("preferences.json")]
    [InlineData("options.json")]
    [InlineData("settings.json")]
    [InlineData(WindowSettings.FileName)]
    public void AKeptFileThatIsALinkToAFileElsewhereIsReadThroughTheLinkWithoutAWarning(string name)
    {
        // The target lies outside the data folder and has another name, so its values can be
        // reached only by following the link.
        var elsewhere = TestHost.NewTempFolder();
        Directory.CreateDirectory(elsewhere);
        try
        {
            var target = Path.Combine(elsewhere, "kept-" + name);
            File.WriteAllText(target, name switch
            {
                "settings.json" => "{ \"adLoadSeconds\": 3 }",
                WindowSettings.FileName => "{ \"X\": 10, \"Y\": 20, \"Width\": 600, \"Height\": 900, \"FullScreen\": false }",
                _ => "{ \"ints\": { \"Latest\": 7, \"level6\": 3 } }",
            });
            File.CreateSymbolicLink(At(name), target);

            var host = new TestHost(dataDir: _dir);
            // Window settings that fail to load come back as null and become -1 here, so the
            // comparison below fails with a number instead of a null reference.
            var read = name switch
            {
                "preferences.json" => host.Scene.Preferences.GetInt("Latest"),
                "options.json" => PreferenceFile.OpenBeside(host.Scene.Preferences, name, host.Scene.Log, OptionsManager.OPTIONS_WHAT).GetInt("level6"),
                "settings.json" => (int)GameSettings.Read(host.Scene).adLoadSeconds,
                _ => WindowSettings.Load(At(name), host.Scene.Log)?.Width ?? -1,
            };
            // Copied before the host ends, so messages logged while it shuts down are not counted.
            var lines = host.Log.Lines.ToList();
            host.Host.Dispose();

            Assert.Equal(name switch { "preferences.json" => 7, "options.json" => 3, "settings.json" => 3, _ => 600 }, read);
            Assert.DoesNotContain(lines, l => l.Level >= LogLevel.Warning);
            // The link itself must survive the run: had an ordinary file replaced it, LinkTarget
            // would be null.
            Assert.Equal(target, new FileInfo(At(name)).LinkTarget);
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AKeptFileIsReadUpTo2MiBAndOneByteMoreIsRefusedWithItsReason(int over, bool read)
    {
        const int cap = 2 * 1024 * 1024;
        var json = "{ \"ints\": { \"Latest\": 7 } }";
        // Spaces after the closing brace are valid JSON, so only the size changes between the
        // rows. The text is 27 one-byte characters, so 2,097,125 spaces bring the file to exactly
        // 2,097,152 bytes, and over = 1 adds one more.
        File.WriteAllText(At("preferences.json"), json + new string(' ', cap + over - json.Length));
        var log = new HostLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);

        var progress = new PreferenceFile(At("preferences.json"), log);

        // The 1 passed to GetInt is its fallback, so getting 1 back means that the stored 7 was
        // not read.
        Assert.Equal(read ? 7 : 1, progress.GetInt("Latest", 1));
        if (read)
        {
            Assert.Empty(lines.Lines);
            return;
        }
        var warning = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("more than 2 MiB", warning.Message, StringComparison.Ordinal);
        // The refused file is set aside whole, with all 2,097,153 bytes, and not cut at the cap.
        Assert.Equal(cap + 1, new FileInfo(progress.SetAsidePath!).Length);
    }

    /// <summary>Starts a host on the folder as a run would, reads the named file, and ends the run.</summary>
    private List<(LogLevel Level, string Message)> OpenTheFolder(string name)
    {
        var host = new TestHost(dataDir: _dir);
        // These two files are read on request, so the switch asks for them; for the other names,
        // starting the host is enough.
        switch (name)
        {
            case "settings.json":
                _ = GameSettings.Read(host.Scene);
                break;
            case "options.json":
                PreferenceFile.OpenBeside(host.Scene.Preferences, name, host.Scene.Log, OptionsManager.OPTIONS_WHAT);
                break;
        }
        var lines = host.Log.Lines.ToList();
        // The folder must be released here, since a test may call this method again and a second
        // host would be refused while the first holds it.
        host.Host.Dispose();
        return lines;
    }
}
