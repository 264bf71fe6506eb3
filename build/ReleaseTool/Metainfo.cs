using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace FuseParty.ReleaseTool;

/// <summary>
/// The AppStream metainfo of a release: the template in build/linux with a release entry for every
/// version CHANGELOG.md lists (newest first, as the changelog keeps them). The version being built
/// must have its changelog entry, so the store pages never lag behind the game.
/// </summary>
internal static partial class Metainfo
{
    public static void Write(Arguments args)
    {
        var version = args.Get("version");
        var releases = Releases(File.ReadAllLines(args.Get("changelog")));
        if (!releases.Exists(r => r.Version == version))
        {
            throw new ReleaseInputException($"CHANGELOG.md has no entry '## {version} (YYYY-MM-DD)' for the version being released");
        }
        var document = XDocument.Load(args.Get("template"));
        var component = document.Root ?? throw new ReleaseInputException("the metainfo template is empty");
        component.Element("releases")?.Remove();
        component.Add(new XElement("releases", releases.Select(r => new XElement("release",
            new XAttribute("version", r.Version),
            new XAttribute("date", r.Date),
            new XElement("description", new XElement("ul", r.Notes.Select(n => new XElement("li", n))))))));
        document.Save(args.Get("out"));
    }

    /// <summary>"## VERSION (DATE)" headings, each with its "- " lines.</summary>
    internal static List<(string Version, string Date, List<string> Notes)> Releases(string[] changelog)
    {
        var releases = new List<(string, string, List<string>)>();
        List<string>? notes = null;
        foreach (var line in changelog)
        {
            if (Heading().Match(line) is { Success: true } heading)
            {
                notes = [];
                releases.Add((heading.Groups[1].Value, heading.Groups[2].Value, notes));
            }
            else if (notes is not null && line.StartsWith("- ", StringComparison.Ordinal))
            {
                notes.Add(line[2..].Trim());
            }
            else if (notes is { Count: > 0 } && line.StartsWith("  ", StringComparison.Ordinal) && line.Trim().Length > 0)
            {
                // A note wrapped onto the next line.
                notes[^1] += " " + line.Trim();
            }
        }
        return releases;
    }

    [GeneratedRegex(@"^## (\d+\.\d+\.\d+\S*) \((\d{4}-\d{2}-\d{2})\)\s*$")]
    private static partial Regex Heading();
}
