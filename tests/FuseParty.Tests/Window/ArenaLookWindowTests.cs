using System.Diagnostics;
using System.Numerics;
using FuseParty.Game.Core;
using FuseParty.Host.Hosting;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>
/// The arena as the window draws it in play: the ground fills the corners of a tall and of a wide
/// window (no sky past its edge), and it stays readable under each of the stage lights the fourth
/// and later stages draw from, at seven tenths of its brightness under the scene's own light or more.
/// </summary>
[Collection(SharedScreen.Name)]
public sealed class ArenaLookWindowTests : IDisposable
{
    /// <summary>A frame of seed 3 in play, a bomb in the air (the replay tests use it too).</summary>
    private const int InPlayFrame = 400;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fuseparty-arena-" + Guid.NewGuid().ToString("N"));

    public ArenaLookWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Plays the game's window inside a test host of its own: raylib keeps one window, one sound device
    /// and their threads per process, and beside the rest of the suite's in-process raylib use (the
    /// text tests' window, the sound device tests) the suite's host came down at its end.
    /// </summary>
    private static void RunAlone()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "test", typeof(ArenaLookWindowTests).Assembly.Location, "--filter", "FullyQualifiedName~" + nameof(ArenaLookWindowTests) })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment[AloneVariable] = "1";
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("the arena's look did not finish within 3 minutes in a test host of its own");
        }
        Assert.True(run.ExitCode == 0, $"in a test host of its own, exit {run.ExitCode}:\n{output.Result}\n{errors.Result}");
        Assert.Contains("Passed!", output.Result, StringComparison.Ordinal);
    }

    /// <summary>The stage lights, as the README gives them: grey-teal, grey and orange.</summary>
    private static readonly Vector4[] StageLights =
    [
        new(120 / 255f, 152 / 255f, 148 / 255f, 1f),
        new(102 / 255f, 102 / 255f, 102 / 255f, 1f),
        new(207 / 255f, 117 / 255f, 13 / 255f, 1f),
    ];

    /// <summary>Set in the test host of its own that this test runs its window in.</summary>
    private const string AloneVariable = "FUSEPARTY_ARENA_LOOK_ALONE";

    [WindowFact]
    public void TheGroundFillsTheCornersAndStaysReadableUnderEveryStageLight()
    {
        WindowEnvironment.Require();
        if (Environment.GetEnvironmentVariable(AloneVariable) != "1")
        {
            RunAlone();
            return;
        }
        var shot = Path.Combine(_folder, "shot.png");
        var output = Console.Out;
        // The bot's result lines would go to the test run's own output.
        Console.SetOut(TextWriter.Null);
        try
        {
            using var host = WindowHost.Open(new ProgramOptions
            {
                Autoplay = true,
                Uncapped = true,
                Seed = 3,
                Frames = InPlayFrame,
                ScreenshotPath = shot,
                DataDirectory = Path.Combine(_folder, "data"),
            });
            var scene = host.Scene;
            var step = (IGatedStep)host;
            while (scene.Clock.FrameCount < InPlayFrame)
            {
                step.StepFrame();
            }
            Assert.True(GameManager.Instance!.isGameplay, "the frame is not in play");
            // What is measured is the arena: no warning glow at the edges, no in-play bar or banner over the corners.
            scene.Display.ReducedMotion = true;
            scene.FindFirst<FuseParty.Host.Ui.UiCanvas>()!.SceneObject.SetActive(false);
            scene.Ads.VisibleBanner?.Hide();
            var light = StageLoader.Instance!.lights!;
            var own = light.Color;

            foreach (var (width, height) in new[] { (540, 960), (1280, 720) })
            {
                light.Color = own;
                var picture = Draw(host, shot, width, height);
                var camera = new FittedCamera(scene.FindFirst<SceneCamera>()!, width, height);
                var sky = camera.View.Eye.Y > 0 ? scene.FindFirst<SceneCamera>()!.Background : default;
                foreach (var (x, y) in new[] { (1, 1), (width - 2, 1), (1, height - 2), (width - 2, height - 2) })
                {
                    Assert.False(Near(picture[x, y], sky), $"the corner ({x}, {y}) of {width} x {height} shows the sky");
                }
                var lit = GroundBrightness(picture, camera);
                foreach (var colour in StageLights)
                {
                    light.Color = colour;
                    var under = GroundBrightness(Draw(host, shot, width, height), camera);
                    Assert.True(under >= 0.7 * lit, $"under the light {colour} the ground is {under:0.0} bright at {width} x {height}, {lit:0.0} under the scene's own");
                }
            }
        }
        finally
        {
            Console.SetOut(output);
        }
    }

    /// <summary>The frame drawn again (the game holds at its last frame) at the window's size, as saved.</summary>
    private static Picture Draw(WindowHost host, string shot, int width, int height)
    {
        if (WindowHost.ScreenSize != (width, height))
        {
            WindowHost.Resize(width, height);
            // The new size reaches the drawing, and its viewport, a few frames later.
            for (var i = 0; i < 10; i++)
            {
                host.DrawFrame();
            }
        }
        Assert.Equal((width, height), WindowHost.ScreenSize);
        host.DrawFrame();
        var picture = Picture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        return picture;
    }

    /// <summary>
    /// The mean brightness of open ground between the pipe and the ring, where neither a contestant,
    /// the pipe, a painted stripe nor a crater stands.
    /// </summary>
    private static double GroundBrightness(Picture picture, FittedCamera camera)
    {
        var total = 0.0;
        var count = 0;
        foreach (var spot in new[] { new Vector3(-3f, 0f, 1.8f), new Vector3(3f, 0f, 1.8f), new Vector3(-3f, 0f, -1.8f), new Vector3(3f, 0f, -1.8f) })
        {
            var at = camera.Project(spot);
            for (var dy = -2; dy <= 2; dy++)
            {
                for (var dx = -2; dx <= 2; dx++)
                {
                    var p = picture[(int)at.X + dx, (int)at.Y + dy];
                    total += (((p >> 24) & 0xFF) + ((p >> 16) & 0xFF) + ((p >> 8) & 0xFF)) / 3.0;
                    count++;
                }
            }
        }
        return total / count;
    }

    private static bool Near(uint pixel, Vector4 colour)
    {
        static bool Close(uint channel, float value) => Math.Abs((int)channel - (int)MathF.Round(value * 255f)) <= 6;
        return Close((pixel >> 24) & 0xFF, colour.X) && Close((pixel >> 16) & 0xFF, colour.Y) && Close((pixel >> 8) & 0xFF, colour.Z);
    }
}
