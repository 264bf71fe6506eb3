using System.Xml.Linq;

namespace FuseParty.Tests.Support;

/// <summary>The repository the tests were built from, and the version its build properties set.</summary>
internal static class Repository
{
    private static readonly Lazy<string> FoundRoot = new(FindRoot);

    /// <summary>The folder that holds FuseParty.slnx, found upward from the test's build output.</summary>
    public static string Root => FoundRoot.Value;

    /// <summary>The one version of the game, as Directory.Build.props sets it.</summary>
    public static string Version
    {
        get
        {
            var props = XDocument.Load(Path.Combine(Root, "Directory.Build.props"));
            var version = props.Descendants("Version").Select(v => v.Value.Trim()).ToList();
            Assert.True(version.Count == 1, $"Directory.Build.props sets the version {version.Count} times");
            return version[0];
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FuseParty.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The tests do not run from inside the repository: no FuseParty.slnx above " + AppContext.BaseDirectory);
    }
}
