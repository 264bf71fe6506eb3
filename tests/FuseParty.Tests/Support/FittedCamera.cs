using System.Numerics;
using FuseParty.Host.Rendering;

namespace FuseParty.Tests.Support;

/// <summary>
/// The scene's camera at rest, fitted to a window of a given size, as the window draws through it:
/// raylib's perspective (near plane 0.01, far 1000). Shared by the window tests, which click and sample
/// where things lie, and the headless tests of what the camera frames.
/// </summary>
internal sealed class FittedCamera
{
    private readonly Matrix4x4 _viewProjection;

    public FittedCamera(SceneCamera camera, int width, int height)
        : this(camera.Fit(width / (float)height).Place(camera.Transform.LocalToWorld), width, height)
    {
    }

    public FittedCamera(FittedView view, int width, int height)
    {
        View = view;
        Width = width;
        Height = height;
        var look = Matrix4x4.CreateLookAt(view.Eye, view.Eye + view.Forward, view.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(view.FieldOfViewDegrees * MathF.PI / 180f, width / (float)height, 0.01f, 1000f);
        _viewProjection = look * projection;
    }

    public FittedView View { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Where a point of the scene lands in the window, in pixels from the top left.</summary>
    public Vector2 Project(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * Width, (1f - (clip.Y / clip.W)) * 0.5f * Height);
    }

    /// <summary>Whether the point lies in front of the camera.</summary>
    public bool InFront(Vector3 world) => Vector3.Dot(world - View.Eye, View.Forward) > 0f;

    /// <summary>The direction from the eye through the window's pixel (x, y).</summary>
    public Vector3 Ray(float x, float y)
    {
        var tan = MathF.Tan(View.FieldOfViewDegrees * MathF.PI / 360f);
        var side = Vector3.Normalize(Vector3.Cross(View.Forward, View.Up));
        var across = ((2f * x / Width) - 1f) * tan * (Width / (float)Height);
        var upward = (1f - (2f * y / Height)) * tan;
        // Matrix4x4.CreateLookAt is right-handed: screen right is forward × up.
        return Vector3.Normalize(View.Forward + (side * across) + (View.Up * upward));
    }
}
