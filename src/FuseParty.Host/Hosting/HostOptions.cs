namespace FuseParty.Host.Hosting;

/// <summary>What a host is started with; the command line fills it.</summary>
public sealed record HostOptions
{
    public int Seed { get; init; } = Environment.TickCount;
    public string? DataDirectory { get; init; }
    public bool DevelopmentBuild { get; init; }

    /// <summary>Fixed frame time of the headless host, in seconds.</summary>
    public float FrameTime { get; init; } = 1f / 30f;

    /// <summary>Keep information lines off the console (tests, bots).</summary>
    public bool QuietConsole { get; init; }

    /// <summary>
    /// Keep every log line in <see cref="HeadlessHost.MemoryLog"/> for tests to read. A long run
    /// turns it off, or the list grows with every line for as long as the run lasts.
    /// </summary>
    public bool KeepLogInMemory { get; init; } = true;

    /// <summary>
    /// Keep each object's placement of the previous frame, which a window blends between; a run that
    /// draws nothing (a bot, a benchmark) turns it off and saves a pass over every object per frame.
    /// </summary>
    public bool KeepPreviousPlacements { get; init; } = true;

    /// <summary>Write the saved progress on a worker thread, so a save never holds up a frame.</summary>
    public bool BackgroundSaves { get; init; }

    /// <summary>Write the log file into the data folder.</summary>
    public bool WriteLogFile { get; init; } = true;

    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif
}
