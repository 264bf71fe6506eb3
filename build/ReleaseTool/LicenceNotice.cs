using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace FuseParty.ReleaseTool;

/// <summary>
/// The licence file of a release: every package the publish output was built from (as its deps.json
/// lists them), the runtime pack and the executable's host pack, each with the licence its own
/// metadata declares, its copyright line where it has one, and then the standard text of every
/// licence named, once. Nothing here names a package: a new dependency shows up by itself, and one
/// under a licence without a text in build/licenses stops the release until the text is added.
/// </summary>
internal static class LicenceNotice
{
    public const string DotnetNotices = "THIRD-PARTY-NOTICES-dotnet.txt";

    private static readonly string[] ExpressionWords = ["AND", "OR", "WITH"];

    public static void Write(Arguments args)
    {
        var rid = args.Get("rid");
        var packageRoots = PackageRoots(args.Get("packages"));
        var components = new List<Component>();
        foreach (var shipped in ShippedLibraries(args.Get("deps"), rid))
        {
            var folder = FindPackage(packageRoots, shipped.Name, shipped.Version)
                ?? throw new ReleaseInputException($"the package {shipped.Name} {shipped.Version} is not in {string.Join(" or ", packageRoots)}: restore the project first");
            components.Add(Component.FromNuspec(folder, shipped.Note));
        }
        // The executable itself is the SDK's host, copied from its own pack of the runtime's version.
        var runtime = components.Find(c => c.Name.StartsWith("Microsoft.NETCore.App.Runtime.", StringComparison.Ordinal))
            ?? throw new ReleaseInputException("the publish output holds no runtime pack: a release must be self-contained");
        var hostName = "Microsoft.NETCore.App.Host." + rid;
        const string HostNote = "the program's executable is built from its app host";
        if (FindPackage(packageRoots, hostName, runtime.Version) is { } host)
        {
            components.Add(Component.FromNuspec(host, HostNote));
        }
        else if (FindPackage(packageRoots, hostName, runtime.Version, needsMetadata: false) is not null)
        {
            // The SDK's own copy of the host pack for its platform comes without package metadata;
            // it is built with the runtime of the same version, under the same licence.
            components.Add(runtime with { Name = hostName, Note = HostNote + ", from the same .NET release as the runtime" });
        }
        else
        {
            throw new ReleaseInputException($"the host pack {hostName} {runtime.Version} is not installed: restore the project with -r {rid}");
        }
        // The runtime carries parts of other projects, listed in its own notice file: it ships beside ours.
        var runtimeNotices = Path.Combine(FindPackage(packageRoots, runtime.Name, runtime.Version)!, "THIRD-PARTY-NOTICES.TXT");
        if (File.Exists(runtimeNotices))
        {
            var beside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(args.Get("out")))!, DotnetNotices);
            File.Copy(runtimeNotices, beside, overwrite: true);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(beside, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
            var index = components.IndexOf(runtime);
            components[index] = runtime with { Note = runtime.Note + "; the parts of other projects it holds are listed in " + DotnetNotices };
        }
        components.AddRange(Bundled(args.Get("bundled"), components));

        var texts = args.Get("texts");
        var licences = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var component in components)
        {
            foreach (var id in LicenceIds(component.Licence))
            {
                if (!File.Exists(Path.Combine(texts, id + ".txt")))
                {
                    throw new ReleaseInputException($"{component.Name} is licensed under {id}, which has no standard text yet: add it as {Path.Combine(texts, id + ".txt")}");
                }
                licences.Add(id);
            }
        }

        var notice = new StringBuilder();
        var title = args.Get("title");
        notice.Append(title).Append('\n').Append('=', title.Length).Append("\n\n");
        notice.Append("The game ships the software below. Each part is listed with the licence it declares (its SPDX\n");
        notice.Append("identifier) and its copyright line where its metadata carries one; the text of each licence\n");
        notice.Append("follows once, after the list.\n\n");
        foreach (var component in components.OrderBy(c => c.Name, StringComparer.OrdinalIgnoreCase))
        {
            component.AppendTo(notice);
        }
        foreach (var id in licences)
        {
            var heading = "Licence text: " + id;
            notice.Append('\n').Append(heading).Append('\n').Append('-', heading.Length).Append("\n\n");
            notice.Append(File.ReadAllText(Path.Combine(texts, id + ".txt")).TrimEnd()).Append('\n');
        }
        File.WriteAllText(args.Get("out"), notice.ToString());
    }

    /// <summary>The SPDX ids in a licence expression such as "MIT OR Apache-2.0"; a licence file gives "SEE-FILE".</summary>
    internal static IEnumerable<string> LicenceIds(string expression) =>
        expression.Split([' ', '(', ')'], StringSplitOptions.RemoveEmptyEntries)
            .Where(w => !ExpressionWords.Contains(w, StringComparer.OrdinalIgnoreCase) && w != Component.LicenceInFile);

    /// <summary>Libraries of the package and runtime-pack kinds that put files into the publish output.</summary>
    private static List<(string Name, string Version, string? Note)> ShippedLibraries(string depsPath, string rid)
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(depsPath));
        var root = deps.RootElement;
        var target = root.GetProperty("targets").EnumerateObject()
            .FirstOrDefault(t => t.Name.EndsWith("/" + rid, StringComparison.Ordinal));
        if (target.Value.ValueKind != JsonValueKind.Object)
        {
            throw new ReleaseInputException($"{depsPath} has no target for {rid}: publish with -r {rid}");
        }
        var shipped = new List<(string, string, string?)>();
        foreach (var library in root.GetProperty("libraries").EnumerateObject())
        {
            var kind = library.Value.GetProperty("type").GetString();
            if (kind is not ("package" or "runtimepack"))
            {
                continue;
            }
            if (!target.Value.TryGetProperty(library.Name, out var assets) || !HasFiles(assets))
            {
                continue;
            }
            var slash = library.Name.IndexOf('/', StringComparison.Ordinal);
            var name = library.Name[..slash];
            const string Pack = "runtimepack.";
            shipped.Add(kind == "runtimepack"
                ? (name[Pack.Length..], library.Name[(slash + 1)..], "the .NET runtime the game runs on")
                : (name, library.Name[(slash + 1)..], null));
        }
        return shipped;
    }

    private static bool HasFiles(JsonElement assets) =>
        assets.ValueKind == JsonValueKind.Object
        && assets.EnumerateObject().Any(a => a.Name is "runtime" or "native" or "resources" && a.Value.EnumerateObject().Any());

    /// <summary>
    /// Native libraries that packages carry inside them and that their metadata cannot name (raylib
    /// inside Raylib-cs), from build/licenses/bundled.tsv: carrier, name, version, SPDX id, copyright.
    /// Listed only when the carrier ships.
    /// </summary>
    private static IEnumerable<Component> Bundled(string path, List<Component> shipped)
    {
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var cells = line.Split('\t');
            if (cells.Length != 5)
            {
                throw new ReleaseInputException($"{path}: '{line}' needs five tab-separated cells");
            }
            if (shipped.Exists(c => string.Equals(c.Name, cells[0], StringComparison.OrdinalIgnoreCase)))
            {
                yield return new Component(cells[1], cells[2], cells[3], cells[4], null, null, $"a native library inside the {cells[0]} package");
            }
        }
    }

    private static List<string> PackageRoots(string nugetPackages)
    {
        // Packs the SDK brings along (the host for the machine's own platform) sit beside the runtime.
        var dotnetRoot = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        return [nugetPackages, Path.Combine(dotnetRoot, "packs")];
    }

    private static string? FindPackage(List<string> roots, string name, string version, bool needsMetadata = true)
    {
        foreach (var root in roots)
        {
            // The package cache spells folders in lower case; the SDK's packs folder keeps the name's case.
            foreach (var folder in new[] { Path.Combine(root, name.ToLowerInvariant(), version.ToLowerInvariant()), Path.Combine(root, name, version) })
            {
                if (Directory.Exists(folder) && (!needsMetadata || Directory.EnumerateFiles(folder, "*.nuspec").Any()))
                {
                    return folder;
                }
            }
        }
        return null;
    }
}

/// <summary>One shipped part as its package metadata describes it.</summary>
internal sealed record Component(string Name, string Version, string Licence, string? Copyright, string? Project, string? LicenceText, string? Note)
{
    public const string LicenceInFile = "SEE-FILE";

    public static Component FromNuspec(string folder, string? note)
    {
        var path = Directory.EnumerateFiles(folder, "*.nuspec").First();
        var metadata = XDocument.Load(path).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata")
            ?? throw new ReleaseInputException($"{path} has no metadata");
        string? Value(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;
        var id = Value("id") ?? throw new ReleaseInputException($"{path} names no package id");
        var licence = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        string expression;
        string? text = null;
        switch (licence?.Attribute("type")?.Value)
        {
            case "expression":
                expression = licence.Value.Trim();
                break;
            case "file":
                // The package ships its own licence text instead of naming a standard one.
                expression = LicenceInFile;
                var file = Path.Combine(folder, licence.Value.Trim());
                text = File.Exists(file) ? File.ReadAllText(file) : throw new ReleaseInputException($"{id}: its licence file {file} is missing");
                break;
            default:
                throw new ReleaseInputException($"{id} declares no licence expression or file in {path}: find its licence and add it by hand before releasing");
        }
        return new Component(id, Value("version") ?? "", expression, Value("copyright"), Value("projectUrl"), text, note);
    }

    public void AppendTo(StringBuilder notice)
    {
        notice.Append(Name).Append(' ').Append(Version).Append('\n');
        if (Note is not null)
        {
            notice.Append("  What it is: ").Append(Note).Append('\n');
        }
        notice.Append("  Licence:    ").Append(Licence == LicenceInFile ? "its own, below" : Licence).Append('\n');
        notice.Append("  Copyright:  ").Append(Copyright ?? "(no copyright line in its metadata)").Append('\n');
        if (Project is not null)
        {
            notice.Append("  Project:    ").Append(Project).Append('\n');
        }
        if (LicenceText is not null)
        {
            notice.Append('\n').Append(LicenceText.TrimEnd()).Append('\n');
        }
        notice.Append('\n');
    }
}
