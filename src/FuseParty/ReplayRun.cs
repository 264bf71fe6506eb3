using FuseParty.Bot;
using FuseParty.Game;
using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Devices;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;

namespace FuseParty;

/// <summary>
/// Checks a replay without a window: the game starts on a data folder of its own, and once its main
/// menu is up the stage is built where the recorded run stood (in the same place of the frame as a
/// button press builds it), then fed its recorded presses frame by frame as fast as the CPU allows.
/// It prints the stage's result line as the run printed it, and its trace holds only the stage's lines.
/// </summary>
internal static class ReplayRun
{
    private const int StartupBudget = 20_000;

    public static int Run(ProgramOptions options, string path) => Run(options, path, out _);

    /// <summary>Plays the replay at <paramref name="path"/>; <paramref name="played"/> says how many frames its stage took to play and how long (the benchmark's figure).</summary>
    /// <param name="alongside">Joins the scene just before the replay's stage is built, to look on as it plays (a comparison with a dump).</param>
    /// <param name="results">Where the result line goes; standard output when null.</param>
    public static int Run(ProgramOptions options, string path, out (long Frames, TimeSpan Time) played, Component? alongside = null, TextWriter? results = null)
    {
        played = default;
        var opening = ReplayFile.Open(path);
        if (opening.Replay is not { } replay)
        {
            Console.Error.WriteLine($"FuseParty: the replay {path} cannot be played: {opening.Refusal}.");
            return opening.FromOtherVersion ? Program.ExitBadOption : Program.ExitBadReplay;
        }
        var data = Directory.CreateTempSubdirectory("fuseparty-replay-");
        try
        {
            return Play(options, replay, data.FullName, out played, alongside, results ?? Console.Out);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static int Play(ProgramOptions options, Replay replay, string dataFolder, out (long Frames, TimeSpan Time) played, Component? alongside, TextWriter results)
    {
        played = default;
        var assets = new AssetStore();
        GameComposition.RegisterAssets(assets);
        var app = new RecordingAppControl();
        var hostOptions = options.ToHostOptions() with
        {
            DataDirectory = dataFolder,
            Seed = replay.Seed,
            QuietConsole = true,
            KeepLogInMemory = false,
            KeepPreviousPlacements = false,
            WriteLogFile = false,
        };
        using var host = new HeadlessHost(hostOptions, assets, app: app);
        using var trace = options.TracePath is { } tracePath ? new TraceLog(tracePath, () => host.Clock.FrameCount, host.Log) { Muted = true } : null;
        GameComposition.Build(host.Scene, trace);
        host.RunUntil(() => ResourcesManager.Instance is { StartupDone: true } && UIManager.Instance?.UIMainmenu is { ActiveInHierarchy: true },
            StartupBudget, "the main menu");
        var starter = new SceneObject("ReplayStart");
        var start = starter.AddComponent<ReplayStart>();
        start.Online = replay.Kind == ReplayKind.OnlineMatch;
        start.Replay = replay;
        start.Trace = trace;
        host.Scene.Add(starter);
        if (alongside is not null)
        {
            var looker = new SceneObject("ReplayLooker");
            looker.AddComponent(alongside);
            host.Scene.Add(looker);
        }
        var watcher = new StageResultWatcher(results);
        var canvas = host.Scene.FindFirst<Host.Ui.UiCanvas>();
        var online = replay.Kind == ReplayKind.OnlineMatch;
        var presses = online ? null : new PressPlayer(replay.Presses, replay.Frames);
        // The frame the stage is built in: the start takes its place among the frame's ticks once it has joined them.
        for (var i = 0; i < 3 && !start.Started; i++)
        {
            host.StepFrame();
        }
        if (!start.Started)
        {
            Console.Error.WriteLine("FuseParty: the replay's stage could not be built here: its carried counters do not fit this game.");
            return Program.ExitBadReplay;
        }
        start.SceneObject.SetActive(false);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // An online match's first frame is the one it begins in; its presses come from the replay's seat log.
        for (var frame = 1L; online && frame < replay.Frames && !app.QuitRequested; frame++)
        {
            watcher.BeforeFrame();
            host.StepFrame();
        }
        while (presses is { Done: false } && !app.QuitRequested)
        {
            watcher.BeforeFrame();
            var focus = presses.Feed(host.Scene.Input);
            if (presses.WindowChange is { } size && canvas is not null)
            {
                canvas.WindowSize = size;
            }
            if ((focus & PressFocus.Background) != 0)
            {
                host.Scene.SetAppFocus(background: true);
            }
            if ((focus & PressFocus.Foreground) != 0)
            {
                host.Scene.SetAppFocus(background: false);
            }
            host.StepFrame();
        }
        // What the bot would have seen before the next frame: the result screen, if the stage ended on it.
        watcher.BeforeFrame();
        played = (replay.Frames, clock.Elapsed);
        if (trace is not null)
        {
            trace.Muted = true;
        }
        host.Scene.DestroyAll();
        return 0;
    }

    /// <summary>Builds the replay's stage once, between the advertisements' rewards and the canvas, where a press or a reward builds one (an online match: before the lockstep's tick).</summary>
    private sealed class ReplayStart : Component, IFrameTick
    {
        public Replay? Replay { get; set; }

        public TraceLog? Trace { get; set; }

        public bool Started { get; private set; }

        /// <summary>An online match begins at the lockstep's tick, the first of the frame's ticks; the start comes just before it.</summary>
        public bool Online { get; set; }

        public int Order => Online ? GameFrameOrder.Online - 1 : GameFrameOrder.Ads + 50;

        public void Tick()
        {
            if (Started || Replay is not { } replay || StageLoader.Instance is not { } stage || UIManager.Instance is not { } ui)
            {
                return;
            }
            stage.Replays.Enabled = false;
            if (!StageReplays.MoveTo(Scene, replay))
            {
                return;
            }
            Started = true;
            if (Trace is not null)
            {
                Trace.Muted = false;
            }
            if (replay.Kind == ReplayKind.OnlineMatch)
            {
                Game.Online.OnlineParty.Instance?.PlayReplay(replay);
                return;
            }
            StageReplays.BuildRecorded(replay, stage, ui);
            // The screen the press was made on hides itself after the build, as a button's handler does.
            ui.UIMainmenu?.SetActive(false);
        }
    }
}
