using System.Numerics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// Where things lie in a window of a given size: the buttons the walk presses, and the tunnel pipe
/// and the ground as the camera sees them. Worked out by the same game run headless with its
/// canvas at that size, so clicks and samples follow the window wherever the screen shrank it.
/// </summary>
internal sealed record WindowLayout(
    UiPixelRect Start,
    UiPixelRect Quit,
    UiPixelRect Yes,
    UiPixelRect No,
    UiPixelRect Pause,
    UiPixelRect Resume,
    UiPixelRect PauseMainMenu,
    Vector2 FreeSpot,
    Vector2 Pipe,
    Vector2[] Ground,
    uint Background)
{
    public static WindowLayout For(int width, int height, int seed)
    {
        using var f = new ScreenFixture(seed: seed);
        f.Canvas.WindowSize = new Vector2(width, height);
        f.RunToMenu();
        var camera = f.Scene.FindFirst<SceneCamera>()!;
        var project = (Vector3 p) => Project(p, camera, width, height);
        var buttons = ShownButtons(f);
        bool Clear(Vector2 at) => !buttons.Any(r => new UiPixelRect(r.X - 6, r.Y - 6, r.Width + 12, r.Height + 12).Contains(at));
        var pipeAt = Shown(f.Scene, "Pipe").Transform.Position;
        var groundY = Shown(f.Scene, "Ground").Transform.Position.Y;
        // The pipe's dark hole on top, or its side facing the camera below the rim; both have plain
        // asphalt behind them, where the pipe's centre would stand in front of a painted stripe.
        Vector3[] onPipe = [pipeAt + new Vector3(0f, 1.1f, 0f), pipeAt + new Vector3(0f, -0.4f, -0.6f)];
        var pipe = onPipe.Select(project).FirstOrDefault(Clear, new Vector2(-1f));
        Assert.True(pipe.X >= 0f, "every spot of the tunnel pipe lies under a menu button");
        // Open ground either side of the pipe, at its depth and nearer the camera, clear of the menu's buttons.
        var ground = new[] { 0f, -2f, 2f, -4f }
            .SelectMany(dz => new[] { new Vector3(pipeAt.X - 4f, groundY, pipeAt.Z + dz), new Vector3(pipeAt.X + 4f, groundY, pipeAt.Z + dz) })
            .Select(project)
            .Where(Clear)
            .Take(2)
            .ToArray();
        Assert.True(ground.Length == 2, "the menu's buttons cover every ground spot tried");
        var arena = (Pipe: pipe, Ground: ground, Background: Rgba(camera.Background));

        var start = Rect(f, f.Menu.start!);
        var quit = Rect(f, f.Menu.quit!);
        f.Press(f.Menu.quit!);
        var yes = Rect(f, f.Leave.yes!);
        var no = Rect(f, f.Leave.no!);
        f.Press(f.Leave.no!);
        f.StartFromMenu();
        f.TapThroughCountdown();
        var pause = Rect(f, f.Ui.uiGame!.pause!);
        f.Press(f.Ui.uiGame.pause!);
        var resume = Rect(f, f.Ui.uiPause!.resume!);
        var mainMenu = Rect(f, f.Ui.uiPause.mainMenu!);
        var spot = new Vector2(width * 0.5f, height * 0.62f);
        return new WindowLayout(start, quit, yes, no, pause, resume, mainMenu, spot, arena.Pipe, arena.Ground, arena.Background);
    }

    /// <summary>Where every button shown on the menu lies: samples of the arena keep clear of them.</summary>
    private static List<UiPixelRect> ShownButtons(ScreenFixture f)
    {
        var rects = new List<UiPixelRect>();
        foreach (var obj in f.Scene.Objects)
        {
            if (obj.ActiveInHierarchy && obj.GetComponent<UiButton>() is not null && f.Canvas.TryGetWindowRect(obj, out var rect))
            {
                rects.Add(rect);
            }
        }
        return rects;
    }

    private static SceneObject Shown(Scene scene, string name) =>
        scene.Objects.First(o => o.Name == name && o.ActiveInHierarchy);

    private static UiPixelRect Rect(ScreenFixture f, UiButton button)
    {
        Assert.True(f.Canvas.TryGetWindowRect(button.SceneObject, out var rect));
        return rect;
    }

    /// <summary>
    /// Where a point of the scene lands in the window, through the camera at rest (the menu's slow
    /// sway moves it by a few pixels at most), fitted to the window's shape as the window fits it.
    /// </summary>
    private static Vector2 Project(Vector3 world, SceneCamera camera, int width, int height) =>
        new FittedCamera(camera, width, height).Project(world);

    private static uint Rgba(Vector4 c)
    {
        static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (Byte(c.X) << 24) | (Byte(c.Y) << 16) | (Byte(c.Z) << 8) | Byte(c.W);
    }
}
