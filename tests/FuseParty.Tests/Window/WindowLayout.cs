using System.Numerics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;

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
        // The side of the pipe that faces the camera, below its rim: the ground behind that spot is
        // plain asphalt, where its centre would stand in front of a painted stripe.
        var pipe = Shown(f.Scene, "Pipe").Transform.Position + new Vector3(0f, -0.4f, -0.6f);
        var groundY = Shown(f.Scene, "Ground").Transform.Position.Y;
        // Either side of the pipe at its own depth: open ground on the menu, clear of its buttons.
        Vector3[] ground = [new(pipe.X - 4f, groundY, pipe.Z), new(pipe.X + 4f, groundY, pipe.Z)];
        var project = (Vector3 p) => Project(p, camera, width, height);
        var arena = (Pipe: project(pipe), Ground: ground.Select(project).ToArray(), Background: Rgba(camera.Background));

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

    private static SceneObject Shown(Scene scene, string name) =>
        scene.Objects.First(o => o.Name == name && o.ActiveInHierarchy);

    private static UiPixelRect Rect(ScreenFixture f, UiButton button)
    {
        Assert.True(f.Canvas.TryGetWindowRect(button.SceneObject, out var rect));
        return rect;
    }

    /// <summary>
    /// Where a point of the scene lands in the window, through the camera at rest (the menu's slow
    /// sway moves it by a few pixels at most): raylib's perspective, near plane 0.01, far 1000.
    /// </summary>
    private static Vector2 Project(Vector3 world, SceneCamera camera, int width, int height)
    {
        var t = camera.Transform;
        var view = Matrix4x4.CreateLookAt(t.Position, t.Position + t.Forward, t.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfViewDegrees * MathF.PI / 180f, (float)width / height, 0.01f, 1000f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (1f - (clip.Y / clip.W)) * 0.5f * height);
    }

    private static uint Rgba(Vector4 c)
    {
        static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (Byte(c.X) << 24) | (Byte(c.Y) << 16) | (Byte(c.Z) << 8) | Byte(c.W);
    }
}
