using FuseParty.Host.Stores;
using FuseParty.Window;

namespace FuseParty;

/// <summary>The program's entry; its exit codes are listed in the README.</summary>
public static class Program
{
    public const int ExitFailure = 1;
    public const int ExitBadOption = 2;
    public const int ExitNoDisplay = 3;

    /// <summary>The online party could not be played: its host cannot be reached or refused this machine, it never gathered, or a match went out of sync.</summary>
    public const int ExitNoParty = 8;

    /// <summary>A replay file that cannot be played: damaged, cut short, or not a replay at all.</summary>
    public const int ExitBadReplay = 10;

    public const string NoDisplayMessage =
        "FuseParty: no display found. The game window needs an X display (set DISPLAY), or run with --headless.";

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.IsInformation)
        {
            return CommandLine.PrintInformation(args);
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"FuseParty: {parsed.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitBadOption;
        }
        if (options.CompareDumps is [var dumpA, var dumpB])
        {
            return DumpCompare.Run(dumpA, dumpB, Console.Out, Console.Error);
        }
        if (options.CompareDumps is [var dump] && options.ReplayPath is { } compared)
        {
            return ReplayCompare.Run(options, compared, dump, Console.Out, Console.Error);
        }
        try
        {
            if (options.Headless)
            {
                return options.ReplayPath is { } replay ? ReplayRun.Run(options, replay) : HeadlessRun.Run(options);
            }
            if (options.ReplayPath is { } watched && ReplayWatchStart.Refusal(watched, out _) is { } refusal)
            {
                Console.Error.WriteLine(refusal.Message);
                return refusal.ExitCode;
            }
            // Held for the run, so the window's own connection is never opened as the probe's closes.
            using var display = DisplayProbe.Hold();
            if (display is null)
            {
                Console.Error.WriteLine(NoDisplayMessage);
                return ExitNoDisplay;
            }
            return options.ExportIconsFolder is { } icons ? IconExport.Run(icons) : WindowHost.Run(options);
        }
        catch (DataFolderException refused)
        {
            // The message says what is wrong and what to do; a stack trace would only hide it.
            Console.Error.WriteLine($"FuseParty: {refused.Message}");
            return refused.ExitCode;
        }
    }
}
