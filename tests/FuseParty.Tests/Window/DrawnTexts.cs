using System.Numerics;
using System.Text;
using FuseParty.Fonts;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Rendering;
using Raylib_cs;

namespace FuseParty.Tests.Window;

/// <summary>
/// The texts a window of a given size draws for a scene's screens and the advertisements over them,
/// read from the drawing door's recording: the window's own layers and fonts (a hidden window of
/// this test's own process holds them), so each size is the one raylib is handed.
/// </summary>
internal sealed class DrawnTexts : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly DrawRecording _recording = new();
    private readonly DrawCalls _draw;
    private readonly ScreenPainter _painter;

    public DrawnTexts()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "FuseParty text sizes");
        _fonts = new FontLibrary(new HostLog(), FontLibrary.Rasterise());
        _draw = DrawCalls.WrittenOnly(_recording);
        _painter = new ScreenPainter(_fonts, _draw);
    }

    /// <summary>The window's measure of a text, for layers built outside this class.</summary>
    public Vector2 Measure(string text, float size) => _fonts.MeasureText(text, size);

    /// <summary>Every text one frame of <paramref name="scene"/> draws at this window size, with its size in pixels.</summary>
    public IReadOnlyList<(string Text, float Size)> Draw(Scene scene, int width, int height)
    {
        var ui = new UiLayer(scene, _fonts);
        var overlay = new ServiceOverlayLayer(scene, _fonts);
        _draw.Record(_recording);
        _painter.BeginFrame(width, height, 1f);
        ui.Draw(_painter);
        overlay.Draw(_painter);
        ui.Dispose();
        var texts = new List<(string, float)>();
        foreach (var call in _recording.Calls)
        {
            if (call.Kind == DrawKind.Text)
            {
                texts.Add((Encoding.UTF8.GetString(_recording.TextOf(call)), call.R.Z));
            }
        }
        return texts;
    }

    /// <summary>
    /// The canvas's texts as this window size draws them (shadows left out): each with the box it is
    /// drawn in, the rect its element was given, and the screen it belongs to.
    /// </summary>
    public IReadOnlyList<PlacedText> Place(Scene scene, int width, int height)
    {
        Draw(scene, width, height);
        var canvas = scene.FindFirst<UiCanvas>()!;
        var list = canvas.BuildDrawList(width, height);
        var placed = new List<PlacedText>();
        UiText? last = null;
        foreach (var command in list.Commands)
        {
            if (command.Kind != UiDrawKind.Text || command.Source is not UiText text || command.Color.W <= 0f)
            {
                continue;
            }
            if (ReferenceEquals(last, text))
            {
                // The text itself after its shadow: one text, drawn at the later place.
                placed.RemoveAt(placed.Count - 1);
            }
            last = text;
            Assert.True(canvas.TryGetWindowRect(text.SceneObject, out var rect));
            placed.Add(new PlacedText(text.Text, command.Rect, rect, ScreenOf(canvas, text.SceneObject)));
        }
        return placed;
    }

    private static string ScreenOf(UiCanvas canvas, SceneObject obj)
    {
        var node = obj.Transform;
        while (node.Parent is { } parent && !ReferenceEquals(parent, canvas.Transform))
        {
            node = parent;
        }
        return node.SceneObject.Name;
    }

    public void Dispose()
    {
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>A text as drawn: its box, the rect of its element, and the canvas's screen it is on.</summary>
internal readonly record struct PlacedText(string Text, UiPixelRect Drawn, UiPixelRect Rect, string Screen);
