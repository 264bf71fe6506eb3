using System.Numerics;
using System.Runtime.InteropServices;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// Draws every shown <see cref="WorldGauge"/> over the 3D scene, projected through the camera the
/// scene was just drawn with, at a size tied to the window's height (never below the gauge's own
/// minimum in pixels). The gauges go over the contestants, so a bomb behind its holder still shows.
/// </summary>
internal sealed class WorldGaugeLayer : IScreenLayer
{
    private readonly Scene _scene;
    private readonly SceneRenderer _renderer;
    private readonly List<WorldGauge> _gauges = new();
    private int _objectsSeen = -1;

    public WorldGaugeLayer(Scene scene, SceneRenderer renderer)
    {
        _scene = scene;
        _renderer = renderer;
        // The first gauge shows in the middle of play; the runtime binds a native call on its first
        // use, allocating as it does, so it is bound now.
        Marshal.Prelink(typeof(Raylib).GetMethod(nameof(Raylib.DrawRing))!);
    }

    public void Draw(ScreenPainter painter)
    {
        if (!_renderer.HasCamera)
        {
            return;
        }
        var camera = _renderer.LastCamera;
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        FindGauges();
        for (var i = 0; i < _gauges.Count; i++)
        {
            var gauge = _gauges[i];
            var obj = gauge.SceneObject;
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }
            var world = obj.Transform.BlendedPosition(painter.Blend, _scene.TeleportDistance) + gauge.Offset;
            if (Vector3.Dot(world - camera.Position, forward) <= 0f)
            {
                continue;
            }
            DrawGauge(painter, gauge, Raylib.GetWorldToScreen(world, camera));
        }
    }

    /// <summary>One gauge centred at <paramref name="at"/>: the holder's rim, the disc, the ring of the long fuse, the marks.</summary>
    internal static void DrawGauge(ScreenPainter painter, WorldGauge gauge, Vector2 at)
    {
        var outer = OuterRadius(painter.Height, gauge);
        var inner = outer * 0.62f;
        if (gauge.EdgeColor.W > 0f)
        {
            painter.FillCircle(at, outer * 1.18f, gauge.EdgeColor);
        }
        painter.FillCircle(at, outer * 1.06f, gauge.BackColor);
        var filled = Math.Clamp(gauge.Fraction, 0f, 1f) * 360f;
        if (filled > 0f)
        {
            painter.FillRing(at, inner, outer, 0f, filled, gauge.Color);
        }
        if (gauge.Marks <= 0)
        {
            return;
        }
        // The marks sit inside the ring, in a row across its middle, lit from the left.
        var dot = inner * 0.26f;
        var step = dot * 2.6f;
        var x = at.X - (step * (gauge.Marks - 1) * 0.5f);
        for (var m = 0; m < gauge.Marks; m++)
        {
            var lit = m < gauge.MarksLit;
            painter.FillCircle(new Vector2(x + (m * step), at.Y), lit ? dot : dot * 0.7f, lit ? gauge.Color : new Vector4(0.45f, 0.45f, 0.5f, 0.9f));
        }
    }

    /// <summary>The radius of a gauge's ring in a window this many pixels high.</summary>
    internal static float OuterRadius(float windowHeight, WorldGauge gauge) =>
        MathF.Max(gauge.MinimumPixels, windowHeight * gauge.Height) * 0.5f * (1f + gauge.Throb);

    /// <summary>How far from its centre a gauge draws anything: the holder's rim round the ring.</summary>
    internal static float Reach(float windowHeight, WorldGauge gauge) => OuterRadius(windowHeight, gauge) * 1.18f;

    /// <summary>Gauges come with objects made at start-up; the scene is searched again only when its objects change.</summary>
    private void FindGauges()
    {
        var objects = _scene.Objects;
        if (objects.Count == _objectsSeen)
        {
            return;
        }
        _objectsSeen = objects.Count;
        _gauges.Clear();
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<WorldGauge>() is { } gauge)
            {
                _gauges.Add(gauge);
            }
        }
    }
}
