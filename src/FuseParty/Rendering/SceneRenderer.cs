using System.Numerics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace FuseParty.Rendering;

/// <summary>
/// Draws the scene's 3D part through its camera: every shown mesh renderer, placed by its object's
/// transform with the animator poses of the object and its ancestors on top. Opaque surfaces first,
/// then see-through ones from far to near. Moving objects, the camera and animator poses are drawn
/// between the last two game frames by the blend the window passes. Nothing here allocates once the
/// queues have grown.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float MinExtent = 1e-4f;

    /// <summary>A step shorter than this is standing still, as far as a picture shows.</summary>
    private const float MinStep = 1e-3f;

    private readonly DrawCalls _draw;
    private readonly MeshLibrary _meshes = new();
    private readonly LitShader _shader = new();
    private readonly RlMaterial _material;
    // A cached delegate: Array.Sort with an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<TranslucentDraw> FarthestFirst = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private TranslucentDraw[] _translucent = new TranslucentDraw[64];
    private int _translucentCount;
    private SceneCamera? _camera;
    private SceneLight? _light;
    private Vector3 _eye;
    private float _blend = 1f;
    private float _teleport = float.PositiveInfinity;

    public SceneRenderer(DrawCalls draw)
    {
        _draw = draw;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>The view the last frame was drawn with, for layers that place things over the 3D scene.</summary>
    public Camera3D LastCamera { get; private set; }

    /// <summary>False when the last frame had no camera to draw through.</summary>
    public bool HasCamera => _camera is not null;

    /// <summary>Objects drawn in the last frame, for the development report.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Whether to watch for <see cref="DrewBetweenSteps"/> (the development report asks; it costs a little per object).</summary>
    public bool WatchMotion { get; set; }

    /// <summary>
    /// With <see cref="WatchMotion"/>: the last frame drew a moving object part of the way along its
    /// last step, neither where the previous game frame left it nor where the current one has it.
    /// A window that draws every frame at the last step, blending nothing, never does.
    /// </summary>
    public bool DrewBetweenSteps { get; private set; }

    /// <summary>
    /// Draws the scene <paramref name="blend"/> of the way from the previous game frame to the current
    /// one, for a window whose width over height is <paramref name="aspect"/>.
    /// </summary>
    public void Draw(Scene scene, float blend, float aspect)
    {
        _blend = blend;
        _teleport = scene.TeleportDistance;
        _camera = Pick(scene, _camera);
        _light = Pick(scene, _light);
        _draw.ClearBackground(ColorOf(_camera?.Background ?? new Vector4(0.1f, 0.1f, 0.12f, 1f)));
        DrawnCount = 0;
        DrewBetweenSteps = false;
        if (_camera is null)
        {
            return;
        }

        // The fit is worked out from the camera at rest and laid over its posed view, shake and sway included.
        var view = _camera.Fit(aspect).Place(PosedWorld(_camera.SceneObject));
        _eye = view.Eye;
        var camera = new Camera3D(_eye, _eye + view.Forward, view.Up, view.FieldOfViewDegrees, CameraProjection.Perspective);
        LastCamera = camera;

        if (_draw.Recording)
        {
            _shader.ForgetUploads();
        }
        if (_light is not null)
        {
            var c = _light.Color;
            _shader.SetLight(_draw, _light.Direction, new Vector3(c.X, c.Y, c.Z), _light.Ambient);
        }
        else
        {
            _shader.SetLight(_draw, new Vector3(-0.4f, -1f, -0.3f), Vector3.One, 0.35f);
        }

        _draw.BeginMode3D(camera);
        _translucentCount = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            DrawTree(roots[i], Matrix4x4.Identity, 1f);
        }
        DrawTranslucent();
        _draw.EndMode3D();
    }

    public void Dispose()
    {
        _shader.Dispose();
        _meshes.Dispose();
        // The default material's shader is ours and already gone; only the map array is left to free.
        Raylib.MemFree(_material.Maps);
    }

    private Matrix4x4 PosedLocal(SceneObject obj, ref float alpha) => DrawnPlacement.Local(obj, _blend, _teleport, ref alpha);

    private Matrix4x4 PosedWorld(SceneObject obj) => DrawnPlacement.World(obj, _blend, _teleport);

    /// <summary>
    /// Whether the drawn placement <paramref name="local"/> puts the object on its last step, from its
    /// place at the previous game frame to its place at the current one, clear of both ends. A pose
    /// that moves it off that line (a hop, a sway) is not counted: only the blend of the step is.
    /// </summary>
    private bool PlacedBetweenSteps(SceneObject obj, in Matrix4x4 local)
    {
        var from = obj.Transform.BlendedLocal(0f, _teleport).Position;
        var to = obj.Transform.BlendedLocal(1f, _teleport).Position;
        var step = Vector3.Distance(from, to);
        if (step < MinStep)
        {
            return false;
        }
        var drawn = local.Translation;
        var fromStart = Vector3.Distance(drawn, from);
        var toEnd = Vector3.Distance(drawn, to);
        return fromStart > step * 0.02f && toEnd > step * 0.02f && fromStart + toEnd < step * 1.01f;
    }

    private static T? Pick<T>(Scene scene, T? cached) where T : Component
    {
        if (cached is not null && !cached.IsDestroyed && cached.SceneObject.ActiveInHierarchy)
        {
            return cached;
        }
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }
            var found = obj.GetComponent<T>();
            if (found is not null && !found.IsDestroyed)
            {
                return found;
            }
        }
        return null;
    }

    private void DrawTree(SceneObject obj, in Matrix4x4 parentWorld, float parentAlpha)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }
        var alpha = parentAlpha;
        var local = PosedLocal(obj, ref alpha);
        if (WatchMotion && !DrewBetweenSteps)
        {
            DrewBetweenSteps = PlacedBetweenSteps(obj, local);
        }
        var world = local * parentWorld;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer renderer && !renderer.IsDestroyed)
            {
                DrawRenderer(renderer, world, alpha);
            }
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            DrawTree(transform.GetChild(i).SceneObject, world, alpha);
        }
    }

    private void DrawRenderer(MeshRenderer renderer, in Matrix4x4 world, float alpha)
    {
        var material = renderer.Material;
        var color = material?.Color ?? new Vector4(0.8f, 0.8f, 0.8f, 1f);
        color.W *= alpha;
        if (color.W <= 0.002f)
        {
            return;
        }
        var emission = material?.Emission ?? 0f;
        if (color.W < 1f)
        {
            if (_translucentCount == _translucent.Length)
            {
                Array.Resize(ref _translucent, _translucent.Length * 2);
            }
            var centre = Vector3.Transform(renderer.Offset, world);
            _translucent[_translucentCount++] = new TranslucentDraw(renderer, world, color, emission, Vector3.DistanceSquared(centre, _eye));
            return;
        }
        DrawPrimitive(renderer, world, color, emission);
    }

    private void DrawTranslucent()
    {
        if (_translucentCount == 0)
        {
            return;
        }
        _translucent.AsSpan(0, _translucentCount).Sort(FarthestFirst);
        // See-through surfaces test against the opaque depth but do not hide each other.
        _draw.FlushBatch();
        _draw.DepthMask(false);
        for (var i = 0; i < _translucentCount; i++)
        {
            ref var draw = ref _translucent[i];
            DrawPrimitive(draw.Renderer, draw.World, draw.Color, draw.Emission);
            draw = default;
        }
        _draw.DepthMask(true);
        _translucentCount = 0;
    }

    private void DrawPrimitive(MeshRenderer renderer, in Matrix4x4 world, Vector4 color, float emission)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ColorOf(color);
        _shader.SetEmission(_draw, emission);
        DrawnCount++;
        var size = renderer.Size;
        var offset = Matrix4x4.CreateTranslation(renderer.Offset);
        switch (renderer.Mesh)
        {
            case MeshPrimitive.Capsule:
                DrawCapsule(size, offset * world);
                break;
            case MeshPrimitive.Cylinder:
                Submit(_meshes.Cylinder, MeshLibrary.CylinderCentre * Scale(size) * offset * world);
                break;
            case MeshPrimitive.Plane:
                // A plane has no height; a zero there would make the normal matrix singular.
                Submit(_meshes.Plane, Scale(new Vector3(size.X, 1f, size.Z)) * offset * world);
                break;
            default:
                Submit(_meshes.For(renderer.Mesh), Scale(size) * offset * world);
                break;
        }
    }

    /// <summary>A capsule is a cylinder with a half sphere at each end; its size is the whole capsule's.</summary>
    private void DrawCapsule(Vector3 size, in Matrix4x4 placed)
    {
        var radius = (MathF.Abs(size.X) + MathF.Abs(size.Z)) * 0.25f;
        var shaft = MathF.Max(MathF.Abs(size.Y) - (2f * radius), 0f);
        var cap = Scale(new Vector3(size.X, 2f * radius, size.Z));
        if (shaft > MinExtent)
        {
            Submit(_meshes.Cylinder, MeshLibrary.CylinderCentre * Scale(new Vector3(size.X, shaft, size.Z)) * placed);
        }
        Submit(_meshes.Sphere, cap * Matrix4x4.CreateTranslation(0f, shaft * 0.5f, 0f) * placed);
        Submit(_meshes.Sphere, cap * Matrix4x4.CreateTranslation(0f, -shaft * 0.5f, 0f) * placed);
    }

    private void Submit(Mesh mesh, in Matrix4x4 transform) =>
        // raylib multiplies column vectors; System.Numerics rows, so its matrices go in transposed.
        _draw.Mesh(mesh, _material, Matrix4x4.Transpose(transform));

    private static Matrix4x4 Scale(Vector3 size) => Matrix4x4.CreateScale(NonZero(size.X), NonZero(size.Y), NonZero(size.Z));

    private static float NonZero(float v) => MathF.Abs(v) < MinExtent ? (v < 0 ? -MinExtent : MinExtent) : v;

    internal static Color ColorOf(Vector4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.X * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Y * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.Z * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.W * 255f), 0, 255));

    private struct TranslucentDraw(MeshRenderer renderer, Matrix4x4 world, Vector4 color, float emission, float distanceSquared)
    {
        public MeshRenderer Renderer = renderer;
        public Matrix4x4 World = world;
        public Vector4 Color = color;
        public float Emission = emission;
        public float DistanceSquared = distanceSquared;
    }
}
