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
/// <para>
/// Opaque parts are gathered, so that a frame is a few calls rather than one a part: the still parts
/// (<see cref="MeshRenderer.Still"/>, the arena) are welded into one mesh, built again only when one of
/// them shows, hides, moves or changes colour; the moving ones (contestants, bombs, effects) into a
/// mesh sent again only when they change. Each part is placed by its own matrices in the shader (see
/// <see cref="MeshBatch"/>), so it lands on the same pixels, in the same colour, as drawn alone.
/// See-through parts still go one by one, far to near.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float MinExtent = 1e-4f;

    /// <summary>A step shorter than this is standing still, as far as a picture shows.</summary>
    private const float MinStep = 1e-3f;

    private readonly DrawCalls _draw;
    private readonly MeshLibrary _meshes;
    private readonly LitShader _shader = new();
    private readonly RlMaterial _material;
    private readonly LitShader _gatheredShader = new(gathered: true);
    private readonly RlMaterial _gatheredMaterial;
    private readonly MeshBatch _still = new();
    private readonly MeshBatch _moving = new();
    private StillPart[] _stillParts = new StillPart[64];
    private int _stillCount;
    private StillPart[] _stillBuilt = new StillPart[64];
    private int _stillBuiltCount = -1;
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
        _meshes = new MeshLibrary(weld: !draw.OneByOne);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _gatheredMaterial = Raylib.LoadMaterialDefault();
        _gatheredMaterial.Shader = _gatheredShader.Shader;
        _gatheredMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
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
        var direction = new Vector3(-0.4f, -1f, -0.3f);
        var colour = Vector3.One;
        var ambient = 0.35f;
        if (_light is not null)
        {
            var c = _light.Color;
            (direction, colour, ambient) = (_light.Direction, new Vector3(c.X, c.Y, c.Z), _light.Ambient);
        }
        _shader.SetLight(_draw, direction, colour, ambient);
        if (!_draw.OneByOne)
        {
            _gatheredShader.SetLight(_draw, direction, colour, ambient);
        }

        _draw.BeginMode3D(camera);
        _translucentCount = 0;
        _stillCount = 0;
        _moving.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            DrawTree(roots[i], Matrix4x4.Identity, 1f);
        }
        DrawGathered();
        DrawTranslucent();
        _draw.EndMode3D();
    }

    public void Dispose()
    {
        _shader.Dispose();
        _gatheredShader.Dispose();
        _meshes.Dispose();
        _still.Dispose();
        _moving.Dispose();
        // The default materials' shaders are ours and already gone; only the map arrays are left to free.
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_gatheredMaterial.Maps);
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
        // The glow rides in the alpha byte of a gathered vertex; one past what a byte holds is drawn alone.
        if (_draw.OneByOne || emission is < 0f or > 1f || float.IsNaN(emission))
        {
            DrawPrimitive(renderer, world, color, emission);
            return;
        }
        DrawnCount++;
        var look = ColorOf(color with { W = emission });
        if (renderer.Still)
        {
            if (_stillCount == _stillParts.Length)
            {
                Array.Resize(ref _stillParts, _stillParts.Length * 2);
            }
            _stillParts[_stillCount++] = new StillPart(renderer, world, look);
            return;
        }
        Place(_moving, renderer, world, look);
    }

    /// <summary>
    /// The gathered opaque parts: the still ones as welded before, unless one of them changed since
    /// (then welded again), and the moving ones as placed this frame.
    /// </summary>
    private void DrawGathered()
    {
        if (_draw.OneByOne)
        {
            return;
        }
        if (!StillAsBuilt())
        {
            _still.Clear();
            for (var i = 0; i < _stillCount; i++)
            {
                ref var part = ref _stillParts[i];
                Place(_still, part.Renderer, part.World, part.Look);
            }
            _still.Upload(_draw);
            (_stillBuilt, _stillParts) = (_stillParts, _stillBuilt);
            _stillBuiltCount = _stillCount;
        }
        for (var i = 0; i < _stillCount; i++)
        {
            // Drop the references a frame holds, so a finished stage's parts are not kept alive here.
            _stillParts[i] = default;
        }
        _still.Draw(_draw, _gatheredMaterial, _gatheredShader.Parts);
        _moving.Upload(_draw);
        _moving.Draw(_draw, _gatheredMaterial, _gatheredShader.Parts);
    }

    private bool StillAsBuilt()
    {
        if (_stillCount != _stillBuiltCount)
        {
            return false;
        }
        for (var i = 0; i < _stillCount; i++)
        {
            if (!_stillParts[i].Same(_stillBuilt[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A part's primitive placed into <paramref name="batch"/>, its size, offset and the capsule's pieces as <see cref="DrawPrimitive"/> draws them.</summary>
    private void Place(MeshBatch batch, MeshRenderer renderer, in Matrix4x4 world, Color look)
    {
        Span<Piece> pieces = stackalloc Piece[3];
        var count = Pieces(renderer, world, pieces);
        for (var i = 0; i < count; i++)
        {
            batch.Add(_meshes.UnitFor(pieces[i].Mesh), pieces[i].Transform, look);
        }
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
        Span<Piece> pieces = stackalloc Piece[3];
        var count = Pieces(renderer, world, pieces);
        for (var i = 0; i < count; i++)
        {
            Submit(_meshes.For(pieces[i].Mesh), pieces[i].Transform);
        }
    }

    /// <summary>The unit meshes a part is drawn with and where each goes: one, or a capsule's three.</summary>
    private static int Pieces(MeshRenderer renderer, in Matrix4x4 world, Span<Piece> pieces)
    {
        var size = renderer.Size;
        var offset = Matrix4x4.CreateTranslation(renderer.Offset);
        switch (renderer.Mesh)
        {
            case MeshPrimitive.Capsule:
                return Capsule(size, offset * world, pieces);
            case MeshPrimitive.Cylinder:
                pieces[0] = new Piece(MeshPrimitive.Cylinder, MeshLibrary.CylinderCentre * Scale(size) * offset * world);
                return 1;
            case MeshPrimitive.Plane:
                // A plane has no height; a zero there would make the normal matrix singular.
                pieces[0] = new Piece(MeshPrimitive.Plane, Scale(new Vector3(size.X, 1f, size.Z)) * offset * world);
                return 1;
            case MeshPrimitive.Box:
                pieces[0] = new Piece(MeshPrimitive.Box, Scale(size) * offset * world);
                return 1;
            default:
                pieces[0] = new Piece(MeshPrimitive.Sphere, Scale(size) * offset * world);
                return 1;
        }
    }

    /// <summary>A capsule is a cylinder with a half sphere at each end; its size is the whole capsule's.</summary>
    private static int Capsule(Vector3 size, in Matrix4x4 placed, Span<Piece> pieces)
    {
        var radius = (MathF.Abs(size.X) + MathF.Abs(size.Z)) * 0.25f;
        var shaft = MathF.Max(MathF.Abs(size.Y) - (2f * radius), 0f);
        var cap = Scale(new Vector3(size.X, 2f * radius, size.Z));
        var count = 0;
        if (shaft > MinExtent)
        {
            pieces[count++] = new Piece(MeshPrimitive.Cylinder, MeshLibrary.CylinderCentre * Scale(new Vector3(size.X, shaft, size.Z)) * placed);
        }
        pieces[count++] = new Piece(MeshPrimitive.Sphere, cap * Matrix4x4.CreateTranslation(0f, shaft * 0.5f, 0f) * placed);
        pieces[count++] = new Piece(MeshPrimitive.Sphere, cap * Matrix4x4.CreateTranslation(0f, -shaft * 0.5f, 0f) * placed);
        return count;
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

    private readonly struct Piece(MeshPrimitive mesh, Matrix4x4 transform)
    {
        public readonly MeshPrimitive Mesh = mesh;
        public readonly Matrix4x4 Transform = transform;
    }

    /// <summary>A still part as a frame found it: what it is, where, and in what colour and glow.</summary>
    private readonly struct StillPart(MeshRenderer renderer, Matrix4x4 world, Color look)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Matrix4x4 World = world;
        public readonly Vector3 Size = renderer.Size;
        public readonly Vector3 Offset = renderer.Offset;
        public readonly MeshPrimitive Mesh = renderer.Mesh;
        public readonly Color Look = look;

        public bool Same(in StillPart other) =>
            ReferenceEquals(Renderer, other.Renderer) && World == other.World && Size == other.Size && Offset == other.Offset
            && Mesh == other.Mesh && Look.R == other.Look.R && Look.G == other.Look.G && Look.B == other.Look.B && Look.A == other.Look.A;
    }

    private struct TranslucentDraw(MeshRenderer renderer, Matrix4x4 world, Vector4 color, float emission, float distanceSquared)
    {
        public MeshRenderer Renderer = renderer;
        public Matrix4x4 World = world;
        public Vector4 Color = color;
        public float Emission = emission;
        public float DistanceSquared = distanceSquared;
    }
}
