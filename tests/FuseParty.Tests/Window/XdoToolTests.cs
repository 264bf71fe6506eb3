using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// The window tests' own driver: a test that finds another game's window presses keys on it, and
/// fails when that game ends (an xdotool "BadWindow" in a test that did nothing wrong).
/// </summary>
public sealed class XdoToolTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-xdotool-" + Guid.NewGuid().ToString("N"));

    public XdoToolTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXdotool: true)]
    public void EachGameOnOneScreenIsFoundByItsOwnWindow()
    {
        WindowEnvironment.Require(needsXdotool: true);
        using var screen = OwnDisplay.Start();
        using var first = ProgramRunner.Start(["--frames", "100000", "--data-dir", Path.Combine(_folder, "first")], display: screen.Name);
        var firstWindow = XdoTool.WaitForWindow(screen, first.ProcessId);
        using var second = ProgramRunner.Start(["--frames", "100000", "--data-dir", Path.Combine(_folder, "second")], display: screen.Name);
        var secondWindow = XdoTool.WaitForWindow(screen, second.ProcessId);

        Assert.NotEqual(firstWindow, secondWindow);
        Assert.Equal(first.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), XdoTool.Command(firstWindow, "getwindowpid", firstWindow.Id).Trim());
        Assert.Equal(second.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), XdoTool.Command(secondWindow, "getwindowpid", secondWindow.Id).Trim());
    }
}
