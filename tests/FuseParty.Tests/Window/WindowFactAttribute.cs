using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>
/// A test that needs the X display in DISPLAY (and, when asked, xdotool). Where they are missing it is
/// skipped on a developer's machine, but on CI (CI=true) it runs and fails: a CI without a display
/// must not pass by skipping every window test.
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

internal static class WindowEnvironment
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>What this machine lacks for a window test, or null.</summary>
    public static string? Missing(bool needsXdotool)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !DisplayAnswers())
        {
            return "No X display in DISPLAY (run the tests under xvfb-run).";
        }
        if (needsXdotool && XdoTool.Find() is null)
        {
            return "xdotool is not installed.";
        }
        return null;
    }

    /// <summary>
    /// A display named in DISPLAY gets a few tries: on a busy machine one window test was once
    /// skipped as having no display while the others ran on it.
    /// </summary>
    private static bool DisplayAnswers()
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (DisplayProbe.HasDisplay())
            {
                return true;
            }
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>First line of every window test: fails with the reason when the display is missing.</summary>
    public static void Require(bool needsXdotool = false)
    {
        var missing = Missing(needsXdotool);
        Assert.True(missing is null, missing);
    }
}
