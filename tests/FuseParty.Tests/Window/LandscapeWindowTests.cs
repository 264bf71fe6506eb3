using System.Globalization;
using System.Text.Json;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>The window in play at a tall and at wide shapes: the in-play bar reaches both sides of the window.</summary>
public sealed class LandscapeWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-landscape-" + Guid.NewGuid().ToString("N"));

    public LandscapeWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowTheory]
    [InlineData(540, 960, 1280, 2000, false)]
    [InlineData(1280, 720, 1920, 1080, false)]
    // Full screen on a 1920 x 1080 monitor.
    [InlineData(1280, 720, 1920, 1080, true)]
    public void InPlayTheBarSpansTheWindow(int width, int height, int screenWidth, int screenHeight, bool fullScreen)
    {
        WindowEnvironment.Require();
        using var screen = OwnDisplay.Start(screenWidth, screenHeight);
        File.WriteAllText(Path.Combine(_folder, WindowSettings.FileName), JsonSerializer.Serialize(new WindowSettings(0, 0, width, height, fullScreen)));
        var shot = Path.Combine(_folder, "play.png");

        // Past the loading screen, the tutorial and the countdown, early in the first stage (before any fuse warning glows at the edges).
        var run = ProgramRunner.Run(["--autoplay", "--seed", "1", "--frames", "250", "--data-dir", _folder, "--screenshot", shot], display: screen.Name);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var picture = Picture.Load(shot);
        var (w, h) = fullScreen ? (screenWidth, screenHeight) : (width, height);
        Assert.Equal((w, h), (picture.Width, picture.Height));
        // Along the bar's top edge, above its texts and buttons: the same colour at both sides as in the middle.
        var middle = picture[w / 2, 3];
        foreach (var x in new[] { 2, w / 8, w - (w / 8), w - 3 })
        {
            Assert.True(Near(middle, picture[x, 3]), string.Create(CultureInfo.InvariantCulture, $"at x {x} the bar's edge is {picture[x, 3]:X8}, in the middle {middle:X8}"));
        }
    }

    private static bool Near(uint a, uint b)
    {
        for (var shift = 8; shift <= 24; shift += 8)
        {
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 10)
            {
                return false;
            }
        }
        return true;
    }
}
