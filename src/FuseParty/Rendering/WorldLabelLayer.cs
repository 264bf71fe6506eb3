using System.Numerics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;
using Raylib_cs;

namespace FuseParty.Rendering;

/// <summary>
/// Draws every shown <see cref="WorldLabel"/> over the 3D scene: projected through the camera the
/// scene was just drawn with, on a rounded plate of its colour, at a size tied to the window's height
/// so that a label stays readable at any distance. Behind the camera, nothing is drawn.
/// </summary>
internal sealed class WorldLabelLayer : IScreenLayer
{
    private readonly Scene _scene;
    private readonly SceneRenderer _renderer;
    private readonly List<WorldLabel> _labels = new();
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
            painter.FillRoundedRect(at.X - (w / 2), at.Y - (h / 2), w, h, 0.5f, label.Color);
            painter.DrawText(label.Text, at.X - (text.X / 2), at.Y - (text.Y / 2), size, label.TextColor);
        }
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
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].GetComponent<WorldLabel>() is { } label)
            {
                _labels.Add(label);
            }
        }
    }
}
