using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Release;

/// <summary>
/// A test of the built release. It needs bash and tar, a display or xvfb-run (the release script
/// paints the icon with the game's own drawing), and, when asked, the hidden-runtime namespace or
/// command-line tools. Where one is missing it is skipped on a developer's machine with the reason,
/// but on CI (CI=true) it runs and fails: a CI that lacks them must not pass by skipping.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute(bool hiddenRuntime = false, bool display = false, bool root = false, params string[] tools)
    {
        if (WindowEnvironment.OnCi)
        {
            return;
        }
        Skip = ReleaseEnvironment.Missing(hiddenRuntime, display, root, tools);
    }
}

internal static class ReleaseEnvironment
{
    public static string? Missing(bool hiddenRuntime, bool display, bool root, string[] tools)
    {
        foreach (var tool in new[] { "bash", "tar" }.Concat(tools))
        {
            if (!Tools.Has(tool))
            {
                return $"{tool} is not installed.";
            }
        }
        if (!Tools.Has("xvfb-run") && WindowEnvironment.Missing(needsXdotool: false) is { } noDisplay)
        {
            return "The release script paints the icon in a window: " + noDisplay;
        }
        if (display && WindowEnvironment.Missing(needsXdotool: false) is { } missing)
        {
            return missing;
        }
        if (root && !Tools.IsRoot)
        {
            return "Needs root: it checks what the install scripts do when run as root.";
        }
        return hiddenRuntime ? HiddenRuntime.Missing : null;
    }

    /// <summary>First line of every release test: fails with the reason when something is missing (on CI).</summary>
    public static void Require(bool hiddenRuntime = false, bool display = false, bool root = false, params string[] tools)
    {
        var missing = Missing(hiddenRuntime, display, root, tools);
        Assert.True(missing is null, missing);
    }
}

/// <summary>A table of release tests, skipped or failed on CI as <see cref="ReleaseFactAttribute"/> is.</summary>
public sealed class ReleaseTheoryAttribute : TheoryAttribute
{
    public ReleaseTheoryAttribute(bool root = false)
    {
        if (WindowEnvironment.OnCi)
        {
            return;
        }
        Skip = ReleaseEnvironment.Missing(hiddenRuntime: false, display: false, root, []);
    }
}
