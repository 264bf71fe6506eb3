using System.Collections.Concurrent;
using System.Text;
using FuseParty.Fonts;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Rendering;
using Raylib_cs;

namespace FuseParty.Tests.Support;

/// <summary>
/// The texts a window of a given size draws for a scene's screens and the advertisements over them,
/// read from the drawing door's recording: the window's own layers and fonts (on the one thread of
/// this test process that holds a hidden window), so each size is the one raylib is handed.
/// </summary>
internal sealed class DrawnTexts : IDisposable
{
    private readonly DrawRecording _recording = new();
    private readonly DrawCalls _draw;
    private readonly ScreenPainter _painter;

    public DrawnTexts()
    {
        _draw = DrawCalls.WrittenOnly(_recording);
        _painter = new ScreenPainter(FontThread.Fonts, _draw);
    }

    /// <summary>Every text one frame of <paramref name="scene"/> draws at this window size, with its size in pixels.</summary>
    public IReadOnlyList<(string Text, float Size)> Draw(Scene scene, int width, int height) =>
        FontThread.Run(() => DrawHere(scene, width, height));

    /// <summary>
    /// The canvas's texts as this window size draws them (shadows left out): each with the box it is
    /// drawn in, the rect its element was given, and the screen it belongs to.
    /// </summary>
    public IReadOnlyList<PlacedText> Place(Scene scene, int width, int height) =>
        FontThread.Run(() => PlaceHere(scene, width, height));

    public void Dispose() => FontThread.Run(() => _draw.Record(null));

    private List<(string Text, float Size)> DrawHere(Scene scene, int width, int height)
    {
        var ui = new UiLayer(scene, FontThread.Fonts);
        var overlay = new ServiceOverlayLayer(scene, FontThread.Fonts);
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

    private List<PlacedText> PlaceHere(Scene scene, int width, int height)
    {
        DrawHere(scene, width, height);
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
            // What raylib is handed: the text at its size from its top-left corner, measured again here.
            var size = FontThread.Fonts.MeasureText(command.Text, command.FontSize);
            var drawnBox = new UiPixelRect(command.Rect.X, command.Rect.Y, size.X, size.Y);
            placed.Add(new PlacedText(text.Text, drawnBox, rect, ScreenOf(canvas, text.SceneObject)));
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

}

/// <summary>
/// The test process's one raylib window, hidden, with the window's fonts: raylib holds one window per
/// process and its GL calls belong to the thread that opened it, so every use goes through this one
/// thread, one at a time, whichever test asks. It is closed when the tests that use it are over
/// (<see cref="Close"/>; a later use would open it again). Those tests are in <see cref="RaylibInProcess"/>;
/// a test that needs the game's whole window plays it in a test host of its own.
/// </summary>
internal static class FontThread
{
    private static readonly object Gate = new();
    private static BlockingCollection<Action>? _work;
    private static Thread? _thread;
    private static FontLibrary? _fonts;

    public static FontLibrary Fonts
    {
        get
        {
            lock (Gate)
            {
                return Start().Fonts;
            }
        }
    }

    public static T Run<T>(Func<T> work)
    {
        BlockingCollection<Action> queue;
        lock (Gate)
        {
            queue = Start().Work;
        }
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public static void Run(Action work) => Run(() =>
    {
        work();
        return 0;
    });

    /// <summary>Closes the window and ends its thread, for a test about to open a window of its own.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            if (_work is null)
            {
                return;
            }
            _work.Add(Raylib.CloseWindow);
            _work.CompleteAdding();
            _thread!.Join();
            _work = null;
            _thread = null;
            _fonts = null;
        }
    }

    private static (FontLibrary Fonts, BlockingCollection<Action> Work) Start()
    {
        if (_fonts is not null && _work is not null)
        {
            return (_fonts, _work);
        }
        var work = new BlockingCollection<Action>();
        var ready = new TaskCompletionSource<FontLibrary>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(320, 240, "FuseParty text sizes");
                ready.SetResult(new FontLibrary(new HostLog(), FontLibrary.Rasterise()));
            }
            catch (Exception ex)
            {
                ready.SetException(ex);
                return;
            }
            foreach (var next in work.GetConsumingEnumerable())
            {
                next();
            }
        })
        {
            IsBackground = true,
            Name = "raylib window for text tests",
        };
        thread.Start();
        _fonts = ready.Task.GetAwaiter().GetResult();
        _work = work;
        _thread = thread;
        return (_fonts, _work);
    }
}

/// <summary>
/// The tests that open raylib inside the test process rather than in a program of their own: raylib
/// keeps one window and one sound device per process, so they run one at a time, after the tests
/// that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibInProcess : ICollectionFixture<RaylibInProcess.LastWindow>
{
    public const string Name = "raylib in the test process";

    /// <summary>
    /// Closes the text tests' window on its own thread once the collection is over: a GL context left
    /// open on another thread when the process ends can bring the test host down after every test passed.
    /// </summary>
    public sealed class LastWindow : IDisposable
    {
        public void Dispose() => FontThread.Close();
    }
}

/// <summary>A text as drawn: its box, the rect of its element, and the canvas's screen it is on.</summary>
internal readonly record struct PlacedText(string Text, UiPixelRect Drawn, UiPixelRect Rect, string Screen);
