using FuseParty.Rendering;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>
/// The fuse's warning glow has a look of its own, so that an orange stage light cannot pass for it:
/// its outer rim is a dashed warning tape, dark dashes with the glow showing between them, on every edge.
/// </summary>
public sealed class WarningTapeTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EveryEdgeOfTheGlowIsDashedInADarkTape(int width, int height)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        f.Game.VibrateCon!.Vib(300, f.Stage.usedPlayer[0].GetComponentInChildren<FuseParty.Game.Actors.Character>());
        var frame = new WrittenFrame(width, height);

        new VibrationPulse(f.Scene).Draw(frame.Painter);

        var calls = frame.Calls;
        var band = calls.First(c => c.Kind == DrawKind.RectangleGradientV && c.R.Y == 0f);
        var dashes = frame.FilledRectangles();
        var top = dashes.Where(c => c.R.Y == 0f && c.R.Z > c.R.W).OrderBy(c => c.R.X).ToArray();
        var bottom = dashes.Where(c => c.R.Y + c.R.W == height && c.R.Z > c.R.W).ToArray();
        var left = dashes.Where(c => c.R.X == 0f && c.R.W > c.R.Z).OrderBy(c => c.R.Y).ToArray();
        var right = dashes.Where(c => c.R.X + c.R.Z == width && c.R.W > c.R.Z).ToArray();
        Assert.All(new[] { top, bottom, left, right }, edge => Assert.True(edge.Length >= 10, $"an edge has {edge.Length} dashes"));
        // Dashed, not a line: about half of the edge is tape, with the glow between the dashes.
        Assert.InRange(top.Sum(c => c.R.Z), width * 0.4f, width * 0.6f);
        Assert.InRange(left.Sum(c => c.R.W), height * 0.4f, height * 0.6f);
        for (var i = 1; i < top.Length; i++)
        {
            Assert.True(top[i].R.X > top[i - 1].R.X + top[i - 1].R.Z, "two dashes of the top edge touch");
        }
        // On the glow's rim, inside its band, and dark against it.
        Assert.All(dashes, d => Assert.True(MathF.Min(d.R.Z, d.R.W) <= band.R.W, "a dash is deeper than the glow's band"));
        var glow = band.A;
        Assert.All(dashes, d =>
        {
            Assert.True(d.A.A > 0, "the tape is invisible");
            Assert.True(Math.Max(d.A.R, Math.Max(d.A.G, d.A.B)) < glow.R / 4, $"the tape ({d.A.R}, {d.A.G}, {d.A.B}) is not dark against the glow ({glow.R}, {glow.G}, {glow.B})");
        });
    }
}
