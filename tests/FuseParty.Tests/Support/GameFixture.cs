using FuseParty.Game;
using FuseParty.Game.Actors;
using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Devices;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;

namespace FuseParty.Tests.Support;

/// <summary>The whole game on the headless host, in a temporary data folder, with a seed.</summary>
internal sealed class GameFixture : IDisposable
{
    private readonly TraceLog? _trace;

    public GameFixture(int seed = 1, Action<string>? prepareDataDir = null, string? tracePath = null, AssetStore? assets = null, bool development = false)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "fuseparty-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepareDataDir?.Invoke(DataDir);
        Tamsa.isDebugBuild = true;
        if (assets is null)
        {
            assets = new AssetStore();
            GameComposition.RegisterAssets(assets);
        }
        Host = new HeadlessHost(new HostOptions { Seed = seed, DataDirectory = DataDir, QuietConsole = true, WriteLogFile = false, DevelopmentBuild = development }, assets);
        if (tracePath is not null)
        {
            _trace = new TraceLog(tracePath, () => Host.Clock.FrameCount, Host.Log);
        }
        GameComposition.Build(Host.Scene, _trace);
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public GameManager Game => GameManager.Instance!;
    public StageLoader Stage => StageLoader.Instance!;
    public ResourcesManager Resources => ResourcesManager.Instance!;
    public Scene Scene => Host.Scene;
    public RecordingAppControl App => (RecordingAppControl)Host.App;

    public void RunStartup() => Host.RunUntil(() => ResourcesManager.Instance is { StartupDone: true }, 3000, "start-up");

    public Character CharacterAt(int index) => Stage.holdusedPlayer[index];

    /// <summary>Replaces the table row of <paramref name="stage"/> (1-based) before a stage is built from it.</summary>
    public StageJson UseRow(int stage, int players, int ai, int bombKind = 1, int arena = 1, int[]? stars = null)
    {
        var row = new StageJson
        {
            stage = stage,
            typeBomb = bombKind,
            totalPlayer = players,
            totalAI = ai,
            typeArena = arena,
            star = stars ?? new[] { 1, 2, 3 },
        };
        JsonLoader.Instance!.stageJson[stage - 1] = row;
        return row;
    }

    /// <summary>
    /// Builds a stage the way the stage select does and gets it to play: taps through the tutorial
    /// while it shows, then waits for the countdown or the pipe to start play.
    /// </summary>
    public void StartStage(int stage, int frameBudget = 600)
    {
        Stage.LoadStage(stage);
        for (var frames = 0; !Game.isGameplay; frames++)
        {
            if (frames >= frameBudget)
            {
                throw new TimeoutException($"stage {stage} did not start play within {frameBudget} frames.");
            }
            if (UIManager.Instance?.UITutorial is { ActiveInHierarchy: true })
            {
                Host.InjectPointerPress();
            }
            Host.StepFrame();
        }
    }

    /// <summary>
    /// Places a stage's contestants and numbers them as a round would, but hands out no bomb and
    /// starts no play, so a test can give a bomb to whom it likes.
    /// </summary>
    public void PlaceStage(int players, int ai, int bombKind = 1)
    {
        UseRow(1, players, ai, bombKind);
        Game.level = 1;
        Stage.LoadStage();
        UIManager.Instance?.UITutorial?.SetActive(false);
        Stage.SetIndexCharacter();
        // One frame so the shown contestants have had their first-tick set-up.
        Host.StepFrame();
    }

    /// <summary>The round's first bomb, shown at <paramref name="at"/> with the fuse state a test sets next.</summary>
    public Ball ShowBomb(System.Numerics.Vector3 at)
    {
        var bomb = Stage.bomb[Stage.currBomb];
        bomb.Transform.Position = at;
        bomb.SetActive(true);
        return bomb.GetComponent<Ball>()!;
    }

    /// <summary>Gives contestant <paramref name="index"/>, a computer one, an arrived bomb held high above the ring.</summary>
    public (AI Ai, Character Holder, Ball Ball) GiveBombToComputer(int index)
    {
        var holder = CharacterAt(index);
        var ai = holder.SceneObject.GetComponentInChildren<AI>()!;
        var ball = ShowBomb(new System.Numerics.Vector3(0, 6, 0));
        ai.Projectile = ball.Transform;
        ai.b = ball;
        ai.ResetThrowTimer();
        ball.isDone = true;
        ball.longTimer = 10;
        holder.isCarrying = true;
        holder.isDone = true;
        return (ai, holder, ball);
    }

    /// <summary>The aim point of contestant <paramref name="index"/>, where thrown bombs come to rest.</summary>
    public System.Numerics.Vector3 AimPointOf(int index) => Stage.usedPlayer[index].Transform.GetChild(0).GetChild(0).Position;

    /// <summary>Vibration requests made after <paramref name="fromFrame"/>, as (frame after it, ms).</summary>
    public List<(long Tick, long Ms)> VibrationsSince(long fromFrame)
    {
        var list = new List<(long, long)>();
        foreach (var request in Host.Scene.Vibrator.Recorded())
        {
            if (request.Frame > fromFrame)
            {
                list.Add((request.Frame - fromFrame, request.Milliseconds));
            }
        }
        return list;
    }

    public void Dispose()
    {
        _trace?.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
