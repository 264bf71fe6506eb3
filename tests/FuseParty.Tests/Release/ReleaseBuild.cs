using System.Diagnostics;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Release;

/// <summary>
/// The Linux release, built once for the tests that need it by the script a maintainer runs
/// (build/release.sh linux-x64), into a folder of its own so artifacts/ stays untouched.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    public const string Rid = "linux-x64";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-release-" + Guid.NewGuid().ToString("N"));
    private readonly Lazy<string> _archive;

    public ReleaseBuild()
    {
        Directory.CreateDirectory(_folder);
        _archive = new Lazy<string>(Build);
    }

    /// <summary>The archive's name as the README promises it: FuseParty-VERSION-RID.tar.gz.</summary>
    public static string ArchiveName => $"FuseParty-{Repository.Version}-{Rid}.tar.gz";

    /// <summary>The folder the archive unpacks into.</summary>
    public static string FolderName => $"FuseParty-{Repository.Version}";

    public string Archive => _archive.Value;

    /// <summary>The archive unpacked into a new empty folder; returns the game's folder inside it.</summary>
    public string Unpack()
    {
        var into = Path.Combine(_folder, "unpacked-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(into);
        var run = Tools.Run("tar", ["-xzf", Archive, "-C", into]);
        Assert.True(run.ExitCode == 0, $"tar failed: {run.StdErr}");
        return Path.Combine(into, FolderName);
    }

    /// <summary>A new empty folder below the fixture's, removed with it.</summary>
    public string NewFolder(string name)
    {
        var path = Path.Combine(_folder, name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public void Dispose()
    {
        // Folders a test gave away to another user come back writable first.
        Tools.Run("chmod", ["-R", "u+rwX", _folder]);
        Directory.Delete(_folder, recursive: true);
    }

    private string Build()
    {
        var output = Path.Combine(_folder, "artifacts");
        var clock = Stopwatch.StartNew();
        var run = Tools.Run("bash", [Path.Combine(Repository.Root, "build", "release.sh"), "--out", output, Rid], timeoutSeconds: 900);
        Assert.True(run.ExitCode == 0, $"build/release.sh {Rid} failed (exit {run.ExitCode}) after {clock.Elapsed.TotalSeconds:F0} s\n{run.StdOut}\n{run.StdErr}");
        var archive = Path.Combine(output, ArchiveName);
        Assert.True(File.Exists(archive), $"no {ArchiveName} in {output}: {string.Join(", ", Directory.GetFiles(output).Select(Path.GetFileName))}");
        return archive;
    }
}

[CollectionDefinition(Name)]
public sealed class ReleaseCollection : ICollectionFixture<ReleaseBuild>
{
    public const string Name = "release";
}
