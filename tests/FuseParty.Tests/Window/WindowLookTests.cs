using System.Diagnostics;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>What the desktop shows of the window: the game's name as its title, its own icon, and the minimum size it asks for.</summary>
public sealed class WindowLookTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-look-" + Guid.NewGuid().ToString("N"));

    public WindowLookTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXdotool: true)]
    public void TheWindowIsTitledFusePartyWithTheBombIconAndAMinimumSize()
    {
        WindowEnvironment.Require(needsXdotool: true);
        // Long enough for the look to be read; the runner ends the program when the test is done.
        using var screen = OwnDisplay.Start();
        using var game = ProgramRunner.Start(["--frames", "3000", "--data-dir", _folder], display: screen.Name);
        // The title is what the search matches exactly.
        var window = XdoTool.WaitForWindow(screen, game.ProcessId, title: "FuseParty");

        // The window appears a moment before the program has set its icon and size limits.
        var clock = Stopwatch.StartNew();
        string hints;
        string icon;
        do
        {
            Thread.Sleep(100);
            hints = XProp(window, "WM_NORMAL_HINTS");
            icon = XProp(window, "-notype", "32c", "_NET_WM_ICON");
        }
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && !(hints.Contains("minimum size", StringComparison.Ordinal) && icon.Contains(',', StringComparison.Ordinal)));

        Assert.Contains("minimum size: 360 by 640", hints);
        Assert.Contains(",", icon);
        var values = icon[(icon.IndexOf('=') + 1)..].Split([',', ' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Select(long.Parse).ToArray();
        Assert.Equal((64, 64), ((int)values[0], (int)values[1]));
        var pixels = values.Skip(2).Take(64 * 64).Select(v => (uint)v).ToArray();
        var opaque = pixels.Count(p => p >> 24 > 200);
        // A round bomb fills about half the square; its shading and spark give it many tones.
        Assert.InRange(opaque, 64 * 64 / 4, 64 * 64 * 3 / 4);
        Assert.True(pixels.Where(p => p >> 24 > 200).Distinct().Count() > 20, "the icon is flat or blank");
        Assert.True(pixels[0] >> 24 == 0, "the icon's corner is not see-through");
    }

    private static string XProp(XWindow window, params string[] args)
    {
        var info = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-id");
        info.ArgumentList.Add(window.Id);
        info.Environment["DISPLAY"] = window.Display;
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xprop (package x11-utils) is needed to read the window's icon and size hints.");
            throw;
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
            return output;
        }
    }
}
