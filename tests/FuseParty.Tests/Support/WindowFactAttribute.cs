using FuseParty.Tests.Window;
using FuseParty.Window;

namespace FuseParty.Tests.Support;

/// <summary>
/// A test that needs the X display in DISPLAY (and, when asked, xdotool and Xvfb for a screen of its
/// own: <see cref="OwnDisplay"/>). Where they are missing it is skipped on a developer's machine, but
/// on CI (CI=true) it runs and fails: a CI without a display must not pass by skipping every window test.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        if (WindowEnvironment.OnCi)
        {
            return;
        }
        var missing = WindowEnvironment.Missing(needsXdotool);
        if (missing is not null)
        {
            Skip = missing;
        }
    }
}

/// <summary>A table of window cases, skipped and run as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool needsXdotool = false)
    {
        if (WindowEnvironment.OnCi)
        {
            return;
        }
        var missing = WindowEnvironment.Missing(needsXdotool);
        if (missing is not null)
        {
            Skip = missing;
        }
    }
}

internal static class WindowEnvironment
{
    // Asked once per test run: attributes are made on several threads at discovery, and X11 calls
    // from threads at once (no XInitThreads) now and then fail to open a display that is there.
    private static readonly Lazy<bool> DisplayOpens = new(() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && DisplayProbe.HasDisplay());

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>What this machine lacks for a window test, or null.</summary>
    public static string? Missing(bool needsXdotool)
    {
        if (!DisplayOpens.Value)
        {
            return "No X display in DISPLAY (run the tests under xvfb-run).";
        }
        if (needsXdotool && XdoTool.Find() is null)
        {
            return "xdotool is not installed.";
        }
        // A test that drives its window does it on an X server of its own.
        if (needsXdotool && OwnDisplay.Missing() is { } server)
        {
            return server;
        }
        return null;
    }

    /// <summary>First line of every window test: fails with the reason when the display is missing.</summary>
    public static void Require(bool needsXdotool = false)
    {
        var missing = Missing(needsXdotool);
        Assert.True(missing is null, missing);
    }
}
