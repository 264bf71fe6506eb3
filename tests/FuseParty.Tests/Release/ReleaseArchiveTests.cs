/*
 * Tests the finished Linux archive from the outside: its contents, its licence file, its desktop
 * metadata and how its programs run. The tests share one ReleaseBuild through the collection, and
 * the first use of its Archive runs the release script; later uses take the same file. Each Unpack
 * gives a test a fresh copy, so what a game writes there cannot affect the next test. The
 * attribute and the Require call at the top of a test take the same needs: the attribute skips on
 * a developer's machine, while on CI it does not skip and Require fails with the reason. Tests
 * marked hiddenRuntime run the program through HiddenRuntime, where the installed .NET cannot be
 * found.
 */
using System.Text.Json;
using System.Xml.Linq;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Release;

/// <summary>The Linux release as a player gets it: one archive, unpacked into an empty folder, on a machine without .NET.</summary>
[Collection(ReleaseCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ReleaseArchiveTests(ReleaseBuild release)
{
    /// <summary>
    /// Each size is used twice: as the folder name, such as 48x48, and as the width and height the
    /// picture in it must have.
    /// </summary>
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    [ReleaseFact]
    public void TheArchiveHoldsOneVersionedFolderWithTheGameItsReadMeAndItsLicences()
    {
        ReleaseEnvironment.Require();
        var listing = Tools.Run("tar", ["-tzf", release.Archive]);

        Assert.Equal(ReleaseBuild.ArchiveName, Path.GetFileName(release.Archive));
        // Every entry has to be below the versioned folder, so unpacking cannot scatter files into
        // the folder the player is in.
        Assert.All(listing.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            entry => Assert.StartsWith(ReleaseBuild.FolderName + "/", entry, StringComparison.Ordinal));
        var game = release.Unpack();
        var program = Path.Combine(game, "FuseParty");
        Assert.True(File.Exists(program), "no FuseParty at the top of the folder");
        // Only the owner's execute bit is checked, which is the one a player who unpacks the
        // archive needs.
        Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), "FuseParty is not executable");
        Assert.Contains("FuseParty " + Repository.Version, File.ReadAllText(Path.Combine(game, "README.txt")));
        foreach (var script in new[] { "install.sh", "uninstall.sh" })
        {
            Assert.True(File.GetUnixFileMode(Path.Combine(game, script)).HasFlag(UnixFileMode.UserExecute), $"{script} is not executable");
        }
        foreach (var size in IconSizes)
        {
            var icon = Picture.Load(Path.Combine(game, "desktop", "icons", "hicolor", $"{size}x{size}", "apps", "com.fuseparty.game.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
    }

    [ReleaseFact]
    public void TheLicenceFileNamesEveryShippedPackageWithItsLicenceAndEachTextOnce()
    {
        ReleaseEnvironment.Require();
        var game = release.Unpack();
        var licences = File.ReadAllText(Path.Combine(game, "LICENSES.txt"));
        var lines = licences.Split('\n');

        // What shipped, as the runtime itself reads it: every package and runtime pack the game loads from.
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "FuseParty.deps.json")));
        // Turns library keys into the notice's own lines:
        // "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.1" becomes
        // "Microsoft.NETCore.App.Runtime.linux-x64 10.0.1". Entries of other types, such as the
        // game's own projects, are left out.
        var shipped = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() is "package" or "runtimepack")
            .Select(l => l.Name.Replace("runtimepack.", "", StringComparison.Ordinal).Replace('/', ' '))
            .ToList();
        // Guards the loop below: with an empty list it would pass without checking anything.
        Assert.Contains(shipped, s => s.StartsWith("Raylib-cs ", StringComparison.Ordinal));
        foreach (var package in shipped)
        {
            Assert.True(lines.Contains(package), $"LICENSES.txt does not list {package}:\n{licences}");
        }
        // raylib and the host package are asked for by name, so they are checked even if deps.json
        // has no entry for them. The lower-case "raylib " does not match "Raylib-cs ".
        Assert.Contains(lines, l => l.StartsWith("raylib ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"Microsoft.NETCore.App.Host.{ReleaseBuild.Rid} ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Trim() == "Copyright:  Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)");
        foreach (var (licence, words) in new[] { ("MIT", "Permission is hereby granted, free of charge"), ("Zlib", "This software is provided 'as-is'") })
        {
            // The heading and a phrase from the text are counted separately, so a text repeated
            // below a single heading fails too. The phrase must stand unbroken on one line of the
            // file to be found.
            Assert.Single(lines, l => l == "Licence text: " + licence);
            Assert.Equal(1, CountOf(licences, words));
        }
        Assert.True(File.Exists(Path.Combine(game, "THIRD-PARTY-NOTICES-dotnet.txt")), "the runtime's own notices are missing");
    }

    [ReleaseFact(hiddenRuntime: true)]
    public void WithoutDotnetThePublishedGamePlaysAHeadlessStageAndMakesItsDataFolder()
    {
        ReleaseEnvironment.Require(hiddenRuntime: true);
        var game = release.Unpack();
        var home = release.NewFolder("home");

        // HOME is an empty folder and XDG_DATA_HOME is removed, so the game has to fall back to
        // .local/share below HOME. Removing DISPLAY shows that a headless run needs no screen. The
        // relative program path works because the working directory is the unpacked folder.
        var run = HiddenRuntime.Run(["./FuseParty", "--headless", "--autoplay", "--stages", "1", "--seed", "5"],
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["DISPLAY"] = null }, workingDirectory: game);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");
        // Standard output must be exactly one line of JSON, so any extra message printed there
        // fails the test.
        var line = Assert.Single(run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var result = JsonDocument.Parse(line);
        Assert.Equal(1, result.RootElement.GetProperty("level").GetInt32());
        // A first start on a new machine makes the player's folder where the README says it is.
        var data = Path.Combine(home, ".local", "share", "fuseparty");
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), $"no preferences.json in {data}");
        Assert.True(File.Exists(Path.Combine(data, "fuseparty.log")), $"no fuseparty.log in {data}");
    }

    [ReleaseFact(hiddenRuntime: true)]
    public void WithoutDotnetTheMeetingServerStartsAndItsUnitFileRunsItWhereAnInstallForEveryUserPutsIt()
    {
        ReleaseEnvironment.Require(hiddenRuntime: true);
        var game = release.Unpack();

        // Asking for help lets the server program start and end by itself, where a serving process
        // would run into the time limit.
        var run = HiddenRuntime.Run(["./fuseparty-meeting", "--help"], workingDirectory: game);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");
        Assert.Contains("--port", run.StdOut, StringComparison.Ordinal);
        var unit = File.ReadAllLines(Path.Combine(game, "systemd", "fuseparty-meeting.service"));
        // install.sh --prefix /usr/local puts the folder's files into /usr/local/lib/fuseparty.
        Assert.Contains("ExecStart=/usr/local/lib/fuseparty/fuseparty-meeting --port 27016", unit);
    }

    [ReleaseFact(hiddenRuntime: true, display: true)]
    public void WithoutDotnetThePublishedGameOpensItsWindowToTheMainMenu()
    {
        ReleaseEnvironment.Require(hiddenRuntime: true, display: true);
        var game = release.Unpack();
        var folder = release.NewFolder("window");
        var tracePath = Path.Combine(folder, "trace.jsonl");

        // On a screen of its own where it can: a window opened on the run's shared screen takes the
        // keyboard from the game a window test plays there, and that game pauses.
        using var screen = OwnDisplay.Missing() is null ? OwnDisplay.Start() : null;
        // The frame count makes the game end by itself. Without a screen of its own the
        // environment stays null and the game inherits the run's DISPLAY.
        var run = HiddenRuntime.Run(["./FuseParty", "--frames", "240", "--seed", "5", "--data-dir", Path.Combine(folder, "data"), "--trace", tracePath],
            screen is null ? null : new Dictionary<string, string?> { ["DISPLAY"] = screen.Name }, workingDirectory: game, timeoutSeconds: 180);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");
        var trace = new ProgramTrace(tracePath);
        // Exit code 0 only tells that the frames ran; the trace shows that the main menu was
        // reached at startup.
        Assert.True(trace.Has(e => e.Is("screen", "MAINMENU") && e.Has("startup")), "the window never reached the main menu:\n" + trace.Text());
    }

    [ReleaseFact]
    public void ThePublishedGameSaysTheVersionOfTheBuildProperties()
    {
        ReleaseEnvironment.Require();
        var game = release.Unpack();

        // Runs directly, without hiding .NET, so this test needs no namespace. With DISPLAY
        // removed, the version has to be printed without a window.
        var run = Tools.Run(Path.Combine(game, "FuseParty"), ["--version"], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        Assert.Equal(Repository.Version, run.StdOut.Trim());
    }

    [ReleaseFact(tools: ["desktop-file-validate", "appstreamcli"])]
    public void TheDesktopEntryAndTheMetainfoAreValidAndTheMetainfoNamesThisRelease()
    {
        ReleaseEnvironment.Require(tools: ["desktop-file-validate", "appstreamcli"]);
        var desktop = Path.Combine(release.Unpack(), "desktop");
        var entry = Path.Combine(desktop, "com.fuseparty.game.desktop");
        var metainfo = Path.Combine(desktop, "com.fuseparty.game.metainfo.xml");

        var entryCheck = Tools.Run("desktop-file-validate", [entry]);
        var metainfoCheck = Tools.Run("appstreamcli", ["validate", "--no-net", metainfo]);

        // The entry must also leave standard output empty, so a warning or hint that keeps the
        // exit code at 0 still fails.
        Assert.True(entryCheck.ExitCode == 0 && entryCheck.StdOut.Trim().Length == 0, $"desktop-file-validate: {entryCheck.StdOut}{entryCheck.StdErr}");
        Assert.True(metainfoCheck.ExitCode == 0, $"appstreamcli: {metainfoCheck.StdOut}{metainfoCheck.StdErr}");
        var releases = XDocument.Load(metainfo).Descendants("release").ToList();
        // Takes the first release element in document order, so a new version's entry has to go
        // above the older ones.
        Assert.Equal(Repository.Version, releases[0].Attribute("version")?.Value);
        // Exactly one rating is accepted: none gives null, and a second makes SingleOrDefault
        // throw.
        Assert.NotNull(XDocument.Load(metainfo).Descendants("content_rating").SingleOrDefault());
    }

    private static int CountOf(string text, string words)
    {
        var count = 0;
        // Searches again one character after each hit, so overlapping matches count as well: "aa"
        // is found twice in "aaa".
        for (var at = text.IndexOf(words, StringComparison.Ordinal); at >= 0; at = text.IndexOf(words, at + 1, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }
}
