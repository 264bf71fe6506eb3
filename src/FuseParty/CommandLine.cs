using System.Globalization;

namespace FuseParty;

/// <summary>The outcome of reading the command line: options, or the reason they were refused.</summary>
public sealed record CommandLineResult(ProgramOptions? Options, string? Error)
{
    public bool IsValid => Options is not null;
}

/// <summary>Reads the program's arguments into <see cref="ProgramOptions"/>.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: FuseParty [--headless] [--seed N] [--data-dir DIR] [--dev] [--frames N] [--screenshot FILE] "
        + "[--uncapped] [--trace FILE] [--autoplay] [--chaos] [--stages N] [--party N]";

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new ProgramOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--dev":
                    options = options with { Development = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--chaos":
                    options = options with { Chaos = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--seed":
                    if (!TryInt(args, ref i, int.MinValue, out var seed, out var seedError))
                    {
                        return Fail(seedError);
                    }
                    options = options with { Seed = seed };
                    break;
                case "--frames":
                    if (!TryInt(args, ref i, 1, out var frames, out var framesError))
                    {
                        return Fail(framesError);
                    }
                    options = options with { Frames = frames };
                    break;
                case "--stages":
                    if (!TryInt(args, ref i, 1, out var stages, out var stagesError))
                    {
                        return Fail(stagesError);
                    }
                    options = options with { Stages = stages };
                    break;
                case "--party":
                    if (!TryInt(args, ref i, 2, out var party, out var partyError) || party > 4)
                    {
                        return Fail(partyError.Length > 0 ? partyError : "--party needs 2, 3 or 4 players");
                    }
                    options = options with { Party = party };
                    break;
                case "--data-dir":
                    if (!TryText(args, ref i, out var dataDir, out var dataError))
                    {
                        return Fail(dataError);
                    }
                    options = options with { DataDirectory = dataDir };
                    break;
                case "--screenshot":
                    if (!TryText(args, ref i, out var shot, out var shotError))
                    {
                        return Fail(shotError);
                    }
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--trace":
                    if (!TryText(args, ref i, out var trace, out var traceError))
                    {
                        return Fail(traceError);
                    }
                    options = options with { TracePath = trace };
                    break;
                default:
                    return Fail($"unknown option '{arg}'");
            }
        }
        if (options.Party is not null && !options.Autoplay)
        {
            return Fail("--party needs --autoplay: it says how many bot players play the party");
        }
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            return Fail("--screenshot needs --frames N");
        }
        if (options.ScreenshotPath is not null && options.Headless)
        {
            return Fail("--screenshot needs the window; it cannot be used with --headless");
        }
        if (options.Chaos && !(options.Autoplay && options.Headless))
        {
            return Fail("--chaos needs --headless and --autoplay");
        }
        if (options.Chaos && options.Party is not null)
        {
            return Fail("--chaos plays the stages; it cannot be used with --party");
        }
        return new CommandLineResult(options, null);
    }

    private static CommandLineResult Fail(string error) => new(null, error);

    private static bool TryText(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        var name = args[i];
        value = "";
        error = "";
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{name} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool TryInt(IReadOnlyList<string> args, ref int i, int min, out int value, out string error)
    {
        var name = args[i];
        value = 0;
        error = "";
        if (i + 1 >= args.Count)
        {
            error = $"{name} needs a number";
            return false;
        }
        var text = args[++i];
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min == int.MinValue ? $"{name} needs a whole number, not '{text}'" : $"{name} needs a whole number of at least {min}, not '{text}'";
            return false;
        }
        return true;
    }
}
