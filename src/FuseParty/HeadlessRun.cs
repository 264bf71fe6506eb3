using FuseParty.Bot;
using FuseParty.Game;
using FuseParty.Host.Devices;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Stores;

namespace FuseParty;

/// <summary>The game without a window: fixed frame time, as fast as the CPU allows.</summary>
internal static class HeadlessRun
{
    public static int Run(ProgramOptions options)
    {
        var assets = new AssetStore();
        GameComposition.RegisterAssets(assets);
        var app = new RecordingAppControl();
        // A bot's results are the run's standard output, so information lines stay off the console.
        // Nobody reads the in-memory log of a program run, and a long bot run would only grow it.
        // Nothing is drawn, so nothing blends between frames either.
        var hostOptions = options.ToHostOptions() with { QuietConsole = options.Autoplay, KeepLogInMemory = false, KeepPreviousPlacements = false };
        using var host = new HeadlessHost(hostOptions, assets, app: app);
        using var trace = options.TracePath is { } path ? new TraceLog(path, () => host.Clock.FrameCount, host.Log) : null;
        GameComposition.Build(host.Scene, trace);
        var bot = Bots.For(options, host.Scene, hostOptions.Seed);
        var soak = options.Chaos && bot is AutoPlayer player ? new SoakRun(host, player, hostOptions.Seed, Console.Out) : null;
        var frames = 0L;
        var realTime = System.Diagnostics.Stopwatch.StartNew();
        var steps = new Steps(host, bot, soak);
        while (!app.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            var turn = host.StepGated(realTime.Elapsed.TotalSeconds, 1, steps);
            if (steps.Breach is { } breach)
            {
                Console.Error.WriteLine($"FuseParty: {breach}");
                return SoakRun.ExitBreach;
            }
            if (turn.Held)
            {
                // Waiting for another machine's presses: give the processor back until they come.
                Thread.Sleep(1);
                continue;
            }
            frames++;
            if (host.WaitsOutside)
            {
                // A bot host waiting a minute for its machines once kept a core busy all that time.
                Thread.Sleep(1);
            }
        }
        if (soak?.Finish(quitRequested: app.QuitRequested) is { } early)
        {
            Console.Error.WriteLine($"FuseParty: {early}");
            return SoakRun.ExitBreach;
        }
        ReplaysAtExit.Keep();
        host.Scene.DestroyAll();
        if (app.FailureReason is { } reason)
        {
            Console.Error.WriteLine($"FuseParty: {reason}");
            return app.ExitCode;
        }
        return 0;
    }

    /// <summary>A frame of the run: the bot's look, then the step, or the soak's frame with its checks.</summary>
    private sealed class Steps(HeadlessHost host, IBot? bot, SoakRun? soak) : IGatedStep
    {
        /// <summary>The first broken check of a soak run; no frame runs after it.</summary>
        public string? Breach { get; private set; }

        public bool WantsFrame => Breach is null;

        public void StepFrame()
        {
            bot?.BeforeFrame();
            if (soak is null)
            {
                host.StepFrame();
            }
            else
            {
                Breach = soak.RunFrame();
            }
        }
    }
}
