/*
 * Turns the server's arguments into a port and a set of limits, or into one message saying why
 * they are refused. Static fields declare the options, and BuildRoot gathers them under one root
 * command while the type initialises, so the order of the fields matters. Parse checks for unknown
 * tokens, then errors, then help or version, then a missing port, and only then fills the limits.
 * It prints nothing itself: when it returns neither limits nor an error, PrintInformation can
 * parse the same arguments again and let the library print.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace FuseParty.Meeting;

/// <summary>Reads <c>fuseparty-meeting</c>'s arguments: the port, and one option per limit of <see cref="MeetingLimits"/>.</summary>
public static class MeetingCommandLine
{
    public const string Usage = "usage: fuseparty-meeting --port PORT [options]   (fuseparty-meeting --help lists them)";

    /// <summary>
    /// Must stay above the options: static fields initialise in textual order, and the descriptions
    /// below read it. Parse falls back to the same instance, so the help text and the values used
    /// agree.
    /// </summary>
    private static readonly MeetingLimits Defaults = new();

    private static readonly Option<int?> Port = Number("--port", "PORT", 1, 65535, "Listen on UDP port PORT (needed).");
    /// <summary>
    /// A flag without a number; left out it reads as false, which Parse inverts to leave relaying
    /// on.
    /// </summary>
    private static readonly Option<bool> NoRelay = new("--no-relay") { Description = "Never relay a party's datagrams (the server only introduces)." };
    private static readonly Option<int?> MaxRelayed = Number("--max-relayed", "N", 1, 100_000, $"Relay at most N parties at once (default {Defaults.MaxRelayed}).");
    private static readonly Option<int?> RelayBytes = Number("--relay-bytes", "BYTES", 1024, 100_000_000, $"Bytes a second one relayed party may pass, both ways together; more is dropped (default {Defaults.RelayBytesPerSecond}).");
    private static readonly Option<int?> MaxParties = Number("--max-parties", "N", 1, 1_000_000, $"Hold at most N parties open at once (default {Defaults.MaxParties}).");
    private static readonly Option<int?> MaxPending = Number("--max-pending", "N", 1, 1_000_000, $"Have at most N introductions under way at once (default {Defaults.MaxPending}).");
    private static readonly Option<int?> PendingPerParty = Number("--pending-per-party", "N", 1, 64, $"Have at most N introductions under way for one party (default {Defaults.PendingPerParty}).");
    private static readonly Option<int?> RegisterBurst = Number("--register-burst", "N", 1, 1000, $"Registrations one address may make at once (default {Defaults.RegisterBurst}).");
    private static readonly Option<int?> RegisterEvery = Number("--register-every", "SECONDS", 1, 86400, $"Seconds after which an address may register once more (default {Defaults.RegisterSecondsPerTry}).");
    private static readonly Option<int?> JoinBurst = Number("--join-burst", "N", 1, 1000, $"Joins one address may ask for at once (default {Defaults.JoinBurst}).");
    private static readonly Option<int?> JoinEvery = Number("--join-every", "SECONDS", 1, 86400, $"Seconds after which an address may ask to join once more (default {Defaults.JoinSecondsPerTry}).");
    private static readonly Option<int?> MissBurst = Number("--miss-burst", "N", 1, 1000, $"Codes nobody hosts that one address may ask for at once (default {Defaults.MissBurst}).");
    private static readonly Option<int?> MissEvery = Number("--miss-every", "SECONDS", 1, 86400, $"Seconds after which an address may miss once more (default {Defaults.MissSecondsPerTry}).");
    private static readonly Option<int?> MaxAddresses = Number("--max-addresses", "N", 16, 10_000_000, $"Addresses each rate table remembers (default {Defaults.MaxAddresses}).");
    private static readonly Option<int?> LogLines = Number("--log-lines", "N", 1, 1000, $"Lines of each kind the log writes a minute; the rest are counted (default {Defaults.LogLinesPerKind}).");

    /// <summary>
    /// Must stay below the options, since BuildRoot would otherwise collect fields that are still
    /// null.
    /// </summary>
    private static readonly RootCommand Root = BuildRoot();
    /// <summary>
    /// Without a replacer, an argument starting with @ is taken as plain text and not expanded from
    /// a response file.
    /// </summary>
    private static readonly ParserConfiguration Reading = new() { ResponseFileTokenReplacer = null };

    /// <summary>The port and the limits, or the reason the arguments are refused; neither for --help or --version.</summary>
    public static (int Port, MeetingLimits? Limits, string? Error) Parse(IReadOnlyList<string> args)
    {
        var result = Root.Parse(args, Reading);
        // Tested before the errors because the library also reports an unmatched token as an
        // error; this way the shorter wording wins.
        if (result.UnmatchedTokens.Count > 0)
        {
            return (0, null, $"unknown option '{result.UnmatchedTokens[0]}'");
        }
        // Has to come before any GetValue, since a value that failed to parse cannot be read. Only
        // the first error is passed on.
        if (result.Errors.Count > 0)
        {
            return (0, null, result.Errors[0].Message);
        }
        // The root does nothing by itself: an action here is --help or --version.
        if (result.Action is not null)
        {
            return (0, null, null);
        }
        // Null here means --port was left out; a bad value has already returned above. The port is
        // therefore 1 to 65535, and the 0 in the other returns cannot be mistaken for one.
        if (result.GetValue(Port) is not { } port)
        {
            return (0, null, "--port is needed: the UDP port the server listens on");
        }
        // A null number means the option was not given, so "--port 4000 --max-pending 8" changes
        // MaxPending alone and takes the other limits from Defaults.
        var limits = new MeetingLimits
        {
            Relay = !result.GetValue(NoRelay),
            MaxRelayed = result.GetValue(MaxRelayed) ?? Defaults.MaxRelayed,
            RelayBytesPerSecond = result.GetValue(RelayBytes) ?? Defaults.RelayBytesPerSecond,
            MaxParties = result.GetValue(MaxParties) ?? Defaults.MaxParties,
            MaxPending = result.GetValue(MaxPending) ?? Defaults.MaxPending,
            PendingPerParty = result.GetValue(PendingPerParty) ?? Defaults.PendingPerParty,
            RegisterBurst = result.GetValue(RegisterBurst) ?? Defaults.RegisterBurst,
            RegisterSecondsPerTry = result.GetValue(RegisterEvery) ?? Defaults.RegisterSecondsPerTry,
            JoinBurst = result.GetValue(JoinBurst) ?? Defaults.JoinBurst,
            JoinSecondsPerTry = result.GetValue(JoinEvery) ?? Defaults.JoinSecondsPerTry,
            MissBurst = result.GetValue(MissBurst) ?? Defaults.MissBurst,
            MissSecondsPerTry = result.GetValue(MissEvery) ?? Defaults.MissSecondsPerTry,
            MaxAddresses = result.GetValue(MaxAddresses) ?? Defaults.MaxAddresses,
            LogLinesPerKind = result.GetValue(LogLines) ?? Defaults.LogLinesPerKind,
        };
        return (port, limits, null);
    }

    /// <summary>Prints the help text or the version the arguments asked for.</summary>
    public static int PrintInformation(IReadOnlyList<string> args) => Root.Parse(args, Reading).Invoke();

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("FuseParty's meeting server: friends' machines find each other's party by its code and connect directly, or through its relay where they cannot.");
        // An option missing from this array is reported as unknown even if its field exists. A new
        // limit needs its field, its place here and its line in Parse.
        foreach (var option in new Option[] { Port, NoRelay, MaxRelayed, RelayBytes, MaxParties, MaxPending, PendingPerParty, RegisterBurst, RegisterEvery, JoinBurst, JoinEvery, MissBurst, MissEvery, MaxAddresses, LogLines })
        {
            root.Options.Add(option);
        }
        return root;
    }

    /// <summary>
    /// Builds an option for a whole number between min and max, both included. The value is
    /// nullable so that Parse can tell an option left out from one given.
    /// </summary>
    private static Option<int?> Number(string name, string valueName, int min, int max, string description) => new(name)
    {
        Description = description,
        HelpName = valueName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            // The arity lets an option come without its value, so the token list may be empty; the
            // empty text then fails the parse below and gets this parser's own message.
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // NumberStyles.None takes digits only, so signs, spaces and separators fail, as does a
            // number too large for an int.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            {
                return value;
            }
            // For example, "--pending-per-party 65" gives "--pending-per-party needs a whole
            // number from 1 to 64, not '65'"; the last part is dropped when no value was given.
            result.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} needs a whole number from {min} to {max}") + (text.Length > 0 ? $", not '{text}'" : ""));
            return null;
        },
    };
}
