/*
 * Turns the argument list into one of three outcomes: a filled ProgramOptions, one error message,
 * or a mark that help or the version was asked for. Parse picks one of two commands built from the
 * same option objects, lets each option's own parser judge its value, copies the values over and
 * passes them to Check for rules that span several options. The first objection wins, so the order
 * of the tests decides which message the player reads. Nothing is printed while parsing;
 * PrintInformation parses the same arguments again and lets the library write the text.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using FuseParty.Game.Core;
using FuseParty.Game.Online;

namespace FuseParty;

/// <summary>
/// Reads the program's arguments into <see cref="ProgramOptions"/>. Each option is one line of the
/// table below (name, one-sentence help, where its value lands), so a new one is a line and a field.
/// </summary>
public static partial class CommandLine
{
    public const string Usage = "usage: FuseParty [options]   (FuseParty --help lists them)";

    private static readonly Option<bool> Headless = Flag("--headless", "Run without a window, stepping frames of a fixed 1/30 s as fast as possible; needs --frames or --autoplay to end.");
    /// <summary>
    /// A minimum of int.MinValue stands for "no lower limit": negative seeds are accepted, and
    /// ParseNumber then leaves the limit out of its message for text that is no number.
    /// </summary>
    private static readonly Option<int?> Seed = Number("--seed", "N", int.MinValue, "Seed the game's random numbers with N, so a run can be repeated exactly.");
    private static readonly Option<string?> DataDir = Text("--data-dir", "DIR", "Keep the preferences, the window settings and the log in DIR instead of the user's data folder.");
    private static readonly Option<bool> Dev = Flag("--dev", "Behave as a development build: debug messages, a frame-time read-out, F9 screenshots and a frame-rate report at exit.");
    private static readonly Option<int?> Frames = Number("--frames", "N", 1, "Exit with code 0 after N game frames.");
    private static readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "With --frames, save the window's last frame as a PNG to FILE before exiting.");
    private static readonly Option<string?> ReplayScreenshot = Text("--replay-screenshot", "FILE", "With --screenshot, draw the last frame again from its recorded raylib calls alone and save that picture as a PNG to FILE.");
    private static readonly Option<bool> Uncapped = Flag("--uncapped", "Draw as fast as possible instead of at the display's rate, for measuring frame times.");
    private static readonly Option<string?> Trace = Text("--trace", "FILE", "Write the game's diagnostic trace to FILE, one JSON object per line.");
    private static readonly Option<bool> Autoplay = Flag("--autoplay", "Let a bot play in your place and print one JSON line per stage result to standard output.");
    private static readonly Option<bool> Chaos = Flag("--chaos", "With --headless --autoplay, a soak: the bot also disturbs play at random moments and every frame is checked against the game's invariants; the first breach exits with code 1.");
    private static readonly Option<int?> Stages = Number("--stages", "N", 1, "With --autoplay, play N stages (matches, with --party) and then quit with code 0.");
    /// <summary>
    /// The minimum is 1 and not 2 because a machine in an online party may seat a single bot.
    /// Whether 1 is allowed depends on other options, so Check decides it; a value above 4 gets the
    /// tooMany text from the parser.
    /// </summary>
    private static readonly Option<int?> Party = Number("--party", "N", 1, "With --autoplay, let N bot players (2 to 4; 1 to 4 in an online party) play a party and print one JSON line per match.", max: 4, tooMany: "--party needs 2, 3 or 4 players");
    /// <summary>
    /// 65535 is the highest port number there is; the minimum of 1 keeps out port 0, which asks the
    /// system to pick any free port.
    /// </summary>
    private static readonly Option<int?> HostParty = Number("--host-party", "PORT", 1, "With --autoplay --party N, open the party to the network on PORT; the bot starts once --party-machines machines are in.", max: 65535);
    private static readonly Option<string?> JoinParty = Text("--join-party", "ADDRESS:PORT", "With --autoplay --party N, join the online party hosted at ADDRESS:PORT; exit with code 8 when it cannot be reached.");
    private static readonly Option<string?> MeetingServer = Text("--meeting-server", "ADDRESS:PORT", "With --host-party, register the party with the meeting server at ADDRESS:PORT (its code is the party's address); with --join-party CODE or --watch-party CODE, join or watch the party of that code through it. Exit with code 8 when it cannot be reached.");
    private static readonly Option<string?> PartyCode = Text("--party-code", "CODE", "The six-letter code of the online party, on the host and on every joining machine.");
    private static readonly Option<int?> PartyMachines = Number("--party-machines", "K", 2, "With --host-party, start once K machines (2 to 4, this one included) have joined; give up after 60 seconds.", max: 4);

    private static readonly Option<string[]?> Compare = new("--compare")
    {
        Description = "Name the first field in which two machines' match-state dumps (written when an online match goes out of sync) differ, then exit: 0 when none does, 1 when one does, 2 when a dump is refused. After --replay FILE, one dump: the replay's match played headless against it.",
        HelpName = "DUMP_A DUMP_B",
        Arity = new ArgumentArity(0, 2),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = result =>
        {
            // The count is tested first because indexing an empty token list would throw. With one
            // dump, [0] and [^1] are the same token, so the one condition covers both lengths, and
            // an empty string is refused in either place.
            if (result.Tokens.Count is < 1 or > 2 || result.Tokens[0].Value.Length == 0 || result.Tokens[^1].Value.Length == 0)
            {
                result.AddError("--compare needs two match-state dumps: --compare DUMP_A DUMP_B");
                return null;
            }
            // One dump is passed on as a list of one: it is valid only beside --replay, which this
            // parser cannot see. Check tells the two uses apart by the list's length.
            return result.Tokens.Count == 2 ? [result.Tokens[0].Value, result.Tokens[1].Value] : [result.Tokens[0].Value];
        },
    };
    private static readonly Option<string?> Replay = Text("--replay", "FILE", "Watch the replay FILE in the window (Space pauses, F doubles the speed, Escape leaves for the replay list); with --headless, play it as fast as possible and print the result line the stage printed (with --trace, its play lines); exit 2 for another version's replay, 10 for a damaged one.");

    private static readonly Option<string?> ExportIcons = Text("--export-icons", "DIR", "Write the game's icon as PNG pictures of 16 to 512 pixels into DIR, for desktop menus and release builds, then exit; needs a display.");

    // The library's help and version options read their texts from its resources when they are made,
    // the first resource read of the run and a few milliseconds of every start, so the command that has
    // them is made only for arguments that could name one of them; any others are read by the same
    // options without them, alike in everything else.
    private static readonly string[] InformationPrefixes = ["--help", "--version", "/h", "/?"];

    // An argument that begins with '@' is a value like any other (a folder may well be named so), not
    // the name of a file of more arguments.
    private static readonly ParserConfiguration Reading = new() { ResponseFileTokenReplacer = null };

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // A player's start names nothing: the defaults, without loading the library to read no words.
        if (args.Count == 0)
        {
            return new CommandLineResult(new ProgramOptions(), null);
        }
        // The library reads bracketed words at the front ([suggest], [diagram]) as directives of its
        // own shell completion, and skips ones it does not know without a word; this game offers none.
        if (LooksLikeDirective(args[0]))
        {
            return Fail($"unknown option '{args[0]}'");
        }
        // Both commands hold the same option objects, so the GetValue calls below work whichever
        // command did the parsing.
        var result = CommandFor(args).Parse(args, Reading);
        // Unmatched words come before the errors because the library also files an error of its
        // own for each, which would otherwise be shown in its wording. They come before the help
        // test too, so --help --bogus is refused as an unknown option.
        if (result.UnmatchedTokens.Count > 0)
        {
            return Fail($"unknown option '{result.UnmatchedTokens[0]}'");
        }
        // The messages added by the option parsers arrive here, and only the first is shown.
        // Stopping now matters: a refused value reads as null, which further down would look like
        // an option that was not given.
        if (result.Errors.Count > 0)
        {
            return Fail(result.Errors[0].Message);
        }
        // The action tells that help or the version was asked for. The result carries neither
        // options nor an error, so a caller has to look at IsInformation before using the options.
        if (result.Action is HelpAction or PrintVersion)
        {
            return new CommandLineResult(null, null) { IsInformation = true };
        }
        // An option left out gives false for a flag and null for a number or text, and Check
        // relies on null to mean "not given". An option that is in the table but not copied here
        // would parse without complaint and have no effect.
        var options = new ProgramOptions
        {
            Headless = result.GetValue(Headless),
            Seed = result.GetValue(Seed),
            DataDirectory = result.GetValue(DataDir),
            Development = result.GetValue(Dev),
            Frames = result.GetValue(Frames),
            ScreenshotPath = result.GetValue(Screenshot),
            ReplayScreenshotPath = result.GetValue(ReplayScreenshot),
            Uncapped = result.GetValue(Uncapped),
            TracePath = result.GetValue(Trace),
            Autoplay = result.GetValue(Autoplay),
            Chaos = result.GetValue(Chaos),
            Stages = result.GetValue(Stages),
            Party = result.GetValue(Party),
            HostPartyPort = result.GetValue(HostParty),
            JoinParty = result.GetValue(JoinParty),
            MeetingServer = result.GetValue(MeetingServer),
            WatchParty = result.GetValue(WatchParty),
            PartyCode = result.GetValue(PartyCode),
            PartyMachines = result.GetValue(PartyMachines),
            ExportIconsFolder = result.GetValue(ExportIcons),
            // Left out, it is no list at all (the library's value would be an empty one).
            CompareDumps = result.GetResult(Compare) is null ? null : result.GetValue(Compare),
            ReplayPath = result.GetValue(Replay),
        };
        return Check(options) is { } error ? Fail(error) : new CommandLineResult(options, null);
    }

    /// <summary>Prints the help text or the version the arguments asked for, to standard output.</summary>
    public static int PrintInformation(IReadOnlyList<string> args) => WithInformation.Root.Parse(args, Reading).Invoke();

    /// <summary>
    /// Reading one Root leaves the other command unbuilt, so a run without a possible help word
    /// does not pay for the library's help and version texts.
    /// </summary>
    private static Command CommandFor(IReadOnlyList<string> args) => MayAskForInformation(args) ? WithInformation.Root : WithoutInformation.Root;

    /// <summary>
    /// Whether an argument could be read as help or the version: one of their names, with or without
    /// a value joined to it, or any single-dash word (the library reads "-h" and "-?" inside bundles of
    /// short names, and this game has no short names of its own).
    /// </summary>
    internal static bool MayAskForInformation(IReadOnlyList<string> args)
    {
        // A needless true only costs the building of the larger command, while a wrong false would
        // turn a request for help into an unknown option. The tests therefore lean towards true,
        // and values are looked at like names: the -5 in --seed -5 counts as a single-dash word.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg.Length > 1 && arg[0] == '-' && arg[1] != '-')
            {
                return true;
            }
            foreach (var prefix in InformationPrefixes)
            {
                // The length comparison comes first and keeps arg[prefix.Length] within the
                // string. Dash names match whatever follows, so --helpful counts; slash names need
                // an end, ':' or '=', so /h:x counts but a path such as /home/me does not.
                if (arg.StartsWith(prefix, StringComparison.Ordinal)
                    && (arg.Length == prefix.Length || arg[prefix.Length] is ':' or '=' || prefix[0] == '-'))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The version printed by --version: the game's own, without the build's commit suffix.</summary>
    public static string Version => GameVersion.Text;

    /// <summary>Options that parse one by one but make no sense together.</summary>
    private static string? Check(ProgramOptions options)
    {
        // Comparing whole records refuses any extra option without naming it, including ones added
        // to ProgramOptions later. Headless and TracePath are reset on the left because they are
        // allowed; with --seed 5 the seeds differ (5 against null) and the run is refused. The
        // same list object goes into the new record, since a record's generated equality compares
        // lists by reference, not by content.
        if (options.CompareDumps is [_] one && options.ReplayPath is { } replay
            && options with { Headless = false, TracePath = null } != new ProgramOptions { CompareDumps = one, ReplayPath = replay })
        {
            return "--replay FILE --compare DUMP plays the replay headless against the dump; it takes only --headless and --trace besides";
        }
        // A single dump with a replay has been dealt with above, so here it can only be a second
        // dump that is missing.
        if (options.CompareDumps is [_] && options.ReplayPath is null)
        {
            return "--compare needs two match-state dumps: --compare DUMP_A DUMP_B";
        }
        // Here nothing is reset before comparing, so even --headless or --trace beside two dumps
        // is refused, and so is --replay.
        if (options.CompareDumps is [_, _] dumps && options != new ProgramOptions { CompareDumps = dumps })
        {
            return "--compare works alone: it reads the two dumps and plays nothing";
        }
        if (options.ExportIconsFolder is not null && options.Headless)
        {
            return "--export-icons paints with the window's drawing; it cannot be used with --headless";
        }
        if (options.Party is not null && !options.Autoplay)
        {
            return "--party needs --autoplay: it says how many bot players play the party";
        }
        // Past this point, a set WatchParty means that Autoplay is on and that Party,
        // HostPartyPort and JoinParty are all null.
        if (CheckWatch(options) is { } watchError)
        {
            return watchError;
        }
        // Online covers hosting and joining, not watching, which is why the tests of the meeting
        // server and the party code below have to name WatchParty as well.
        var online = options.HostPartyPort is not null || options.JoinParty is not null;
        if (options.HostPartyPort is not null && options.JoinParty is not null)
        {
            return "--host-party and --join-party cannot be used together: a machine hosts or joins";
        }
        // Testing Party alone is enough to demand --autoplay too, because a --party without it was
        // refused above.
        if (online && options.Party is null)
        {
            return "--host-party and --join-party need --autoplay --party N: the bot players this machine seats";
        }
        // The option's own parser lets 1 through for online parties; offline, this is where it is
        // turned down.
        if (options.Party == 1 && !online)
        {
            return "--party needs 2, 3 or 4 players";
        }
        if (options.MeetingServer is { } meeting && !Game.Online.PartyAddress.TryParse(meeting, out _, out _))
        {
            return $"--meeting-server needs ADDRESS:PORT, such as 203.0.113.7:27016, not '{meeting}'";
        }
        if (options.MeetingServer is not null && !online && options.WatchParty is null)
        {
            return "--meeting-server needs --host-party or --join-party";
        }
        // The meaning of --join-party depends on the meeting server: with one, it is the party's
        // code and a separate --party-code would be a second copy of it; without one, the else
        // branch demands an address and port.
        if (options.MeetingServer is not null && options.JoinParty is { } joinCode)
        {
            if (!Game.Online.PartyCode.IsCode(joinCode))
            {
                return $"with --meeting-server, --join-party takes the party's code alone, such as KQWTRE, not '{joinCode}'";
            }
            if (options.PartyCode is not null)
            {
                return "with --meeting-server, the code goes to --join-party; --party-code is not needed";
            }
        }
        else if (options.JoinParty is { } address && !Game.Online.PartyAddress.TryParse(address, out _, out _))
        {
            return $"--join-party needs ADDRESS:PORT, such as 192.168.1.5:27015, not '{address}'";
        }
        // This covers the code given by a host, a direct join or a direct watch. A code that
        // travels in --join-party or --watch-party has had the same IsCode test already.
        if (options.PartyCode is { } code && !Game.Online.PartyCode.IsCode(code))
        {
            return $"--party-code needs six letters, such as KQWTRE, not '{code}'";
        }
        // Only a direct join is held to this. A host that leaves --party-code out passes all the
        // checks here.
        if (options.JoinParty is not null && options.PartyCode is null && options.MeetingServer is null)
        {
            return "--join-party needs --party-code CODE: the host refuses a machine without its code";
        }
        if ((options.PartyCode is not null || options.PartyMachines is not null) && !online && options.WatchParty is null)
        {
            return "--party-code and --party-machines need --host-party or --join-party";
        }
        // This also catches --party-machines beside --watch-party, which the test above lets by.
        if (options.PartyMachines is not null && options.HostPartyPort is null)
        {
            return "--party-machines needs --host-party: only the host waits for the machines";
        }
        if (options.Chaos && !(options.Autoplay && options.Headless))
        {
            return "--chaos needs --headless and --autoplay";
        }
        if (options.Chaos && options.Party is not null)
        {
            return "--chaos plays the stages; it cannot be used with --party";
        }
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            return "--screenshot needs --frames N";
        }
        // Together with its neighbours this makes a chain: --replay-screenshot needs --screenshot,
        // which in turn needs --frames and a window, so those two need no test of their own for
        // it.
        if (options.ReplayScreenshotPath is not null && options.ScreenshotPath is null)
        {
            return "--replay-screenshot needs --screenshot FILE";
        }
        if (options.ScreenshotPath is not null && options.Headless)
        {
            return "--screenshot needs the window; it cannot be used with --headless";
        }
        // --frames is refused only for a headless replay; a replay watched in the window may still
        // be cut short by it.
        if (options.ReplayPath is not null && (options.Autoplay || (options.Headless && options.Frames is not null)))
        {
            return "--replay plays the replay's own presses; it cannot be used with --autoplay, nor with --frames when headless";
        }
        // A headless replay is exempt beside the two ways the message names, as it needs neither a
        // player nor a frame count.
        if (options.Headless && !options.Autoplay && options.Frames is null && options.ReplayPath is null)
        {
            return "--headless needs --frames N or --autoplay: without a window nobody can play or close the game, so it would run forever";
        }
        if (options.Stages is not null && !options.Autoplay)
        {
            return "--stages needs --autoplay: it counts the stages the bot plays";
        }
        return null;
    }

    /// <summary>
    /// A new option has to be added here as well as declared, or its name is refused as unknown. As
    /// a method this runs only when a command is built, after the fields of both parts of the class
    /// are set; a static array would depend on the order in which the parts are initialised, which
    /// C# leaves open.
    /// </summary>
    private static Option[] AllOptions() =>
    [
        Headless, Seed, DataDir, Dev, Frames, Screenshot, ReplayScreenshot, Uncapped, Trace, Autoplay, Chaos, Stages, Party, Replay, ExportIcons,
        HostParty, JoinParty, WatchParty, MeetingServer, PartyCode, PartyMachines, Compare,
    ];

    /// <summary>The command for arguments that cannot ask for help or the version, made at its first use.</summary>
    private static class WithoutInformation
    {
        public static readonly Command Root = BuildPlain();

        private static Command BuildPlain()
        {
            // A plain Command is used because RootCommand's constructor adds the help and version
            // options itself, and with them the text loading this path avoids.
            var root = new Command(RootCommand.ExecutableName);
            foreach (var option in AllOptions())
            {
                root.Options.Add(option);
            }
            return root;
        }
    }

    /// <summary>The command with the library's help and version options, made at its first use.</summary>
    private static class WithInformation
    {
        public static readonly RootCommand Root = BuildRoot();
    }

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("FuseParty: a casual 3D party game. Throw the bomb on before its fuse runs out.");
        foreach (var option in AllOptions())
        {
            root.Options.Add(option);
        }
        // RootCommand brings a completion directive along. Clearing the list keeps this command in
        // step with the plain one, which has none.
        root.Directives.Clear();
        // The help and version options were put into the list by RootCommand's constructor, so
        // they are found by type among the game's own and reworded in place.
        for (var i = 0; i < root.Options.Count; i++)
        {
            switch (root.Options[i])
            {
                case HelpOption help:
                    help.Description = "Print every option with one sentence each, then exit with code 0.";
                    break;
                case VersionOption version:
                    version.Description = "Print the game's version, then exit with code 0.";
                    // Parse recognises a version request by this action's type. With the library's
                    // own action left in, --version would pass that test by and be treated as an
                    // ordinary set of options.
                    version.Action = new PrintVersion();
                    break;
            }
        }
        return root;
    }

    private static CommandLineResult Fail(string error) => new(null, error);

    /// <summary>
    /// No arity is set, so the library's rule for bool holds: the bare name means true, and a true
    /// or false may follow it.
    /// </summary>
    private static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    private static Option<string?> Text(string name, string valueName, string description) => new(name)
    {
        Description = description,
        HelpName = valueName,
        // Zero values are let through so the refusal can name the option in our own words.
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            // An option name right after this one is not taken as its value: --trace --dev leaves
            // no token here and ends in "--trace needs a value". An empty string, as a script's
            // unset variable may produce, gets the same answer.
            if (result.Tokens.Count == 0 || result.Tokens[0].Value.Length == 0)
            {
                result.AddError($"{name} needs a value");
                return null;
            }
            return result.Tokens[0].Value;
        },
    };

    /// <summary>
    /// Both limits are inclusive. The tooMany text replaces the standard message only for a value
    /// that fits an int and lies above max.
    /// </summary>
    private static Option<int?> Number(string name, string valueName, int min, string description, int max = int.MaxValue, string? tooMany = null) => new(name)
    {
        Description = description,
        HelpName = valueName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result => ParseNumber(result, name, min, max, tooMany),
    };

    /// <summary>
    /// Each refusal adds an error before it returns null, and that error is what separates a bad
    /// number from an option left out; a null without one would be taken as "not given".
    /// </summary>
    private static int? ParseNumber(ArgumentResult result, string name, int min, int max, string? tooMany)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError($"{name} needs a number");
            return null;
        }
        var text = result.Tokens[0].Value;
        // Only a leading sign and digits are accepted, so "+5" is 5 while " 5" and "1,000" fail.
        // Overflow fails here as well: --frames 99999999999 is a whole number and gets the range 1
        // to 2147483647, --frames ten gets "at least 1", and --seed ten gets no limit at all.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            // Too long to be an int, or no number at all: the range tells which numbers would do.
            result.AddError(IsWholeNumber(text)
                ? $"{name} needs a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'"
                : min == int.MinValue
                    ? $"{name} needs a whole number, not '{text}'"
                    : $"{name} needs a whole number of at least {min}, not '{text}'");
            return null;
        }
        if (value < min)
        {
            result.AddError(min == int.MinValue
                ? $"{name} needs a whole number, not '{text}'"
                : $"{name} needs a whole number of at least {min}, not '{text}'");
            return null;
        }
        // With --party 5 the option's own text is shown; --party-machines 5 has none and gets "at
        // most 4".
        if (value > max)
        {
            result.AddError(tooMany ?? $"{name} needs a whole number of at most {max}, not '{text}'");
            return null;
        }
        return value;
    }

    /// <summary>
    /// At least one character is needed between the brackets: "[x]" counts, while "[]" is left to
    /// the parser.
    /// </summary>
    private static bool LooksLikeDirective(string arg) => arg.Length > 2 && arg[0] == '[' && arg[^1] == ']';

    /// <summary>
    /// This only chooses the wording after int.TryParse has failed and accepts nothing by itself.
    /// One sign may lead: "-" alone has no digits and gives false, as does "+-5", whose second sign
    /// is not a digit.
    /// </summary>
    private static bool IsWholeNumber(string text)
    {
        var digits = text.StartsWith('-') || text.StartsWith('+') ? text.AsSpan(1) : text.AsSpan();
        if (digits.Length == 0)
        {
            return false;
        }
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The version alone, as people expect from --version (the library's default adds the commit).</summary>
    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // The text goes to the output set for the invocation, which is standard output unless
            // configured otherwise, and the 0 returned next comes back to the caller of
            // PrintInformation.
            parseResult.InvocationConfiguration.Output.WriteLine(Version);
            return 0;
        }
    }
}
