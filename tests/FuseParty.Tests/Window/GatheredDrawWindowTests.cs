using System.Globalization;
using FuseParty.Rendering;
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>
/// The window gathers what it draws: the arena welded into one mesh, the moving parts into another
/// every frame, a star as one fan. A player must not see it: the same frame drawn one call a piece,
/// as the window drew before, is the same picture at a tall, a 720p and a full-HD window, every
/// pixel within 3 per channel, edges and the seams where two surfaces meet included. Each
/// game runs in a process of its own (raylib holds one window per process) on a screen of its own,
/// wide enough for full HD.
/// </summary>
public sealed class GatheredDrawWindowTests : IDisposable
{
    /// <summary>A frame of seed 3 in play, a bomb in the air (the replay and arena tests use it too).</summary>
    private const int InPlayFrame = 400;

    /// <summary>Per colour channel, as the replay check allows.</summary>
    private const int ChannelTolerance = 3;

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
        var differing = 0;
        var worst = 0;
        var first = new List<string>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var difference = ChannelDifference(gathered[x, y], oneByOne[x, y]);
                worst = Math.Max(worst, difference);
                if (difference <= ChannelTolerance)
                {
                    continue;
                }
                differing++;
                if (first.Count < 10)
                {
                    first.Add(string.Create(CultureInfo.InvariantCulture, $"({x}, {y})"));
                }
            }
        }
        Assert.True(
            differing == 0,
            $"{differing} of {gathered.Pixels.Length} pixels differ by more than {ChannelTolerance} (at most {worst}), first at {string.Join(" ", first)}");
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
