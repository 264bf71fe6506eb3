using System.Globalization;
using FuseParty.Rendering;
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>
/// The window gathers what it draws: the arena welded into one mesh, the moving parts placed into
/// another every frame, a star as one fan. A player must not see it: the same frame drawn one call a
/// piece, as the window drew before, is the same picture at a tall, a 720p and a full-HD window. Each
/// game runs in a process of its own (raylib holds one window per process) on a screen of its own,
/// wide enough for full HD.
/// </summary>
public sealed class GatheredDrawWindowTests : IDisposable
{
    /// <summary>A frame of seed 3 in play, a bomb in the air (the replay and arena tests use it too).</summary>
    private const int InPlayFrame = 400;

    /// <summary>Per colour channel, as the replay check allows.</summary>
    private const int ChannelTolerance = 3;

    /// <summary>
    /// Pixels past the tolerance, as a share. A part placed on the CPU rounds its corners a hair apart
    /// from the GPU's rounding, which can tip a pixel whose centre lies on an edge to the other side,
    /// and where two surfaces meet (a bin on the ground, an arm in a torso) the depth buffer decides
    /// between equal depths by that hair. Such pixels are lines a pixel thin along edges (about a
    /// thousandth of a full-HD frame); a missing, misplaced or wrongly lit part is a patch.
    /// </summary>
    private const double StrayShare = 0.003;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-gathered-" + Guid.NewGuid().ToString("N"));

    public GatheredDrawWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowTheory]
    // The lit arena, the contestants, a bomb in the air, the in-play bar and the banner's star.
    [InlineData(540, 960, InPlayFrame)]
    [InlineData(1280, 720, InPlayFrame)]
    [InlineData(1920, 1080, InPlayFrame)]
    // The main menu over the arena.
    [InlineData(540, 960, 100)]
    // The second stage: its arena built again after the first's result screen.
    [InlineData(540, 960, 700)]
    public void TheGatheredFrameIsThePictureDrawnOneCallAPiece(int width, int height, int frame)
    {
        WindowEnvironment.Require();
        Assert.True(OwnDisplay.Missing() is null, OwnDisplay.Missing());
        using var screen = OwnDisplay.Start(1920, 1200);
        var gathered = Shot(screen, width, height, frame, oneByOne: false);
        var oneByOne = Shot(screen, width, height, frame, oneByOne: true);

        Assert.Equal((width, height), (gathered.Width, gathered.Height));
        Assert.Equal((width, height), (oneByOne.Width, oneByOne.Height));
        // A blank or one-colour frame would match and prove nothing.
        Assert.True(gathered.DistinctColors() > 200, $"the frame has only {gathered.DistinctColors()} colours");
        var differs = new bool[width, height];
        var stray = 0;
        var worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var difference = ChannelDifference(gathered[x, y], oneByOne[x, y]);
                worst = Math.Max(worst, difference);
                differs[x, y] = difference > ChannelTolerance;
                stray += differs[x, y] ? 1 : 0;
            }
        }
        var patches = new List<string>();
        for (var y = 1; y < height - 1; y++)
        {
            for (var x = 1; x < width - 1; x++)
            {
                if (AllDiffer(differs, x, y))
                {
                    patches.Add(string.Create(CultureInfo.InvariantCulture, $"({x}, {y})"));
                }
            }
        }
        Assert.True(
            patches.Count == 0,
            $"{patches.Count} patches of 3 x 3 pixels differ by more than {ChannelTolerance}, centred at {string.Join(" ", patches.Take(10))}");
        Assert.True(
            stray <= gathered.Pixels.Length * StrayShare,
            $"{stray} of {gathered.Pixels.Length} pixels differ by more than {ChannelTolerance} (at most {worst})");
    }

    /// <summary>Whether the pixel at (x, y) and all eight round it differ: a patch, not an edge moved by a pixel.</summary>
    private static bool AllDiffer(bool[,] differs, int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (!differs[x + dx, y + dy])
                {
                    return false;
                }
            }
        }
        return true;
    }

    private Picture Shot(OwnDisplay screen, int width, int height, int frame, bool oneByOne)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}-{frame}-{(oneByOne ? "one-by-one" : "gathered")}");
        var data = Path.Combine(_folder, name);
        Directory.CreateDirectory(data);
        // The window opens at the size its settings file keeps.
        File.WriteAllText(Path.Combine(data, WindowSettings.FileName), string.Create(CultureInfo.InvariantCulture, $"{{\"X\":0,\"Y\":0,\"Width\":{width},\"Height\":{height},\"FullScreen\":false}}"));
        var shot = Path.Combine(_folder, name + ".png");
        var info = ProgramRunner.StartInfo(["--autoplay", "--seed", "3", "--frames", frame.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--screenshot", shot], screen.Name);
        if (oneByOne)
        {
            info.Environment[DrawCalls.OneByOneVariable] = "1";
        }
        using var runner = ProgramRunner.Start(info);
        var run = runner.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        return Picture.Load(shot);
    }

    private static int ChannelDifference(uint a, uint b)
    {
        var most = 0;
        for (var shift = 8; shift < 32; shift += 8)
        {
            most = Math.Max(most, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
        }
        return most;
    }
}
