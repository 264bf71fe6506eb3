using FuseParty.Host.Hosting;

namespace FuseParty;

/// <summary>
/// Everything the command line asked for. The game reads the options that concern play
/// (trace, autoplay, stages) from here; the hosts read the rest.
/// </summary>
public sealed record ProgramOptions
{
    /// <summary>Run without a window, at a fixed frame time, as fast as the CPU allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Seed of the game's random numbers; a fresh one per run when absent.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder for the preferences and the log, instead of the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Behave as a development build (the game's debug logging, the host's frame-time report).</summary>
    public bool Development { get; init; }

    /// <summary>Exit with code 0 after this many rendered frames.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the window's last frame; needs <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// With <see cref="ScreenshotPath"/>: the last frame's drawing calls are recorded, drawn again by
    /// raylib alone in one more frame, and that picture saved here (the window benchmark's baseline, shown).
    /// </summary>
    public string? ReplayScreenshotPath { get; init; }

    /// <summary>
    /// Draw every part and every triangle of a shape with a raylib call of its own, as the window did
    /// before it gathered them: the picture the gathered calls are held to. No option of the command
    /// line (no player needs it); tests set it, or <see cref="Rendering.DrawCalls.OneByOneVariable"/>.
    /// </summary>
    public bool DrawOneByOne { get; init; }

    /// <summary>Ignore the game's target frame rate and draw as fast as possible (frame-time measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>File for the game's diagnostic trace, one JSON object per line.</summary>
    public string? TracePath { get; init; }

    /// <summary>A bot plays in place of the human.</summary>
    public bool Autoplay { get; init; }

    /// <summary>
    /// The bot also disturbs play at random moments and every frame is checked against the game's
    /// invariants; the first breach ends the run with exit code 1.
    /// </summary>
    public bool Chaos { get; init; }

    /// <summary>How many stages an autoplay run plays before it quits (matches, in a party).</summary>
    public int? Stages { get; init; }

    /// <summary>With <see cref="Autoplay"/>: play a party with this many bot players instead of the stages.</summary>
    public int? Party { get; init; }

    /// <summary>With <see cref="Headless"/>: play this replay file and print its result line.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With <see cref="Party"/>: host an online party on this port.</summary>
    public int? HostPartyPort { get; init; }

    /// <summary>With <see cref="Party"/>: join the online party at "address:port".</summary>
    public string? JoinParty { get; init; }

    /// <summary>With <see cref="Autoplay"/>: watch the online party at "address:port" (or of the code, with <see cref="MeetingServer"/>), seating nobody.</summary>
    public string? WatchParty { get; init; }

    /// <summary>With <see cref="HostPartyPort"/> or <see cref="JoinParty"/>: the meeting server at "address:port" the party is found through; <see cref="JoinParty"/> is then the code alone.</summary>
    public string? MeetingServer { get; init; }

    /// <summary>The online party's code (the host makes one up when none is given).</summary>
    public string? PartyCode { get; init; }

    /// <summary>With <see cref="HostPartyPort"/>: machines in all, this one included, before the bot starts.</summary>
    public int? PartyMachines { get; init; }

    /// <summary>Two match-state dumps to compare (the first field that differs is printed) instead of playing.</summary>
    public string[]? CompareDumps { get; init; }

    /// <summary>Write the game's icon as PNG pictures into this folder and exit, instead of playing.</summary>
    public string? ExportIconsFolder { get; init; }

    public HostOptions ToHostOptions() => new()
    {
        Seed = Seed ?? Environment.TickCount,
        DataDirectory = DataDirectory,
        DevelopmentBuild = Development,
        // A list of a megabyte in the preferences made every save a stall of the drawn frame.
        BackgroundSaves = true,
    };
}
