/*
 * Runs the release's install.sh and uninstall.sh as real processes and checks the exit code, the
 * messages and the files they leave. Each test unpacks the release and works in fresh folders from
 * ReleaseBuild. Listing, taken before and after a script, shows whether it put back or left alone
 * what was there; it compares paths only, so the tests read the contents of bystander files
 * separately. When the suite runs as root, some tests start the scripts through setpriv as an
 * ordinary user. Exit code 2 stands for a start the scripts cannot work with, and 1 for a refusal
 * or failure met in the work itself.
 */
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Release;

/// <summary>install.sh and uninstall.sh from the unpacked Linux release, on real folders.</summary>
[Collection(ReleaseCollection.Name)]
public sealed class InstallScriptTests(ReleaseBuild release)
{
    /// <summary>
    /// The base name of the desktop entry, the metainfo file and the icons, which the tests look up
    /// below the prefix.
    /// </summary>
    private const string App = "com.fuseparty.game";

    [ReleaseFact(tools: ["desktop-file-validate"])]
    public void InstallThenUninstallLeavesThePrefixAsItWas()
    {
        ReleaseEnvironment.Require(tools: ["desktop-file-validate"]);
        var game = release.Unpack();
        // A prefix in use, with a space in its name: the entry must still start the game.
        var prefix = Path.Combine(release.NewFolder("prefix"), "my games");
        Directory.CreateDirectory(Path.Combine(prefix, "share", "applications"));
        File.WriteAllText(Path.Combine(prefix, "share", "applications", "other.desktop"), "someone else's");
        Directory.CreateDirectory(Path.Combine(prefix, "bin"));
        // Taken after the foreign entry and the empty bin folder are made, so uninstalling must
        // spare both, even though the installer also writes into these folders.
        var before = Listing(prefix);

        var install = Tools.Run(Path.Combine(game, "install.sh"), ["--prefix", prefix]);

        Assert.True(install.ExitCode == 0, $"install.sh: exit {install.ExitCode}\n{install.StdOut}{install.StdErr}");
        var entry = Path.Combine(prefix, "share", "applications", App + ".desktop");
        var check = Tools.Run("desktop-file-validate", [entry]);
        // Exit code 0 is not enough: the validator must also print nothing to its standard output,
        // so a mere hint fails too.
        Assert.True(check.ExitCode == 0 && check.StdOut.Trim().Length == 0, $"the installed entry: {check.StdOut}{check.StdErr}");
        var started = Path.Combine(prefix, "lib", "fuseparty", "FuseParty");
        // The path must be quoted in the entry, because the space in "my games" would otherwise
        // split it into a program and an argument.
        Assert.Contains($"Exec=\"{started}\"", File.ReadAllLines(entry));
        // The window the entry opens is matched to it by its class, which the game's window sets.
        Assert.Contains("StartupWMClass=FuseParty", File.ReadAllLines(entry));
        Assert.Equal(Repository.Version, Tools.Run(started, ["--version"]).StdOut.Trim());
        Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", App + ".metainfo.xml")));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "512x512", "apps", App + ".png")));
        Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "16x16", "apps", App + ".png")));
        // Starts the game a second way, by the command in bin, which must also cope with the space
        // in the prefix.
        var version = Tools.Run(Path.Combine(prefix, "bin", "fuseparty"), ["--version"]);
        Assert.Equal(Repository.Version, version.StdOut.Trim());

        // This is the installed copy of the script, which lies inside the tree it has to remove.
        var uninstall = Tools.Run(Path.Combine(prefix, "lib", "fuseparty", "uninstall.sh"), ["--prefix", prefix]);

        Assert.True(uninstall.ExitCode == 0, $"uninstall.sh: exit {uninstall.ExitCode}\n{uninstall.StdOut}{uninstall.StdErr}");
        Assert.Equal(before, Listing(prefix));
        Assert.Equal("someone else's", File.ReadAllText(Path.Combine(prefix, "share", "applications", "other.desktop")));
    }

    [ReleaseFact]
    public void WithoutAPrefixAPlayerInstallsIntoTheirLocalFolderAndOutAgain()
    {
        ReleaseEnvironment.Require();
        var game = release.Unpack();
        var home = release.NewFolder("home");
        // As root (CI), the scripts are run as an ordinary user, which is what they are made for.
        string[] asPlayer = Tools.IsRoot ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "--"] : [];
        if (Tools.IsRoot)
        {
            // The folder was made by root, so the other user needs write access to it, and below
            // also the right to pass through its parent.
            Tools.Run("chmod", ["-R", "a+rwX", home]);
            Tools.Run("chmod", ["a+rx", Path.GetDirectoryName(home)!]);
        }
        // HOME points to the test's folder, so a run without a prefix does not touch the real
        // home.
        var environment = new Dictionary<string, string?> { ["HOME"] = home };
        // Listing switches off the default skipping of hidden entries; without that, everything
        // below .local could be missed on Linux.
        var before = Listing(home);

        var install = Run(asPlayer, Path.Combine(game, "install.sh"), [], environment);

        Assert.True(install.ExitCode == 0, $"install.sh: exit {install.ExitCode}\n{install.StdOut}{install.StdErr}");
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "applications", App + ".desktop")));
        Assert.True(File.Exists(Path.Combine(home, ".local", "lib", "fuseparty", "FuseParty")));

        var uninstall = Run(asPlayer, Path.Combine(home, ".local", "lib", "fuseparty", "uninstall.sh"), [], environment);

        Assert.True(uninstall.ExitCode == 0, $"uninstall.sh: exit {uninstall.ExitCode}\n{uninstall.StdOut}{uninstall.StdErr}");
        // ~/.local itself is the one folder that may stay behind, empty, where install.sh made it.
        var after = Listing(home).Where(p => p != ".local").ToList();
        Assert.Equal(before, after);
    }

    [ReleaseFact(root: true)]
    public void AsRootBothScriptsRefuseToRunWithoutAPrefixAndTouchNothing()
    {
        ReleaseEnvironment.Require(root: true);
        var game = release.Unpack();
        var home = release.NewFolder("root-home");
        var environment = new Dictionary<string, string?> { ["HOME"] = home };

        // The folder is checked after each script, so a file left by install.sh is not hidden by
        // the uninstall.sh run that follows.
        foreach (var script in new[] { "install.sh", "uninstall.sh" })
        {
            var run = Tools.Run(Path.Combine(game, script), [], environment);

            Assert.Equal(2, run.ExitCode);
            Assert.Contains("--prefix", run.StdErr);
            Assert.Empty(Listing(home));
        }
    }

    [ReleaseFact]
    public void UninstallRefusesAListThatReachesOutsideThePrefixAndRemovesNothing()
    {
        ReleaseEnvironment.Require();
        var game = release.Unpack();
        var root = release.NewFolder("outside");
        var prefix = Path.Combine(root, "prefix");
        var bystander = Path.Combine(root, "keep.txt");
        File.WriteAllText(bystander, "mine");
        Assert.Equal(0, Tools.Run(Path.Combine(game, "install.sh"), ["--prefix", prefix]).ExitCode);
        var manifest = Path.Combine(prefix, "lib", "fuseparty", "installed-files.txt");
        // A list line is "f " and a path relative to the prefix, so "../keep.txt" leads to the
        // bystander next to the prefix.
        File.AppendAllText(manifest, "f ../keep.txt\n");
        var installed = Listing(prefix);

        var run = Tools.Run(Path.Combine(game, "uninstall.sh"), ["--prefix", prefix]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("../keep.txt", run.StdErr);
        Assert.Equal("mine", File.ReadAllText(bystander));
        // The whole install must still be there: the bad line is the last one, so a script that
        // removed files while reading the list would already have deleted the others.
        Assert.Equal(installed, Listing(prefix));
    }

    /// <summary>
    /// The message selects the edit in the switch and is also the text expected in the error; the
    /// first argument only describes the case when a test fails.
    /// </summary>
    [ReleaseTheory]
    [InlineData("a link in the prefix to a folder elsewhere", "outside")]
    [InlineData("a line ending in a carriage return", "carriage return")]
    [InlineData("a line naming a folder as a file", "is a folder")]
    public void UninstallRefusesAnEditedListWithAClearMessageAndRemovesNothing(string edit, string message)
    {
        ReleaseEnvironment.Require();
        var game = release.Unpack();
        var root = release.NewFolder("edited");
        var prefix = Path.Combine(root, "prefix");
        var elsewhere = Path.Combine(root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var bystander = Path.Combine(elsewhere, "keep.txt");
        File.WriteAllText(bystander, "mine");
        Assert.Equal(0, Tools.Run(Path.Combine(game, "install.sh"), ["--prefix", prefix]).ExitCode);
        var manifest = Path.Combine(prefix, "lib", "fuseparty", "installed-files.txt");
        switch (message)
        {
            case "outside":
                // The listed path looks as if it stays below the prefix, but the link leads out of
                // it, so the script must judge where the path really ends and not just its text.
                File.CreateSymbolicLink(Path.Combine(prefix, "share", "elsewhere"), elsewhere);
                File.AppendAllText(manifest, "f share/elsewhere/keep.txt\n");
                break;
            case "carriage return":
                // Only one line gets the carriage return, so the remaining lines are still good
                // and the script must refuse the list as a whole.
                File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("f lib/fuseparty/FuseParty\n", "f lib/fuseparty/FuseParty\r\n", StringComparison.Ordinal));
                break;
            default:
                // share/icons exists but is a folder, while "f" lists it as a file.
                File.AppendAllText(manifest, "f share/icons\n");
                break;
        }
        // Taken after the edit, so the link made above belongs to what must remain.
        var installed = Listing(prefix);

        var run = Tools.Run(Path.Combine(game, "uninstall.sh"), ["--prefix", prefix]);

        Assert.True(run.ExitCode == 1, $"{edit}: exit {run.ExitCode}\n{run.StdOut}{run.StdErr}");
        // Exactly one line that is not empty is allowed, so output from a failing shell command
        // next to the script's own message fails the test.
        var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("uninstall.sh: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.EndsWith("nothing was removed", line, StringComparison.Ordinal);
        Assert.Equal("mine", File.ReadAllText(bystander));
        Assert.Equal(installed, Listing(prefix));
    }

    /// <summary>
    /// Both scripts must answer the same wrong start in the same way, so each case is given once
    /// for each of them.
    /// </summary>
    [ReleaseTheory]
    [InlineData("install.sh", "no home", "HOME is not set")]
    [InlineData("uninstall.sh", "no home", "HOME is not set")]
    [InlineData("install.sh", "--prefix -x", "'-x' reads as an option")]
    [InlineData("uninstall.sh", "--prefix -x", "'-x' reads as an option")]
    public void AStartTheScriptsCannotWorkWithIsOneClearLineAndTouchesNothing(string script, string start, string message)
    {
        ReleaseEnvironment.Require();
        var game = release.Unpack();
        var here = release.NewFolder("here");
        // Without HOME a root run stops at its own rule first; a player is who meets this one.
        string[] asPlayer = start == "no home" && Tools.IsRoot ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "--"] : [];
        // The working folder is opened to the other user, so an empty listing at the end shows
        // that the script wrote nothing, not that it was barred from writing.
        if (Tools.IsRoot)
        {
            Tools.Run("chmod", ["a+rwx", here]);
        }
        var environment = new Dictionary<string, string?> { ["HOME"] = start == "no home" ? null : release.NewFolder("home") };
        // "-x" stands where the prefix's value belongs; the script must not take it as a folder
        // name.
        string[] args = start == "no home" ? [] : ["--prefix", "-x"];

        // The script runs inside the watched folder, because a relative prefix such as "-x" would
        // be created there and show up in the listing.
        var run = asPlayer.Length == 0
            ? Tools.Run(Path.Combine(game, script), args, environment, workingDirectory: here)
            : Tools.Run(asPlayer[0], [.. asPlayer[1..], Path.Combine(game, script), .. args], environment, workingDirectory: here);

        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.StdOut}{run.StdErr}");
        var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(script + ": ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.Empty(Listing(here));
    }

    [ReleaseFact]
    public void UninstallNamesAFileItCouldNotRemoveAndDoesNotSaySuccess()
    {
        ReleaseEnvironment.Require();
        var game = release.Unpack();
        var prefix = release.NewFolder("stuck");
        // Root removes whatever it likes: the player, whom a folder's permissions stop, runs both scripts.
        string[] asPlayer = Tools.IsRoot ? ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "--"] : [];
        // The ordinary user must be able to install into a folder that root made; otherwise the
        // first step would fail and not the removal under test.
        if (Tools.IsRoot)
        {
            Tools.Run("chmod", ["a+rwx", prefix]);
        }
        var home = new Dictionary<string, string?> { ["HOME"] = prefix };
        Assert.Equal(0, Run(asPlayer, Path.Combine(game, "install.sh"), ["--prefix", prefix], home).ExitCode);
        var metainfo = Path.Combine(prefix, "share", "metainfo");
        // Deleting a file needs write permission on its folder, not on the file, so this makes
        // just the metainfo file impossible to remove.
        Tools.Run("chmod", ["a-w", metainfo]);
        try
        {
            var run = Run(asPlayer, Path.Combine(game, "uninstall.sh"), ["--prefix", prefix], home);

            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.StdOut}{run.StdErr}");
            Assert.StartsWith("uninstall.sh: ", run.StdErr, StringComparison.Ordinal);
            // The full path must be named, so the player can find the file that stayed.
            Assert.Contains(Path.Combine(metainfo, App + ".metainfo.xml"), run.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("removed from", run.StdOut, StringComparison.Ordinal);
            // One file that cannot be removed must not stop the removal of the others.
            Assert.False(File.Exists(Path.Combine(prefix, "bin", "fuseparty")), "the rest is removed all the same");
        }
        finally
        {
            // Write access is given back even when an assertion fails, so the folder's contents
            // can be deleted again afterwards.
            Tools.Run("chmod", ["u+w", metainfo]);
        }
    }

    /// <summary>
    /// The first two cases start from a prefix without an install; the third puts the foreign file
    /// where an earlier install had its own.
    /// </summary>
    [ReleaseTheory]
    [InlineData("bin/fuseparty", false)]
    [InlineData("share/applications/" + App + ".desktop", false)]
    [InlineData("share/metainfo/" + App + ".metainfo.xml", true)]
    public void InstallRefusesToOverwriteAFileItDidNotInstallAndLeavesThePrefixAsItWas(string foreign, bool overAnEarlierInstall)
    {
        ReleaseEnvironment.Require();
        var game = release.Unpack();
        var prefix = release.NewFolder("taken");
        var file = Path.Combine(prefix, foreign);
        if (overAnEarlierInstall)
        {
            // An earlier install that did not bring this file, and the player's own file there since.
            Assert.Equal(0, Tools.Run(Path.Combine(game, "install.sh"), ["--prefix", prefix]).ExitCode);
            var manifest = Path.Combine(prefix, "lib", "fuseparty", "installed-files.txt");
            // Without its line in the list the file no longer counts as installed by the script,
            // although an install is present.
            File.WriteAllLines(manifest, File.ReadAllLines(manifest).Where(l => l != "f " + foreign));
        }
        // In a fresh prefix the parent folder does not exist yet; after an install the call
        // changes nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // In the third case this replaces the installed file's text, so the content check below
        // can tell the player's file from the game's.
        File.WriteAllText(file, "someone else's");
        var before = Listing(prefix);

        var run = Tools.Run(Path.Combine(game, "install.sh"), ["--prefix", prefix]);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.StdOut}{run.StdErr}");
        Assert.Contains(file, run.StdErr, StringComparison.Ordinal);
        Assert.Equal("someone else's", File.ReadAllText(file));
        // The refusal must come before anything is copied: a partial install would add paths to
        // the listing.
        Assert.Equal(before, Listing(prefix));
    }

    /// <summary>
    /// Starts a script directly when asUser is empty. Otherwise its first item becomes the program,
    /// and its other items, the script and the arguments follow in that order, as in setpriv, its
    /// options, "--", install.sh, "--prefix" and the folder.
    /// </summary>
    private static ProgramRun Run(string[] asUser, string script, string[] args, Dictionary<string, string?> environment) =>
        asUser.Length == 0
            ? Tools.Run(script, args, environment)
            : Tools.Run(asUser[0], [.. asUser[1..], script, .. args], environment);

    /// <summary>Every file, folder and link below <paramref name="folder"/>, as sorted relative paths.</summary>
    private static List<string> Listing(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(p => Path.GetRelativePath(folder, p))
            .Order(StringComparer.Ordinal)
            .ToList();
}
