using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>--export-icons: the game's own icon painted at the desktop's sizes, for menus and releases.</summary>
[Collection(SharedScreen.Name)]
public sealed class IconExportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [WindowFact]
    public void EverySizeFrom16To512IsASquarePictureOfTheBombOnATransparentGround()
    {
        WindowEnvironment.Require();

        var run = ProgramRunner.Run(["--export-icons", _folder]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Picture.Load(Path.Combine(_folder, $"{size}.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // The round bomb leaves the corners clear and fills the middle with its dark body.
            Assert.Equal(0u, icon[0, size - 1] & 0xFF);
            var middle = icon[size / 2, size * 3 / 5];
            Assert.True((middle & 0xFF) == 0xFF && (middle >> 24) < 0x90, $"{size}: the middle is 0x{middle:X8}, not the bomb's dark body");
            Assert.True(icon.DistinctColors() >= 8, $"{size}: only {icon.DistinctColors()} colours");
            // Nothing of the bomb or its spark is cut off at the square's edges: at most the faint
            // fringe that scaling down leaves at the smallest sizes.
            for (var i = 0; i < size; i++)
            {
                foreach (var (x, y) in new[] { (i, 0), (i, size - 1), (0, i), (size - 1, i) })
                {
                    Assert.True((icon[x, y] & 0xFF) <= 0x20, $"{size}: the edge pixel ({x}, {y}) is 0x{icon[x, y]:X8}, not clear");
                }
            }
        }
        Assert.False(Directory.Exists(Path.Combine(_folder, "fuseparty")), "painting the icon started the game");
    }

    [Fact]
    public void ExportingNeedsTheWindowsDrawingSoHeadlessIsRefused()
    {
        var run = ProgramRunner.Run(["--export-icons", _folder, "--headless"], display: "");

        Assert.Equal(Program.ExitBadOption, run.ExitCode);
        Assert.Contains("--export-icons", run.StdErr);
        Assert.False(Directory.Exists(_folder));
    }
}
