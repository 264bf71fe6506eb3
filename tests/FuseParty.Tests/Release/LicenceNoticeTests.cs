/*
 * Checks the licence notice writer against a package cache built by hand, so that each expected
 * line can be traced to one known input. The constructor fills a temp folder with licence texts, a
 * table of bundled libraries and one nuspec per package. Each test then passes a deps.json made by
 * Deps to Write, which runs the tool with paths into that folder and returns the notice. xUnit
 * makes a new instance for each test, so a package or output file from one test is not seen by
 * another.
 */
using FuseParty.ReleaseTool;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Release;

/// <summary>
/// The release's licence file, written from a small package cache in a temp folder: whatever the
/// publish output's deps.json lists is described from its own package metadata, so a package added
/// later (a networking library, say) shows up without anyone editing a list.
/// </summary>
public sealed class LicenceNoticeTests : IDisposable
{
    private const string Rid = "linux-x64";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-notice-" + Guid.NewGuid().ToString("N"));

    public LicenceNoticeTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "texts"));
        File.Copy(Path.Combine(Repository.Root, "build", "licenses", "MIT.txt"), Path.Combine(_folder, "texts", "MIT.txt"));
        File.Copy(Path.Combine(Repository.Root, "build", "licenses", "Zlib.txt"), Path.Combine(_folder, "texts", "Zlib.txt"));
        File.WriteAllText(Path.Combine(_folder, "bundled.tsv"), "Raylib-cs\traylib\t5.5\tZlib\tCopyright (c) raylib's authors\n");
        Package("Microsoft.NETCore.App.Runtime." + Rid, "10.0.1", "MIT", "© Microsoft Corporation.");
        Package("Microsoft.NETCore.App.Host." + Rid, "10.0.1", "MIT", "© Microsoft Corporation.");
        Package("Raylib-cs", "7.0.2", "Zlib", null);
        Package("LiteNetLib", "1.3.1", "MIT", "Copyright (c) the LiteNetLib authors");
        // This package has metadata in the cache, but Deps gives it an empty target entry, so it
        // tests that being in the cache is not enough to be listed.
        Package("Analyzers.Only", "1.0.0", "MIT", null);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EveryPackageThatShipsFilesIsListedWithItsOwnLicenceAndCopyright()
    {
        var notice = Write(Deps(("LiteNetLib", "1.3.1")));

        var lines = notice.Split('\n');
        Assert.Contains("LiteNetLib 1.3.1", lines);
        Assert.Contains("  Copyright:  Copyright (c) the LiteNetLib authors", lines);
        Assert.Contains("Raylib-cs 7.0.2", lines);
        Assert.Contains("  Copyright:  (no copyright line in its metadata)", lines);
        // Comes from bundled.tsv. The ordinal comparison keeps the lower-case name apart from
        // Raylib-cs.
        Assert.Contains(lines, l => l.StartsWith("raylib 5.5", StringComparison.Ordinal));
        Assert.Contains("Microsoft.NETCore.App.Runtime.linux-x64 10.0.1", lines);
        // Deps never mentions the host package, so the tool has to list it without finding it in
        // deps.json.
        Assert.Contains("Microsoft.NETCore.App.Host.linux-x64 10.0.1", lines);
        Assert.DoesNotContain("Analyzers.Only 1.0.0", lines);
        // Three listed packages are under MIT, and Raylib-cs and raylib share Zlib, yet each text
        // may have only one heading.
        Assert.Single(lines, l => l == "Licence text: MIT");
        Assert.Single(lines, l => l == "Licence text: Zlib");
    }

    [Fact]
    public void APackageUnderALicenceWithoutItsTextStopsTheReleaseAndSaysWhichTextToAdd()
    {
        // The texts folder has MIT.txt but no Apache-2.0.txt, so one known half of an OR
        // expression must not be enough.
        Package("Some.Library", "2.0.0", "MIT OR Apache-2.0", null);

        var refused = Assert.Throws<ReleaseInputException>(() => Write(Deps(("Some.Library", "2.0.0"))));

        Assert.Contains("Some.Library", refused.Message);
        Assert.Contains("Apache-2.0.txt", refused.Message);
        // The folder is new for this test, so the file could only come from the refused run.
        Assert.False(File.Exists(Path.Combine(_folder, "LICENSES.txt")), "a licence file was written anyway");
    }

    /// <summary>
    /// An exception from the tool leaves here before the output is read, which is how the refusal
    /// test receives it.
    /// </summary>
    private string Write(string deps)
    {
        var depsPath = Path.Combine(_folder, "FuseParty.deps.json");
        File.WriteAllText(depsPath, deps);
        var output = Path.Combine(_folder, "LICENSES.txt");
        LicenceNotice.Write(Arguments.Read(new[]
        {
            "--deps", depsPath, "--rid", Rid, "--packages", Path.Combine(_folder, "packages"), "--texts", Path.Combine(_folder, "texts"),
            "--bundled", Path.Combine(_folder, "bundled.tsv"), "--title", "FuseParty test", "--out", output,
        }));
        return File.ReadAllText(output);
    }

    /// <summary>A publish output's deps.json: the runtime pack, Raylib-cs, a package with no files, and <paramref name="more"/>.</summary>
    private static string Deps(params (string Name, string Version)[] more)
    {
        var packages = new List<(string Name, string Version)> { ("Raylib-cs", "7.0.2") };
        packages.AddRange(more);
        // LiteNetLib 1.3.1 becomes the key "LiteNetLib/1.3.1" with a runtime file
        // "lib/net8.0/LiteNetLib.dll". Analyzers.Only gets an empty object: it is known to the
        // build but ships nothing.
        var target = string.Join(",\n", packages.Select(p => $"\"{p.Name}/{p.Version}\": {{ \"runtime\": {{ \"lib/net8.0/{p.Name}.dll\": {{}} }} }}"))
            + ",\n\"Analyzers.Only/1.0.0\": {},\n"
            + $"\"runtimepack.Microsoft.NETCore.App.Runtime.{Rid}/10.0.1\": {{ \"runtime\": {{ \"System.Runtime.dll\": {{}} }} }}";
        // The path is the lower-case id and the version, such as "litenetlib/1.3.1", and must
        // match the folder that Package creates. The project entry has no package metadata in the
        // cache.
        var libraries = string.Join(",\n", packages.Append((Name: "Analyzers.Only", Version: "1.0.0")).Select(p =>
                $"\"{p.Name}/{p.Version}\": {{ \"type\": \"package\", \"path\": \"{p.Name.ToLowerInvariant()}/{p.Version}\" }}"))
            + $",\n\"runtimepack.Microsoft.NETCore.App.Runtime.{Rid}/10.0.1\": {{ \"type\": \"runtimepack\" }},\n"
            + "\"FuseParty.Game/1.0.0\": { \"type\": \"project\" }";
        return $"{{ \"targets\": {{ \".NETCoreApp,Version=v10.0/{Rid}\": {{ {target} }} }}, \"libraries\": {{ {libraries} }} }}";
    }

    /// <summary>
    /// Writes the metadata of one package. The values go into the XML unescaped, so they must not
    /// contain characters such as &amp; or &lt;.
    /// </summary>
    private void Package(string id, string version, string licence, string? copyright)
    {
        // Folder and nuspec names use the lower-case id, as in NuGet's own package folder; on a
        // case-sensitive file system another casing would not be found.
        var folder = Path.Combine(_folder, "packages", id.ToLowerInvariant(), version);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd">
              <metadata>
                <id>{id}</id>
                <version>{version}</version>
                <license type="expression">{licence}</license>
                {(copyright is null ? "" : $"<copyright>{copyright}</copyright>")}
              </metadata>
            </package>
            """);
    }
}
