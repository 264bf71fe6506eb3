/*
 * Builds a complete game for one test and removes its folder afterwards. The constructor prepares
 * the folder, makes the host and composes the game into its scene; the test then usually calls
 * RunStartup before using the parts.
 */
using FuseParty.Game;
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.Services;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Stores;

namespace FuseParty.Tests.Play;

/// <summary>The whole game on the headless host, in a temporary data folder, with a seed.</summary>
internal sealed class GameFixture : IDisposable
{
    private readonly TraceLog? _trace;

    public GameFixture(int seed = 1, Action<string>? prepareDataDir = null, string? tracePath = null, AssetStore? assets = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "fuseparty-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // Runs before the host exists, so files placed here are present when the game starts.
        prepareDataDir?.Invoke(DataDir);
        Tamsa.isDebugBuild = true;
        if (assets is null)
        {
            assets = new AssetStore();
            GameComposition.RegisterAssets(assets);
        }
        Host = new HeadlessHost(new HostOptions { Seed = seed, DataDirectory = DataDir, QuietConsole = true, WriteLogFile = false }, assets);
        if (tracePath is not null)
        {
            // The frame number is read through Host at each call, so Host has to be set first.
            _trace = new TraceLog(tracePath, () => Host.Clock.FrameCount);
        }
        GameComposition.Build(Host.Scene, _trace);
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    /// <summary>
    /// These look up the static instances on every access, so they follow whichever game is
    /// registered at that moment.
    /// </summary>
    public GameManager Game => GameManager.Instance!;
    public StageLoader Stage => StageLoader.Instance!;
    public ResourcesManager Resources => ResourcesManager.Instance!;

    public void RunStartup() => Host.RunUntil(() => ResourcesManager.Instance is { StartupDone: true }, 3000, "start-up");

    public Character CharacterAt(int index) => Stage.holdusedPlayer[index];

    /// <summary>
    /// The trace and the host are closed before the folder is deleted, because files they hold open
    /// could block the deletion.
    /// </summary>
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
