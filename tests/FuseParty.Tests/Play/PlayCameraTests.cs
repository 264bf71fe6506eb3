using System.Numerics;
using FuseParty.Game.Core;
using FuseParty.Host.Animation;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using FuseParty.Rendering;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Play;

/// <summary>
/// The play camera fits the window's shape: the ring of twelve places and the tunnel pipe stay in
/// view clear of the in-play bar and the banner, the ground reaches every corner, a contestant on a
/// landscape monitor is drawn no smaller than in the tall window the game first had, and the camera's
/// shake and sway move the fitted view as they moved the plain one.
/// </summary>
public sealed class PlayCameraTests
{
    /// <summary>The share of the window's height at the top and at the bottom that the bar and the banner may cover.</summary>
    private const float BarShare = 0.1f;

    /// <summary>From a window thinner than a phone's through 9:16, 3:4, 1:1 and 16:9 to 21:9.</summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 360, 1400 },
        { 540, 960 },
        { 720, 960 },
        { 960, 960 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2520, 1080 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryPlaceAndThePipeAreInViewClearOfTheBarAndTheBanner(int width, int height)
    {
        using var f = InPlay();
        var camera = new FittedCamera(Camera(f), width, height);
        var contestant = f.Stage.usedPlayer[0];

        for (var place = 0; place < StageLoader.MAX_PLAYER; place++)
        {
            contestant.Transform.Position = SpawnRing.Position(place);
            contestant.Transform.Rotation = Transform.Yaw(SpawnRing.AngleDegrees(place));
            AssertClear(camera, Corners(contestant), $"the contestant at place {place}");
        }
        AssertClear(camera, Corners(f.Stage.tunnel!), "the tunnel pipe");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheGroundReachesEveryCornerOfTheView(int width, int height)
    {
        using var f = InPlay();
        var camera = new FittedCamera(Camera(f), width, height);
        var ground = Shown(f.Scene, "Ground");
        var half = ground.GetComponent<MeshRenderer>()!.Size * 0.5f;
        var centre = ground.Transform.Position;

        foreach (var (x, y) in new[] { (0f, 0f), (width, 0f), (0f, height), (width, (float)height) })
        {
            var ray = camera.Ray(x, y);
            Assert.True(ray.Y < 0f, $"the corner ({x}, {y}) looks up at the sky: {ray}");
            var hit = camera.View.Eye + (ray * ((centre.Y - camera.View.Eye.Y) / ray.Y));
            Assert.True(
                MathF.Abs(hit.X - centre.X) < half.X && MathF.Abs(hit.Z - centre.Z) < half.Z,
                $"the corner ({x}, {y}) meets the ground's plane at {hit}, past its edge ({half.X} by {half.Z} from {centre})");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void AContestantIsAtLeastAsTallAsInTheTallWindowThePortraitCameraDrew(int width, int height)
    {
        using var f = InPlay();
        var sceneCamera = Camera(f);
        // The camera the game had before it was fitted: 60 degrees high, in its own place, at 540 x 960.
        var portrait = new FittedCamera(CameraFit.None(60f).Place(sceneCamera.Transform.LocalToWorld), 540, 960);
        var fitted = new FittedCamera(sceneCamera, width, height);

        foreach (var contestant in f.Stage.usedPlayer)
        {
            var corners = Corners(contestant);
            var before = PixelHeight(portrait, corners);
            var now = PixelHeight(fitted, corners);
            Assert.True(now >= before, $"{contestant.Name} is {now:0.#} px tall at {width} x {height}, {before:0.#} px in the tall window");
        }
    }

    [Theory]
    // The blast's shake and the menu's sway move the view, part of the way into their clips; standing still keeps it.
    [InlineData("Shake", 2, true)]
    [InlineData("Idle", 20, true)]
    [InlineData("NoMotion", 20, false)]
    public void TheCamerasMotionsMoveTheFittedViewAsTheyMovedThePlainOne(string state, int frames, bool moves)
    {
        using var f = InPlay();
        var sceneCamera = Camera(f);
        var animator = sceneCamera.SceneObject.GetComponent<Animator>()!;
        var rest = sceneCamera.Transform.LocalToWorld;
        var fit = sceneCamera.Fit(16f / 9f);
        var still = fit.Place(rest);

        animator.Play(state);
        for (var i = 0; i < frames; i++)
        {
            f.Host.StepFrame();
        }
        var posed = DrawnPlacement.World(sceneCamera.SceneObject, 1f, float.PositiveInfinity);
        var drawn = sceneCamera.Fit(16f / 9f).Place(posed);

        var offset = posed.Translation - rest.Translation;
        Assert.Equal(moves, offset.Length() > 1e-3f);
        // The fit is the same as at rest: the motion is laid over it, neither zoomed nor stepped back any further.
        Assert.Equal(fit, sceneCamera.Fit(16f / 9f));
        Assert.True(Vector3.Distance(drawn.Eye - still.Eye, offset) < 1e-4f, $"the fitted eye moved {drawn.Eye - still.Eye}, the camera {offset}");
        Assert.True(fit.FieldOfViewDegrees < 60f, "a wide window zooms in");
    }

    private static ScreenFixture InPlay()
    {
        var f = new ScreenFixture(seed: 1);
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        return f;
    }

    private static SceneCamera Camera(ScreenFixture f) => f.Scene.FindFirst<SceneCamera>()!;

    private static SceneObject Shown(Scene scene, string name) =>
        scene.Objects.First(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>The corners of every shown shape under <paramref name="root"/>, in the world.</summary>
    internal static List<Vector3> Corners(SceneObject root)
    {
        var corners = new List<Vector3>();
        AddCorners(root, corners);
        Assert.NotEmpty(corners);
        return corners;
    }

    private static void AddCorners(SceneObject obj, List<Vector3> corners)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var world = obj.Transform.LocalToWorld;
        foreach (var component in obj.Components)
        {
            if (component is not MeshRenderer renderer)
            {
                continue;
            }
            var half = renderer.Size * 0.5f;
            for (var c = 0; c < 8; c++)
            {
                var local = renderer.Offset + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                corners.Add(Vector3.Transform(local, world));
            }
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            AddCorners(obj.Transform.GetChild(i).SceneObject, corners);
        }
    }

    private static void AssertClear(FittedCamera camera, List<Vector3> corners, string what)
    {
        foreach (var corner in corners)
        {
            Assert.True(camera.InFront(corner), $"{what} is behind the camera at {camera.Width} x {camera.Height}");
            var at = camera.Project(corner);
            Assert.True(
                at.X >= 0f && at.X <= camera.Width && at.Y >= camera.Height * BarShare && at.Y <= camera.Height * (1f - BarShare),
                $"{what} reaches ({at.X:0}, {at.Y:0}) in a {camera.Width} x {camera.Height} window, under its edges or bars");
        }
    }

    private static float PixelHeight(FittedCamera camera, List<Vector3> corners)
    {
        var top = float.MaxValue;
        var bottom = float.MinValue;
        foreach (var corner in corners)
        {
            var y = camera.Project(corner).Y;
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y);
        }
        return bottom - top;
    }
}
