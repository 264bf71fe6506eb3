using System.Numerics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// Draws every shown <see cref="WorldLabel"/> over the 3D scene: projected through the camera the
/// scene was just drawn with, on a rounded plate of its colour, at a size tied to the window's height
/// so that a label stays readable at any distance. Behind the camera, nothing is drawn. A label that a
/// bomb's gauge would cover (its holder's, over the bomb in the holder's hands) moves up above the gauge,
/// so that both the seat and the fuse can be read.
/// </summary>
internal sealed class WorldLabelLayer : IScreenLayer
{
    private readonly Scene _scene;
    private readonly SceneRenderer _renderer;
    private readonly List<WorldLabel> _labels = new();
    private readonly List<WorldGauge> _gauges = new();
    private int _objectsSeen = -1;

    public WorldLabelLayer(Scene scene, SceneRenderer renderer)
    {
        _scene = scene;
        _renderer = renderer;
    }

    public void Draw(ScreenPainter painter)
    {
        if (!_renderer.HasCamera)
        {
            return;
        }
        var camera = _renderer.LastCamera;
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        FindLabels();
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            var obj = label.SceneObject;
            if (!obj.ActiveInHierarchy || label.Text.Length == 0)
            {
                continue;
            }
            var world = obj.Transform.BlendedPosition(painter.Blend, _scene.TeleportDistance) + label.Offset;
            if (Vector3.Dot(world - camera.Position, forward) <= 0f)
            {
                continue;
            }
            var at = Raylib.GetWorldToScreen(world, camera);
            // A warning for this seat makes its label throb with the glow.
            var size = MathF.Max(14f, painter.Height * label.Height) * (1f + (0.35f * label.PulseAt(_scene.Clock.FrameCount)));
            var text = painter.MeasureText(label.Text, size);
            var pad = size * 0.35f;
            var w = text.X + (2 * pad);
            var h = text.Y + pad;
            at = ClearOfGauges(at, new Vector2(w, h), painter, camera, forward);
            painter.FillRoundedRect(at.X - (w / 2), at.Y - (h / 2), w, h, 0.5f, label.Color);
            painter.DrawText(label.Text, at.X - (text.X / 2), at.Y - (text.Y / 2), size, label.TextColor);
        }
    }

    private Vector2 ClearOfGauges(Vector2 at, Vector2 size, ScreenPainter painter, Camera3D camera, Vector3 forward)
    {
        for (var g = 0; g < _gauges.Count; g++)
        {
            var gauge = _gauges[g];
            if (!gauge.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var world = gauge.SceneObject.Transform.BlendedPosition(painter.Blend, _scene.TeleportDistance) + gauge.Offset;
            if (Vector3.Dot(world - camera.Position, forward) <= 0f)
            {
                continue;
            }
            at = LabelClearOf(at, size, Raylib.GetWorldToScreen(world, camera), WorldGaugeLayer.Reach(painter.Height, gauge));
        }
        return at;
    }

    /// <summary>
    /// Where a label centred at <paramref name="at"/> of this size is drawn beside a gauge centred at
    /// <paramref name="gauge"/> that reaches <paramref name="reach"/> pixels: where it is, when the two
    /// are apart; else just above the gauge, a sliver of its own height between them.
    /// </summary>
    internal static Vector2 LabelClearOf(Vector2 at, Vector2 size, Vector2 gauge, float reach)
    {
        var half = size * 0.5f;
        var apart = at.X + half.X <= gauge.X - reach || at.X - half.X >= gauge.X + reach
            || at.Y + half.Y <= gauge.Y - reach || at.Y - half.Y >= gauge.Y + reach;
        return apart ? at : new Vector2(at.X, gauge.Y - reach - half.Y - (size.Y * 0.15f));
    }

    /// <summary>Labels come with objects made at start-up; the scene is searched again only when its objects change.</summary>
    private void FindLabels()
    {
        var objects = _scene.Objects;
        if (objects.Count == _objectsSeen)
        {
            return;
        }
        _objectsSeen = objects.Count;
        _labels.Clear();
        _gauges.Clear();
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<WorldLabel>() is { } label)
            {
                _labels.Add(label);
            }
            if (objects[i].GetComponent<WorldGauge>() is { } gauge)
            {
                _gauges.Add(gauge);
            }
        }
    }
}
