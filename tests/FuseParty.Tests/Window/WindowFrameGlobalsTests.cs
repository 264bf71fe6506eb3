/*
 * Opens a real window on a seeded development run, draws frames until startup is done, then counts
 * the global reads made on the test's own thread over thirty more frames and expects none.
 */
using FuseParty.Game.Assets;
using FuseParty.Host.Diagnostics;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>The window's own drawn frame asks the parts it was handed, never a global, the development report's frame included.</summary>
public sealed class WindowFrameGlobalsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-window-reads-" + Guid.NewGuid().ToString("N"));

    public WindowFrameGlobalsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_drawn_frame_reads_no_global()
    {
        WindowEnvironment.Require();
        Assert.True(GlobalReads.Counted, "needs the counting build (Debug)");
        using var host = WindowHost.Open(new ProgramOptions { Uncapped = true, Development = true, Seed = 2, DataDirectory = _folder });
        // The bound of 2000 frames turns a start that never finishes into a failed assertion
        // instead of an endless loop.
        for (var i = 0; i < 2000 && ResourcesManager.Instance is not { StartupDone: true }; i++)
        {
            host.DrawFrame();
        }
        Assert.True(ResourcesManager.Instance is { StartupDone: true }, "the game did not start");
        // Taken only now, so that reads made during startup drop out of the difference below.
        var before = GlobalReads.OnThisThread;

        for (var i = 0; i < 30; i++)
        {
            host.DrawFrame();
        }

        Assert.Equal(0, GlobalReads.OnThisThread - before);
    }
}
