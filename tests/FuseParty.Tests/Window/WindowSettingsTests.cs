using FuseParty.Host.Logging;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>The window's kept size, place and full-screen choice: saved, read back, and kept on a screen that is there.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    private static readonly ScreenArea[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-window-settings-" + Guid.NewGuid().ToString("N"));
    private readonly HostLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public WindowSettingsTests()
    {
        Directory.CreateDirectory(_folder);
        _log.AddSink(_lines);
    }

    private string FilePath => Path.Combine(_folder, WindowSettings.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void SavedSettingsAreReadBackAsTheyWere()
    {
        var saved = new WindowSettings(2000, 40, 600, 900, FullScreen: true);

        saved.Save(FilePath, _log);

        Assert.Equal(saved, WindowSettings.Load(FilePath, _log));
        Assert.Empty(_lines.Lines);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void NoFileMeansDefaultsWithoutAWarning()
    {
        Assert.Null(WindowSettings.Load(FilePath, _log));
        Assert.Empty(_lines.Lines);
    }

    [Theory]
    [InlineData("{ \"X\": 10, \"Y\": 20, ")]
    [InlineData("not json at all")]
    [InlineData("{ \"X\": \"left\", \"Y\": 0, \"Width\": 540, \"Height\": 960, \"FullScreen\": false }")]
    [InlineData("{ \"X\": 10, \"Y\": 20, \"Width\": 0, \"Height\": 960, \"FullScreen\": false }")]
    [InlineData("{ \"X\": 10, \"Y\": 20 }")]
    [InlineData("null")]
    public void AMalformedFileGivesTheDefaultsAndAWarning(string content)
    {
        File.WriteAllText(FilePath, content);

        Assert.Null(WindowSettings.Load(FilePath, _log));
        Assert.True(_lines.Contains(LogLevel.Warning, "window settings"), string.Join("\n", _lines.Lines));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    public async Task SomethingOtherThanAFileGivesTheDefaultsAndOneWarningWithoutHanging(string kind)
    {
        FuseParty.Tests.Faults.HostileRunTests.MakeSpecial(FilePath, kind);

        // A reader stuck on the pipe would never return: the test gives it ten seconds, not forever.
        var load = Task.Run(() => WindowSettings.Load(FilePath, _log));

        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load, "reading the window settings hung");
        Assert.Null(await load);
        var warning = Assert.Single(_lines.Lines);
        Assert.Contains(FilePath, warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    // On the first screen and inside it: unchanged.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    // On the second screen, as the player left it.
    [InlineData(2200, 30, 540, 960, 2200, 30, 540, 960)]
    // Hanging off the right edge of the second screen: moved back in.
    [InlineData(3000, 30, 540, 960, 2660, 30, 540, 960)]
    // On a screen that is gone (far right, or above everything): onto the first screen.
    [InlineData(5000, 200, 540, 960, 1380, 120, 540, 960)]
    [InlineData(100, -3000, 540, 960, 100, 0, 540, 960)]
    // Taller than the screen it is on: shrunk to fit.
    [InlineData(2000, 0, 700, 1500, 2000, 0, 700, 1024)]
    // Smaller than the minimum: grown to it.
    [InlineData(10, 10, 100, 100, 10, 10, 360, 640)]
    public void TheWindowIsKeptOnAVisibleScreen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var kept = new WindowSettings(x, y, w, h, FullScreen: false).KeptOn(TwoScreens, WindowPlacement.MinWidth, WindowPlacement.MinHeight);

        Assert.Equal(new WindowSettings(ex, ey, ew, eh, false), kept);
    }

    [Fact]
    public void TheFullScreenChoiceSurvivesBeingMovedOnScreen()
    {
        var kept = new WindowSettings(9000, 9000, 540, 960, FullScreen: true).KeptOn(TwoScreens, WindowPlacement.MinWidth, WindowPlacement.MinHeight);

        Assert.True(kept.FullScreen);
        Assert.True(TwoScreens[0].Overlap(new ScreenArea(kept.X, kept.Y, kept.Width, kept.Height)) == kept.Width * kept.Height);
    }
}
