/*
 * Runs the built program as a separate process on folders and files it cannot use, and judges it
 * by its exit code, its two output streams and what it leaves on disk. Each test prepares the
 * obstacle, calls Autoplay and passes the result to one of two checks. AssertRefused wants a given
 * exit code, a single line on standard error and nothing on standard output. AssertPlayed wants
 * exit code 0, one output line per stage and an exact number of reports.
 */
using FuseParty.Host.Hosting;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Faults;

/// <summary>
/// The built program on a hostile machine, as a player or a script would start it: what cannot be
/// used is said once in plain words, with no stack trace; the game plays on where it can and exits
/// with its documented code where it cannot.
/// </summary>
public sealed class HostileRunTests : IDisposable
{
    private readonly string _dir = TestHost.NewTempFolder();

    public HostileRunTests()
    {
        Directory.CreateDirectory(_dir);
        // Serves as a data folder that is a file, and as a parent under which neither a data
        // folder nor a trace can be made.
        File.WriteAllText(Path.Combine(_dir, "afile"), "notes");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string relative) => Path.Combine(_dir, relative);

    [Theory]
    [InlineData("afile", "is a file, not a folder")]
    [InlineData("afile/data", "cannot be made")]
    public void ADataFolderThatCannotBeOneEndsTheRunWithItsCode(string dataDir, string reason)
    {
        var run = Autoplay("--data-dir", At(dataDir));

        AssertRefused(run, ExitCodes.DataFolderUnusable, reason);
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderIsRefusedAtStart()
    {
        // This host lives in the test's own process and holds the folder while the child starts,
        // so the refusal has to work between processes.
        using var first = new TestHost(dataDir: At("data"));

        var run = Autoplay("--data-dir", At("data"));

        AssertRefused(run, ExitCodes.AlreadyRunning, "Another copy of FuseParty is already running");
    }

    [Fact]
    public void SavedProgressThatCannotBeReadAsAFileEndsTheRunAndIsLeftAlone()
    {
        var prefs = At("data/preferences.json");
        // A folder at the file's path exists but cannot be opened as a file, which must not be
        // taken for a first run without progress.
        Directory.CreateDirectory(prefs);

        var run = Autoplay("--data-dir", At("data"));

        AssertRefused(run, ExitCodes.PreferencesUnreadable, "cannot be read");
        Assert.True(Directory.Exists(prefs));
        // Damaged files are set aside under a name with "unreadable" in it; this one must stay in
        // place instead.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(At("data")), e => e.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void ATraceWhoseFolderIsAFileIsReportedOnceAndEveryStageEnds() =>
        AssertPlayed(Autoplay("--data-dir", At("data"), "--trace", At("afile/trace.jsonl")), "cannot be made");

    [HostileFact(Hostile.DevFull)]
    public void ATraceOnAFullDiskIsReportedOnceAndEveryStageEnds() =>
        AssertPlayed(Autoplay("--data-dir", At("data"), "--trace", "/dev/full"), "can no longer be written");

    [HostileFact(Hostile.Mount)]
    public void OnAFullDiskTheLogAndTheSavesAreReportedOnceAndEveryStageEnds()
    {
        using var disk = HostileFolders.Mount();
        disk.Fill();

        var run = Autoplay("--data-dir", disk.Path);

        // The log, the saves and the replays: each once.
        AssertPlayed(run, "No space left on device", problems: 3);
        // AssertPlayed needs its reason in just one of the three lines, so the replay's report is
        // checked on its own.
        Assert.Single(Lines(run.StdErr), l => l.Contains("A replay could not be written", StringComparison.Ordinal));
    }

    [HostileFact(Hostile.Mount)]
    public void InAReadOnlyDataFolderTheGamePlaysOnAndSaysSoOnce()
    {
        using var disk = HostileFolders.Mount();
        disk.MakeReadOnly();

        var run = Autoplay("--data-dir", disk.Path);

        AssertPlayed(run, "cannot be written");
    }

    [Fact]
    public void ALockFileThatCannotBeOpenedInAWritableFolderEndsTheRunWithCode9AndItsName()
    {
        var lockPath = At("data/fuseparty.lock");
        // The folder itself stays writable, which sets this case apart from a read-only folder,
        // where the game plays on.
        Directory.CreateDirectory(lockPath);

        var run = Autoplay("--data-dir", At("data"));

        AssertRefused(run, 9, lockPath);
        // The run must stop before it writes any progress into a folder it could not lock.
        Assert.False(File.Exists(At("data/preferences.json")));
    }

    /// <summary>
    /// Opening a pipe with no writer blocks, and reading /dev/zero never reaches an end, so a plain
    /// read of either would stall the run until Autoplay's time limit.
    /// </summary>
    [Theory]
    [InlineData("preferences.json", "fifo")]
    [InlineData("preferences.json", "zero")]
    [InlineData("options.json", "fifo")]
    [InlineData("options.json", "zero")]
    [InlineData("settings.json", "fifo")]
    [InlineData("settings.json", "zero")]
    [InlineData("gameservice.json", "fifo")]
    [InlineData("gameservice.json", "zero")]
    [InlineData("notifications.json", "fifo")]
    [InlineData("notifications.json", "zero")]
    public void SomethingOtherThanAFileInPlaceOfAKeptFileIsOneWarningAndTheStagesPlay(string name, string kind)
    {
        Directory.CreateDirectory(At("data"));
        MakeSpecial(At("data/" + name), kind);

        var run = Autoplay("--data-dir", At("data"));

        AssertPlayed(run, name);
    }

    /// <summary>A named pipe (that no one writes) or a link to the endless /dev/zero.</summary>
    internal static void MakeSpecial(string path, string kind)
    {
        // Any kind other than "fifo" gives the link. Run returns null on success and otherwise a
        // text, which becomes the failure message.
        if (kind == "fifo")
        {
            var problem = HostileFolders.Run("mkfifo", path);
            Assert.True(problem is null, problem);
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }
    }

    /// <summary>Two stages take well under a second; a run that stalls fails after 30 s instead of hanging the suite.</summary>
    private static ProgramRun Autoplay(params string[] args) =>
        ProgramRunner.Run(["--headless", "--autoplay", "--stages", "2", "--seed", "17", .. args], timeoutSeconds: 30);

    private static void AssertRefused(ProgramRun run, int code, string reason)
    {
        // True with a message is used instead of Equal so that a failure shows what the child
        // wrote to standard error.
        Assert.True(run.ExitCode == code, $"exit {run.ExitCode}, not {code}\n{run.StdErr}");
        var line = Assert.Single(Lines(run.StdErr));
        Assert.StartsWith("FuseParty: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Empty(Lines(run.StdOut));
    }

    private static void AssertPlayed(ProgramRun run, string reason, int problems = 1)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        // Two lines match the "--stages 2" that Autoplay passes; change both together.
        Assert.Equal(2, Lines(run.StdOut).Length);
        var lines = Lines(run.StdErr);
        Assert.True(lines.Length == problems, $"{problems} report(s) expected:\n{run.StdErr}");
        Assert.Contains(lines, l => l.Contains(reason, StringComparison.Ordinal));
        // Stack frames start with "at " and unhandled errors name their exception type, so either
        // sign means raw error text reached the player.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Trimming comes before empty entries are dropped, so blank lines, a final line break and
    /// carriage returns do not affect the counts: "a\r\n\r\nb\n" gives two lines.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
