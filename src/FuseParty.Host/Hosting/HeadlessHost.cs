using System.Numerics;
using FuseParty.Host.Audio;
using FuseParty.Host.Devices;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Random;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Time;

namespace FuseParty.Host.Hosting;

/// <summary>
/// Runs a scene with no window: fixed frame time, physics ticks from the accumulator, as fast as the
/// CPU allows. Input is injected by tests or a bot. Nothing reads the wall clock.
/// </summary>
public sealed class HeadlessHost : IDisposable, IGatedStep
{
    private readonly DataFolderSession _dataFolder;

    /// <exception cref="DataFolderException">The data folder cannot be used (a file, another copy running, unreadable progress).</exception>
    public HeadlessHost(HostOptions options, AssetStore? assets = null, IAudioDevice? audio = null, IAppControl? app = null, DeviceServices? devices = null)
    {
        Options = options;
        Log = new HostLog();
        if (options.KeepLogInMemory)
        {
            Log.AddSink(MemoryLog);
        }
        Log.AddSink(new ConsoleLogSink(quietInfo: options.QuietConsole));
        _dataFolder = DataFolderSession.Open(DataFolder.Resolve(options.DataDirectory), Log, options.WriteLogFile, options.BackgroundSaves);
        DataDirectory = _dataFolder.Folder;
        Clock = new GameClock();
        App = app ?? new RecordingAppControl();
        Scene = new Scene.Scene(new SceneServices(
            Clock,
            Log,
            new InputState(),
            new GameRandom(options.Seed),
            _dataFolder.Preferences,
            assets ?? new AssetStore(),
            new Vibrator(() => Clock.FrameCount),
            App,
            audio ?? new SilentAudioDevice(),
            options.DevelopmentBuild)
        {
            DataDirectory = DataDirectory,
            DataDirectoryWritable = _dataFolder.Writable,
            Devices = devices ?? DeviceServices.Create(Log, DataDirectory),
        });
        Scene.KeepsPreviousPlacements = options.KeepPreviousPlacements;
    }

    public HostOptions Options { get; }
    public string DataDirectory { get; }
    public HostLog Log { get; }
    public MemoryLogSink MemoryLog { get; } = new();
    public GameClock Clock { get; }
    public IAppControl App { get; }
    public Scene.Scene Scene { get; }

    public void StepFrame() => Scene.StepFrame(Options.FrameTime);

    bool IGatedStep.WantsFrame => true;

    /// <summary>
    /// One turn of the loop behind the scene's gate (an online match waiting for another machine's
    /// presses holds it): the outside taken in at <paramref name="realSeconds"/>, then up to
    /// <paramref name="due"/> frames stepped by <paramref name="step"/>, or by this host itself.
    /// </summary>
    public GateTurn StepGated(double realSeconds, int due = 1, IGatedStep? step = null) =>
        FrameGateLoop.Turn(Scene, realSeconds, due, step ?? this);

    /// <summary>True while the game waits on the world outside with nothing to catch up on.</summary>
    public bool WaitsOutside => FrameGateLoop.WaitsOutside(Scene);

    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            StepFrame();
        }
    }

    /// <summary>Steps until the physics tick counter has moved on by <paramref name="ticks"/>.</summary>
    public void StepPhysicsTicks(int ticks, int frameBudget = 100_000)
    {
        var target = Clock.PhysicsTickCount + ticks;
        RunUntil(() => Clock.PhysicsTickCount >= target, frameBudget, $"{ticks} physics ticks");
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails loudly past the budget instead of hanging.</summary>
    public int RunUntil(Func<bool> condition, int frameBudget, string what = "the condition")
    {
        for (var frames = 0; frames < frameBudget; frames++)
        {
            if (condition())
            {
                return frames;
            }
            StepFrame();
        }
        if (condition())
        {
            return frameBudget;
        }
        throw new TimeoutException($"{what} did not happen within {frameBudget} frames.");
    }

    public void InjectPointerPress(Vector2 position) => Scene.Input.InjectPointerPress(position);
    public void InjectPointerPress() => Scene.Input.InjectPointerPress(Vector2.Zero);
    public void InjectBack() => Scene.Input.InjectBack();
    public void InjectKey(InputKey key) => Scene.Input.PressKey(key);

    /// <summary>One poll of a plugged-in pad, as a window would make it in a drawn frame.</summary>
    public void InjectGamepad(int pad, GamepadButtons down, Vector2 leftStick = default) =>
        Scene.Input.SetGamepad(pad, connected: true, down, leftStick);

    public void Dispose()
    {
        // A replay still being written belongs to the folder: it is finished before the folder is let go.
        Scene.Writes.WaitAll(TimeSpan.FromSeconds(10));
        _dataFolder.Dispose();
    }
}
