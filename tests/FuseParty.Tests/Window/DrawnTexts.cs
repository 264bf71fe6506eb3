using System.Numerics;
using System.Text;
using FuseParty.Fonts;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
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

    public void Dispose()
    {
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
