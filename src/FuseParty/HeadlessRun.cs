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
        var hostOptions = options.ToHostOptions() with { QuietConsole = options.Autoplay };
        using var host = new HeadlessHost(hostOptions, assets, app: app);
        using var trace = options.TracePath is { } path ? new TraceLog(path, () => host.Clock.FrameCount, host.Log) : null;
        GameComposition.Build(host.Scene, trace);
        var bot = Bots.For(options, host.Scene, hostOptions.Seed);
        var frames = 0L;
        while (!app.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            bot?.BeforeFrame();
            host.StepFrame();
            frames++;
        }
        host.Scene.DestroyAll();
        if (app.FailureReason is { } reason)
        {
            Console.Error.WriteLine($"FuseParty: {reason}");
            return app.ExitCode;
        }
        return 0;
    }
}
