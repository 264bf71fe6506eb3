using System.Diagnostics;
using System.Globalization;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Logging;
using Raylib_cs;

namespace FuseParty.Window;

/// <summary>
/// The development build's figures about the window, kept apart from the frame loop: the time each
/// drawn frame took, the start-up line once the main menu is up, F9 screenshots, and at exit the
/// drawn and game frame rates with the frame-time summary and the bytes allocated per drawn frame.
/// </summary>
internal sealed class DevReport
{
    /// <summary>Drawn frames left out of the figures: first loads and JIT compilation.</summary>
    public const int WarmUpFrames = 30;

    private readonly HostLog _log;
    private readonly Screenshots _screenshots;
    private readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    // The runtime's own start and the window's set-up come before the host's stopwatch: a player waits through them too.
    private readonly double _programMillisecondsAtStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    private double _firstFrameMilliseconds = -1;
    private long _allocatedAtWarmUp = -1;
    private long _drawnAtWarmUp;
    private long _gameAtWarmUp;
    private long _ticksAtWarmUp;
    private bool _menuReported;
    private long _timedAtMenu;
    private long _allocatedAtFrameStart;
    private long _playAllocated;
    private long _playFrames;
    private long _playGameFrames;
    private double _playSeconds;
    private long _playBetweenSteps;
    private double _elapsed;
    private (int Width, int Height) _size;
    private long _drawnAtSize;

    private readonly StartupSpans _startup;

    public DevReport(HostLog log, Screenshots screenshots, StartupSpans startup)
    {
        _log = log;
        _screenshots = screenshots;
        _startup = startup;
    }

    /// <summary>Work time of the drawn frames (update, drawing and swap; not the wait for the next frame).</summary>
    public FrameTimer Timer { get; } = new();

    /// <summary>At the start of a drawn frame, <paramref name="elapsed"/> real seconds after the previous one started.</summary>
    public void BeginFrame(double elapsed)
    {
        _elapsed = elapsed;
        if (_firstFrameMilliseconds < 0)
        {
            _firstFrameMilliseconds = SinceProgramStart;
        }
        Timer.Begin();
        _allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// F9 inside the frame's drawing: the frame as drawn, numbered, into the data folder's
    /// "screenshots", with the number of objects it drew and, when tracing, a trace line of its frame.
    /// </summary>
    public void HandleKeys(int objectsDrawn, TraceLog? trace)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F9))
        {
            _screenshots.SaveNumbered(objectsDrawn, trace);
        }
    }

    /// <summary>
    /// After the swap. <paramref name="inPlay"/>: a stage was being played through the whole frame
    /// (its allocations are counted apart: play must allocate nothing). <paramref name="startupDone"/>:
    /// the main menu is up. <paramref name="drewBetweenSteps"/>: the frame drew something moving part
    /// of the way between two game steps (counted in play: a window that blends nothing shows none).
    /// </summary>
    public void EndFrame(long drawnFrames, long gameFrames, int gameSteps, long physicsTicks, bool inPlay, bool startupDone, bool drewBetweenSteps)
    {
        Timer.End();
        WatchSize(drawnFrames);
        var atThisSize = drawnFrames - _drawnAtSize;
        if (inPlay && atThisSize > WarmUpFrames)
        {
            _playAllocated += GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFrameStart;
            _playFrames++;
            _playGameFrames += gameSteps;
            _playSeconds += _elapsed;
            _playBetweenSteps += drewBetweenSteps ? 1 : 0;
        }
        if (atThisSize == WarmUpFrames)
        {
            _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            _drawnAtWarmUp = drawnFrames;
            _gameAtWarmUp = gameFrames;
            _ticksAtWarmUp = Stopwatch.GetTimestamp();
        }
        if (_menuReported || !startupDone)
        {
            return;
        }
        _menuReported = true;
        _timedAtMenu = Timer.Count;
        _log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Start-up: main menu after {gameFrames} frames, {physicsTicks} physics ticks, {_sinceStart.Elapsed.TotalMilliseconds:F0} ms since the host started, {SinceProgramStart:F0} ms since the program started ({_firstFrameMilliseconds:F0} ms of them before the first frame); longest frame on the way {Timer.Longest:F1} ms; building the game took {_startup.BuildMilliseconds:F1} ms and opening the window {_startup.WindowMilliseconds:F1} ms, {_startup.OverlapMilliseconds:F1} ms of them at once."));
    }

    private double SinceProgramStart => _programMillisecondsAtStart + _sinceStart.Elapsed.TotalMilliseconds;

    /// <summary>
    /// The figures speak for one window size: a resize starts them again, with a fresh warm-up,
    /// since the frames before it were drawn at another size.
    /// </summary>
    private void WatchSize(long drawnFrames)
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size == _size)
        {
            return;
        }
        _size = size;
        _drawnAtSize = drawnFrames;
        Timer.Restart();
        _allocatedAtWarmUp = -1;
        _playAllocated = 0;
        _playFrames = 0;
        _playGameFrames = 0;
        _playSeconds = 0;
        _playBetweenSteps = 0;
    }

    public void ReportAtExit(long drawnFrames, long gameFrames, bool uncapped, int objectsDrawn)
    {
        if (_allocatedAtWarmUp < 0 || drawnFrames <= _drawnAtWarmUp)
        {
            return;
        }
        // Read before the summary below allocates its sorted copy.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarmUp) / (double)(drawnFrames - _drawnAtWarmUp);
        var seconds = Stopwatch.GetElapsedTime(_ticksAtWarmUp).TotalSeconds;
        // The loading screen's frames are not the game's: the frame times count from the main menu on.
        var (median, p95, max, frames) = Timer.Summary((int)Math.Max(WarmUpFrames, _timedAtMenu));
        if (frames == 0 || seconds <= 0)
        {
            return;
        }
        _log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"display: {(drawnFrames - _drawnAtWarmUp) / seconds:F1} frames/s, game: {(gameFrames - _gameAtWarmUp) / seconds:F1} frames/s; drawn frame time over {frames} frames at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(uncapped ? ", uncapped" : "")}: median {median:F2} ms, 95th percentile {p95:F2} ms, longest {max:F2} ms; {objectsDrawn} objects drawn, {perFrame:F1} bytes allocated per drawn frame, {PlayAllocation()}."));
    }

    private string PlayAllocation() => _playFrames == 0 || _playSeconds <= 0
        ? "no frames in play"
        : string.Create(
            CultureInfo.InvariantCulture,
            $"{_playAllocated / (double)_playFrames:F1} in play over {_playFrames} drawn frames (in play: display {_playFrames / _playSeconds:F1} frames/s, game {_playGameFrames / _playSeconds:F1} frames/s; {_playBetweenSteps} of them drawn between two game steps)");
}
