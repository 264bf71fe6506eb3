using FuseParty.Audio;
using FuseParty.Bot;
using FuseParty.Devices;
using FuseParty.Fonts;
using FuseParty.Game;
using FuseParty.Host.Devices;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Network;
using FuseParty.Host.Random;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Time;
using FuseParty.Input;
using FuseParty.Rendering;
using Raylib_cs;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace FuseParty.Window;

/// <summary>
/// Runs the scene in a desktop window. Each drawn frame, at the display's rate: input is read once,
/// the game steps the frames that have come due at its own target rate (fixed steps, so its timings
/// are those of the headless host), then the 3D scene and the screen layers are drawn between the
/// last two game frames and swapped. Every GL call happens on the thread that runs this, as raylib
/// requires, and so does every audio call once the sound device is open (it opens on the worker that
/// builds the game, beside the window's opening: raylib's mixer is not tied to a thread).
/// </summary>
internal sealed class WindowHost : IDisposable, IGatedStep
{
    public const string Title = "FuseParty";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The first window on a wide screen, where the screens take their landscape layout.</summary>
    public const int DefaultWideWidth = 1280;
    public const int DefaultWideHeight = 720;

    private readonly ProgramOptions _options;
    private readonly HostLog _log;
    private readonly DataFolderSession _dataFolder;
    private readonly WindowAppControl _app;
    private readonly WindowPlacement _placement;
    private readonly DisplayClock _display;
    private readonly GameStepPacer _pacer = new();
    private readonly Stopwatch _realTime = Stopwatch.StartNew();
    private readonly RaylibAudioDevice _audio;
    private readonly SceneRenderer _renderer;
    private readonly FontLibrary _fonts;
    private readonly ScreenPainter _painter;
    private readonly List<IScreenLayer> _layers = new();
    private readonly UiLayer _ui;
    private readonly Screenshots _screenshots;
    private readonly WindowInput _input;
    private readonly DevReport? _report;
    private readonly Scene _scene;
    private readonly DrawCalls _draw;
    private IBot? _bot;
    private GameParts? _parts;
    private readonly TraceLog? _trace;
    private bool _hadFocus;
    private bool _inBackground;
    private long _drawn;
    private int _exitCode;

    /// <summary>Why the screenshot asked for on the command line cannot be written, found at start and reported then.</summary>
    private readonly string? _screenshotProblem;

    private WindowHost(ProgramOptions options)
    {
        _options = options;
        _draw = new DrawCalls(options.DrawOneByOne || Environment.GetEnvironmentVariable(DrawCalls.OneByOneVariable) == "1");
        // Rasterising the glyphs needs neither GL nor the options' folders: it starts first, so that
        // it is mostly done before the window's opening, which it would otherwise slow down. Both
        // workers get threads of their own: starting the thread pool would cost the main thread
        // more than making a thread.
        var fonts = Task.Factory.StartNew(FontLibrary.Rasterise, TaskCreationOptions.LongRunning);
        var hostOptions = options.ToHostOptions();
        _log = new HostLog();
        // A bot's results are the run's standard output, so information lines stay off the console.
        _log.AddSink(new ConsoleLogSink(quietInfo: options.Autoplay));
        // Before the window opens: a run the data folder refuses ends with its message and no window.
        _dataFolder = DataFolderSession.Open(DataFolder.Resolve(hostOptions.DataDirectory), _log, writeLogFile: true, hostOptions.BackgroundSaves);
        _screenshots = new Screenshots(_log, _dataFolder.Folder);
        _screenshotProblem = options.ScreenshotPath is { } shot ? Screenshots.FolderProblem(shot) : null;
        if (_screenshotProblem is not null)
        {
            _log.Error(_screenshotProblem);
        }
        _app = new WindowAppControl(new DesktopOpener(_log));

        NativeLog.Install(_log);
        var clock = new GameClock();
        _trace = options.TracePath is { } tracePath ? new TraceLog(tracePath, () => clock.FrameCount, _log) : null;
        // The sound device, the scene, the game's content and its objects touch neither GL nor the
        // window, so they are made on a worker while raylib opens the window and its GL context, the
        // longest wait of the start-up; the frame loop starts only once both are done. The scene
        // needs the sound device, so that is opened first.
        long buildStarted = 0, buildEnded = 0;
        // The worker sets the scene's doors (Scene.Main, the game's Instance doors) that the frame
        // loop, the bots and the window's layers open on this thread: both share this thread's set.
        DoorSet.Open();
        var building = Task.Factory.StartNew(() =>
        {
            buildStarted = Stopwatch.GetTimestamp();
            var audio = new RaylibAudioDevice(_log);
            var built = BuildGame(options, hostOptions, clock, audio);
            buildEnded = Stopwatch.GetTimestamp();
            return (built, audio);
        }, TaskCreationOptions.LongRunning);

        // Vertical sync paces the drawing at the display's rate, unless asked to draw as fast as it can.
        Raylib.SetConfigFlags(options.Uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var windowStarted = Stopwatch.GetTimestamp();
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        var windowEnded = Stopwatch.GetTimestamp();
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _input = new WindowInput(OpenClickSource(options.Development), _log);
        _placement = new WindowPlacement(_dataFolder.Folder, _log, saves: _dataFolder.Writable);
        _placement.Restore();
        _display = new DisplayClock(options.Uncapped);
        _renderer = new SceneRenderer(_draw);
        _fonts = new FontLibrary(_log, fonts.GetAwaiter().GetResult());
        _painter = new ScreenPainter(_fonts, _draw);

        // The layers read the built scene's services.
        (_scene, _audio) = building.GetAwaiter().GetResult();
        // What the sound library said while its device opened, now that the worker is done with it.
        NativeLog.FlushAudio(_dataFolder.LogFile);
        _layers.Add(new WorldLabelLayer(_scene, _renderer));
        _layers.Add(new WorldGaugeLayer(_scene, _renderer));
        _layers.Add(new VibrationPulse(_scene));
        _ui = new UiLayer(_scene, _fonts);
        _layers.Add(_ui);
        _layers.Add(new ServiceOverlayLayer(_scene, _fonts));
        // The options screen starts from the mode the window was restored in.
        _scene.Display.FullScreen = _placement.FullScreen;
        if (options.Development)
        {
            _report = new DevReport(_log, _screenshots, new StartupSpans(buildStarted, buildEnded, windowStarted, windowEnded));
            _renderer.WatchMotion = true;
            _layers.Add(new DevStatsLayer(_report.Timer));
        }
    }

    public Scene Scene => _scene;

    /// <summary>The X server's button events where there are some (the window must be open); raylib's poll alone otherwise.</summary>
    private X11Clicks? OpenClickSource(bool development)
    {
        var clicks = X11Clicks.Open(out var reason);
        if (development)
        {
            _log.Info(clicks is not null
                ? "Clicks: the X server's raw button events, so a click let go within a frame counts."
                : $"Clicks: the button is read once a frame ({reason}).");
        }
        return clicks;
    }

    /// <summary>Opens the window, builds the game and runs it until the window closes or the game quits.</summary>
    public static int Run(ProgramOptions options)
    {
        using var host = new WindowHost(options);
        return host.Loop();
    }

    /// <summary>Opens the window and builds the game, to be driven frame by frame (the window benchmark).</summary>
    internal static WindowHost Open(ProgramOptions options)
    {
        return new WindowHost(options);
    }

    // The options are made once: without --seed each making draws its own seed from the clock.
    private Scene BuildGame(ProgramOptions options, HostOptions hostOptions, GameClock clock, RaylibAudioDevice audio)
    {
        var scene = new Scene(new SceneServices(
            clock,
            _log,
            new InputState(),
            new GameRandom(hostOptions.Seed),
            _dataFolder.Preferences,
            new AssetStore(),
            new Vibrator(() => clock.FrameCount),
            _app,
            audio,
            hostOptions.DevelopmentBuild)
        {
            DataDirectory = _dataFolder.Folder,
            DataDirectoryWritable = _dataFolder.Writable,
            Devices = DeviceServices.Create(_log, _dataFolder.Folder, video: new FfmpegVideoDecoder(), desktop: new NotifySendNotifier(), clipboard: new RaylibClipboard()),
        });
        // A person at the window may look for parties on their local network; nothing else broadcasts.
        scene.Network = new UdpNetwork { LocalBroadcast = true };
        GameComposition.RegisterAssets(scene.Assets);
        _parts = GameComposition.Build(scene, _trace);
        _bot = Bots.For(options, scene, hostOptions.Seed);
        if (options.ReplayPath is { } watched && ReplayWatchStart.Refusal(watched, out var replay) is null && replay is not null)
        {
            ReplayWatchStart.Add(scene, replay);
        }
        return scene;
    }

    /// <summary>
    /// Adds a layer drawn over the 3D scene after the ones already added (the UI goes here; the
    /// vibration pulse is added first so the UI stays readable over it).
    /// </summary>
    public void AddScreenLayer(IScreenLayer layer) => _layers.Add(layer);

    public void Dispose()
    {
        _placement.Save();
        _trace?.Dispose();
        _ui.Dispose();
        _input.Dispose();
        _fonts.Dispose();
        _renderer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        NativeLog.FlushAudio(_dataFolder.LogFile);
        _scene.Writes.WaitAll(TimeSpan.FromSeconds(10));
        _dataFolder.Dispose();
    }

    private int Loop()
    {
        while (DrawFrame())
        {
            _display.WaitForNextFrame();
        }
        _report?.ReportAtExit(_drawn, _scene.Clock.FrameCount, _options.Uncapped, _renderer.DrawnCount);
        ReplaysAtExit.Keep();
        _scene.DestroyAll();
        if (_app.FailureReason is { } reason)
        {
            Console.Error.WriteLine($"FuseParty: {reason}");
            return _app.ExitCode;
        }
        return _exitCode;
    }

    bool IGatedStep.WantsFrame => !_app.QuitRequested && !(_scene.Clock.FrameCount >= _options.Frames);

    void IGatedStep.StepFrame()
    {
        _bot?.BeforeFrame();
        _scene.StepFrame(GameStepPacer.StepFor(_scene.Clock.TargetFrameRate));
    }

    /// <summary>
    /// One drawn frame: input, the game frames that have come due, the scene and the screen layers,
    /// the swap. With <paramref name="recording"/>, the frame's drawing calls are written into it as
    /// they go to raylib. False once the window closes, the game quits or the last frame asked for
    /// on the command line is drawn.
    /// </summary>
    internal bool DrawFrame(DrawRecording? recording = null)
    {
        if (Raylib.WindowShouldClose() || _app.QuitRequested)
        {
            return false;
        }
        var clock = _scene.Clock;
        var elapsed = _display.BeginFrame();
        _report?.BeginFrame(elapsed);
        var inPlay = Playing;
        TrackFocus();
        HandleWindowKeys();
        _input.Poll(_scene.Input);
        var due = _pacer.Advance(elapsed, clock.TargetFrameRate);
        var turn = FrameGateLoop.Turn(_scene, _realTime.Elapsed.TotalSeconds, due, this);
        if (turn.Held)
        {
            // An online match waiting for another machine's presses: the window draws on, the game holds still.
            _pacer.Hold();
        }
        var stepped = turn.Stepped;
        _audio.Update();

        var last = _options.Frames is { } limit && clock.FrameCount >= limit;
        // The last picture is the last game frame itself, not a blend on the way to the next.
        var blend = last ? 1f : _pacer.Blend;
        var replayShot = last ? _options.ReplayScreenshotPath : null;
        if (replayShot is not null)
        {
            recording ??= new DrawRecording();
        }
        Raylib.BeginDrawing();
        _draw.Record(recording);
        _renderer.Draw(_scene, blend, Raylib.GetScreenWidth() / (float)Math.Max(Raylib.GetScreenHeight(), 1));
        _painter.BeginFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), blend);
        for (var i = 0; i < _layers.Count; i++)
        {
            _layers[i].Draw(_painter);
        }
        _draw.Record(null);
        if (last && _options.ScreenshotPath is { } path && (_screenshotProblem is not null || !_screenshots.Save(path)))
        {
            _exitCode = Program.ExitFailure;
        }
        _report?.HandleKeys(_renderer.DrawnCount, _trace);
        Raylib.EndDrawing();
        _drawn++;
        if (_drawn == 1)
        {
            // Painted once the first frame is up: the loading screen that follows is a fixed stretch
            // of game time with room to spare, while every millisecond before the first frame is waited for.
            WindowIcon.Apply();
        }
        _report?.EndFrame(
            _drawn,
            clock.FrameCount,
            stepped,
            clock.PhysicsTickCount,
            inPlay && Playing,
            Parts.Resources.StartupDone,
            _renderer.DrewBetweenSteps);
        if (replayShot is not null && !ReplayAndSave(recording!, replayShot))
        {
            _exitCode = Program.ExitFailure;
        }
        return !last;
    }

    /// <summary>A stage is being played (not a menu, the loading screen or a result).</summary>
    internal static bool InPlay => Game.Core.GameManager.Instance is { isGameplay: true };

    /// <summary>The same, asked of this window's own parts: each drawn frame asks it, and reads no global.</summary>
    private bool Playing => Parts.Game.isGameplay;

    private GameParts Parts => _parts ?? throw new InvalidOperationException("The window has built no scene yet.");

    /// <summary>Draws <paramref name="recording"/> again with raylib alone, as one drawn frame of its own.</summary>
    internal void ReplayFrame(DrawRecording recording)
    {
        Raylib.BeginDrawing();
        recording.Replay();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The next game frame counts its real time from now: a pause the window itself made (the
    /// benchmark's replayed frames) is not time the game should catch up on.
    /// </summary>
    internal void SkipPause() => _display.SkipPause();

    /// <summary>The window's size in pixels, as the benchmark asks for it.</summary>
    internal static void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>The size the window draws at now.</summary>
    internal static (int Width, int Height) ScreenSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private bool ReplayAndSave(DrawRecording recording, string path)
    {
        Raylib.BeginDrawing();
        recording.Replay();
        var saved = _screenshots.Save(path);
        Raylib.EndDrawing();
        return saved;
    }

    /// <summary>
    /// Full screen as the options screen asked for it in the last game frames, then as the keys ask
    /// now; the choice is written back so the options screen shows what the window does.
    /// </summary>
    private void HandleWindowKeys()
    {
        var wasFullScreen = _placement.FullScreen;
        _placement.KeepMinimumSize();
        if (_scene.Display.FullScreen != wasFullScreen)
        {
            _placement.Toggle();
        }
        _placement.HandleKeys();
        _scene.Display.FullScreen = _placement.FullScreen;
        if (_placement.FullScreen != wasFullScreen)
        {
            _display.RefreshRate();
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
}
