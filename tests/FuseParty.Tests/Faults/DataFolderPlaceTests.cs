/*
 * Checks which data folder is chosen when none is named, once through the real program with a
 * prepared environment and otherwise by calling DataFolder.Resolve with lambdas for the
 * environment and the account's home. Relative paths are passed over, HOME is preferred to the
 * account's home, and with no absolute home left the call throws. The checks run only on Linux.
 */
using FuseParty.Host.Hosting;
using FuseParty.Host.Stores;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Faults;

/// <summary>Where the data folder is when none is given: always one absolute place, never the folder the game was started from.</summary>
public sealed class DataFolderPlaceTests : IDisposable
{
    private readonly string _dir = TestHost.NewTempFolder();

    public DataFolderPlaceTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task AHomeThatDoesNotExistYetIsWhereTheProgressGoesWhateverTheCurrentFolder()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var home = Path.Combine(_dir, "missing-home");
        var started = Path.Combine(_dir, "started-here");
        Directory.CreateDirectory(started);
        var info = ProgramRunner.StartInfo(["--headless", "--autoplay", "--stages", "1", "--seed", "3"]);
        info.Environment["HOME"] = home;
        // The child inherits this process's environment, and an XDG_DATA_HOME set there could send
        // the files somewhere other than under the prepared home.
        info.Environment.Remove("XDG_DATA_HOME");
        info.WorkingDirectory = started;

        using var process = System.Diagnostics.Process.Start(info)!;
        process.StandardInput.Close();
        // Both streams are read while the child runs, because a child that fills a pipe nobody
        // empties blocks and never exits.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
        {
            await process.WaitForExitAsync(limit.Token);
        }
        await output;
        var stderr = await errors;

        Assert.True(process.ExitCode == 0, stderr);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "fuseparty", "preferences.json")), stderr);
        // A relative path would have been resolved against this folder and left an entry in it.
        Assert.Empty(Directory.GetFileSystemEntries(started));
    }

    [Theory]
    [InlineData(null, "/srv/players/ana", "/srv/players/ana/.local/share/fuseparty")]
    [InlineData("relative/home", "/srv/players/ana", "/srv/players/ana/.local/share/fuseparty")]
    [InlineData("/home/ana", null, "/home/ana/.local/share/fuseparty")]
    public void WithoutADataHomeTheFolderIsUnderTheFirstAbsoluteHome(string? home, string? accountHome, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Names other than HOME get "relative/data", so each row also offers a relative data home
        // that must be ignored.
        var resolved = DataFolder.Resolve(null, name => name == "HOME" ? home : "relative/data", () => accountHome);

        Assert.Equal(expected, resolved);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void WithNoHomeAtAllTheRunIsRefusedWithCode5(string? home)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The other two sources give null, so a missing, empty or relative HOME leaves nothing to
        // fall back on.
        var refused = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, name => name == "HOME" ? home : null, () => null));

        Assert.Equal(5, refused.ExitCode);
        Assert.Contains("--data-dir", refused.Message, StringComparison.Ordinal);
    }
}
