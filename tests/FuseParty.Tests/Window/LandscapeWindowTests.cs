using System.Globalization;
using System.Numerics;
using System.Text.Json;
using FuseParty.Game.Content;
using FuseParty.Tests.Support;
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
        // The bar is see-through, and the scene behind it differs from the middle to the sides: so at each
        // point across the window, just inside the bar's foot must be the scene just below it with the bar's
        // colour laid over it. Where the bar stopped short of a side, the two would be the bare scene alike.
        var foot = (int)MathF.Round(h * (w > h ? 150f / 1080f : 190f / 1920f));
        var bar = UiLook.TopBar.GetLayer(0).Fill;
        foreach (var x in new[] { 2, w / 8, w / 2, w - (w / 8), w - 3 })
        {
            var inside = picture[x, foot - 4];
            var below = picture[x, foot + 4];
            Assert.True(
                Blended(inside, below, bar),
                string.Create(CultureInfo.InvariantCulture, $"at x {x} the bar's foot is {inside:X8}, the scene below it {below:X8}"));
        }
    }

    private static bool Blended(uint inside, uint scene, Vector4 bar)
    {
        ReadOnlySpan<float> over = [bar.X, bar.Y, bar.Z];
        for (var c = 0; c < 3; c++)
        {
            var shift = 24 - (c * 8);
            var seen = (int)((inside >> shift) & 0xFF);
            var behind = (int)((scene >> shift) & 0xFF);
            var expected = (behind * (1f - bar.W)) + (over[c] * 255f * bar.W);
            if (MathF.Abs(seen - expected) > 12f)
            {
                return false;
            }
        }
        // An unchanged pixel shows no bar at all, whatever the sum above says.
        return inside != scene;
    }
}
