using System.Globalization;
using FuseParty.Bot;
using FuseParty.Devices;
using FuseParty.Game;
using FuseParty.Host.Devices;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Random;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Time;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// Runs the scene in a desktop window: input, one scene frame of the measured time, the 3D scene, the
/// screen layers, then the swap, at the frame rate the game asks for. Every GL and audio call happens
/// on the thread that runs this, as raylib requires.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    public const string Title = "FuseParty";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>A stall (a dragged window, a slow load) counts as this long at most, so flights do not jump.</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>Frames left out of the development report: first loads and JIT compilation.</summary>
    private const int WarmUpFrames = 30;

    private readonly ProgramOptions _options;
    private readonly HostLog _log;
    private readonly DataFolderSession _dataFolder;
    private readonly WindowAppControl _app;
    private readonly RaylibAudioDevice _audio;
    private readonly SceneRenderer _renderer;
    private readonly FontLibrary _fonts;
    private readonly ScreenPainter _painter;
    private readonly List<IScreenLayer> _layers = new();
    private readonly UiLayer _ui;
    private readonly FrameTimer _timer = new();
    private readonly WindowInput _input = new();
    private readonly Scene _scene;
    private IBot? _bot;
    private int _appliedFrameRate = -1;
    private bool _hadFocus;
    private bool _inBackground;
    private long _allocatedAtWarmUp = -1;
    private long _framesAtWarmUp;
    private readonly System.Diagnostics.Stopwatch _sinceStart = System.Diagnostics.Stopwatch.StartNew();
    private bool _menuReported;
    private (int Width, int Height) _measuredSize;
    private int _framesAtThisSize;
    private readonly Screenshots _screenshots;

    /// <summary>Why the screenshot asked for on the command line cannot be written, found at start and reported then.</summary>
    private readonly string? _screenshotProblem;

    private WindowHost(ProgramOptions options)
    {
        _options = options;
        var hostOptions = options.ToHostOptions();
        _log = new HostLog();
        _log.AddSink(new ConsoleLogSink(quietInfo: false));
        // Before the window opens: a run the data folder refuses ends with its message and no window.
        _dataFolder = DataFolderSession.Open(DataFolder.Resolve(hostOptions.DataDirectory), _log, writeLogFile: true);
        _screenshots = new Screenshots(_log, _dataFolder.Folder);
        _screenshotProblem = options.ScreenshotPath is { } shot ? Screenshots.FolderProblem(shot) : null;
        if (_screenshotProblem is not null)
        {
            _log.Error(_screenshotProblem);
        }
        _app = new WindowAppControl(new DesktopOpener(_log));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        FitToMonitor();

        _audio = new RaylibAudioDevice(_log);
        _renderer = new SceneRenderer();
        _fonts = new FontLibrary(_log);
        _painter = new ScreenPainter(_fonts);

        var clock = new GameClock();
        _scene = new Scene(new SceneServices(
            clock,
            _log,
            new InputState(),
            new GameRandom(hostOptions.Seed),
            _dataFolder.Preferences,
            new AssetStore(),
            new Vibrator(() => clock.FrameCount),
            _app,
            _audio,
            hostOptions.DevelopmentBuild)
        {
            DataDirectory = _dataFolder.Folder,
            Devices = DeviceServices.Create(_log, _dataFolder.Folder, video: new FfmpegVideoDecoder(), desktop: new NotifySendNotifier()),
        });
        _layers.Add(new WorldLabelLayer(_scene, _renderer));
        _layers.Add(new VibrationPulse(_scene));
        _ui = new UiLayer(_scene, _fonts);
        _layers.Add(_ui);
        _layers.Add(new ServiceOverlayLayer(_scene, _fonts));
        if (options.Development)
        {
            _layers.Add(new DevStatsLayer(_timer));
        }
    }

    public Scene Scene => _scene;

    /// <summary>Opens the window, builds the game and runs it until the window closes or the game quits.</summary>
    public static int Run(ProgramOptions options)
    {
        using var host = new WindowHost(options);
        using var trace = options.TracePath is { } path ? new TraceLog(path, () => host._scene.Clock.FrameCount, host._log) : null;
        GameComposition.RegisterAssets(host._scene.Assets);
        GameComposition.Build(host._scene, trace);
        host._bot = Bots.For(options, host._scene, options.ToHostOptions().Seed);
        return host.Loop();
    }

    /// <summary>
    /// Adds a layer drawn over the 3D scene after the ones already added (the UI goes here; the
    /// vibration pulse is added first so the UI stays readable over it).
    /// </summary>
    public void AddScreenLayer(IScreenLayer layer) => _layers.Add(layer);

    public void Dispose()
    {
        _ui.Dispose();
        _fonts.Dispose();
        _renderer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        _dataFolder.Dispose();
    }

    private int Loop()
    {
        var frames = 0L;
        var exitCode = 0;
        while (!Raylib.WindowShouldClose() && !_app.QuitRequested)
        {
            _timer.Begin();
            TrackFocus();
            ApplyFrameRate();
            _input.Poll(_scene.Input);
            _bot?.BeforeFrame();
            _scene.StepFrame(FrameDelta());
            _audio.Update();

            Raylib.BeginDrawing();
            _renderer.Draw(_scene);
            _painter.BeginFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            for (var i = 0; i < _layers.Count; i++)
            {
                _layers[i].Draw(_painter);
            }
            frames++;
            if (++_framesAtThisSize == WarmUpFrames)
            {
                _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
                _framesAtWarmUp = frames;
            }
            var last = _options.Frames is { } limit && frames >= limit;
            if (last && _options.ScreenshotPath is { } path && (_screenshotProblem is not null || !_screenshots.Save(path)))
            {
                exitCode = 1;
            }
            if (_options.Development && Raylib.IsKeyPressed(KeyboardKey.F9))
            {
                _screenshots.SaveNumbered();
            }
            Raylib.EndDrawing();
            _timer.End();
            WatchSize();
            ReportStartup(frames);
            if (last)
            {
                break;
            }
        }
        ReportFrameTimes(frames);
        _scene.DestroyAll();
        if (_app.FailureReason is { } reason)
        {
            Console.Error.WriteLine($"FuseParty: {reason}");
            return _app.ExitCode;
        }
        return exitCode;
    }

    private float FrameDelta()
    {
        var delta = Raylib.GetFrameTime();
        if (delta <= 0f)
        {
            // The first frame has no previous one to measure.
            delta = 1f / Math.Max(_scene.Clock.TargetFrameRate, 1);
        }
        return MathF.Min(delta, MaxFrameDelta);
    }

    private void ApplyFrameRate()
    {
        var rate = _options.Uncapped ? 0 : Math.Max(_scene.Clock.TargetFrameRate, 0);
        if (rate != _appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            _appliedFrameRate = rate;
        }
    }

    /// <summary>
    /// Losing focus or being minimised sends the app to the background. A window that never had focus
    /// (a display without a window manager) is not in the background for that alone.
    /// </summary>
    private void TrackFocus()
    {
        var focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        var background = Raylib.IsWindowMinimized() || (_hadFocus && !focused);
        if (background == _inBackground)
        {
            return;
        }
        _inBackground = background;
        _scene.SetAppFocus(background);
    }

    private void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return;
        }
        // Leave room for a panel and the title bar.
        var scale = MathF.Min(1f, MathF.Min((monitorHeight - 80f) / DefaultHeight, (monitorWidth - 20f) / DefaultWidth));
        if (scale >= 1f || scale <= 0f)
        {
            return;
        }
        var width = Math.Max((int)(DefaultWidth * scale), DefaultWidth / 4);
        var height = Math.Max((int)(DefaultHeight * scale), DefaultHeight / 4);
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(Math.Max((monitorWidth - width) / 2, 0), Math.Max((monitorHeight - height) / 2, 0));
    }

    /// <summary>
    /// The frame-time report speaks for one window size: a resize starts its figures again, with a
    /// fresh warm-up, since the frames before it were drawn at another size.
    /// </summary>
    private void WatchSize()
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size == _measuredSize)
        {
            return;
        }
        _measuredSize = size;
        _timer.Restart();
        _framesAtThisSize = 0;
        _allocatedAtWarmUp = -1;
    }

    /// <summary>The development build's start-up figures, once, when the main menu is up.</summary>
    private void ReportStartup(long frames)
    {
        if (_menuReported || !_options.Development || Game.Core.ResourcesManager.Instance is not { StartupDone: true })
        {
            return;
        }
        _menuReported = true;
        _log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Start-up: main menu after {frames} frames, {_scene.Clock.PhysicsTickCount} physics ticks, {_sinceStart.Elapsed.TotalMilliseconds:F0} ms since the host started; longest frame on the way {_timer.Longest:F1} ms."));
    }

    private void ReportFrameTimes(long totalFrames)
    {
        if (!_options.Development)
        {
            return;
        }
        // Read before the summary below allocates its sorted copy.
        var perFrame = _allocatedAtWarmUp < 0 || totalFrames <= _framesAtWarmUp
            ? 0
            : (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarmUp) / (double)(totalFrames - _framesAtWarmUp);
        var (median, p95, max, frames) = _timer.Summary(WarmUpFrames);
        if (frames == 0)
        {
            return;
        }
        _log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Frame time over {frames} frames at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(_options.Uncapped ? ", uncapped" : "")}: median {median:F2} ms, 95th percentile {p95:F2} ms, longest {max:F2} ms, {_renderer.DrawnCount} objects drawn, {perFrame:F1} bytes allocated per frame."));
    }
}
