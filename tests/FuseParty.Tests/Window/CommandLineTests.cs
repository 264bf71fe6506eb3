/*
 * Checks how CommandLine.Parse turns an argument array into one of three outcomes: options to run
 * with, a refusal with its reason, or a request for information. An accepted line is judged by the
 * values in Options, a refused one by a null Options and the exact text of Error, and help or
 * version by IsInformation with no error. Two tests carry the options one step further, into the
 * bot's OnlinePlan and into the host options, because a value can parse well and still be handed
 * on wrongly. The tests share no state and parse their own arguments, so they can run in any
 * order.
 */
namespace FuseParty.Tests.Window;

public sealed class CommandLineTests
{
    [Fact]
    public void NoOptionsOpenTheWindowWithDefaults()
    {
        // An empty line is a valid one. The options are compared as a whole with a freshly made
        // ProgramOptions, so this relies on value equality and fails if parsing sets anything that
        // a plain constructor call does not.
        var result = CommandLine.Parse([]);

        Assert.True(result.IsValid);
        Assert.Equal(new ProgramOptions(), result.Options);
        Assert.False(result.Options!.Headless);
    }

    /// <summary>
    /// Compares the whole options object rather than one property at a time, so an option that also
    /// changes a property not listed here fails the test as well.
    /// </summary>
    [Fact]
    public void EveryOptionLandsInTheRecord()
    {
        // "-42" starts with a dash and is still the value of --seed, and "save dir" stays one
        // value because the arguments arrive already split. Switches such as --dev take no value,
        // so the word after them is read as the next option.
        var result = CommandLine.Parse([
            "--headless", "--seed", "-42", "--data-dir", "save dir", "--dev", "--frames", "120",
            "--uncapped", "--trace", "run.jsonl", "--autoplay", "--chaos", "--stages", "3",
        ]);

        Assert.Equal(
            new ProgramOptions
            {
                Headless = true,
                Seed = -42,
                DataDirectory = "save dir",
                Development = true,
                Frames = 120,
                Uncapped = true,
                TracePath = "run.jsonl",
                Autoplay = true,
                Chaos = true,
                Stages = 3,
            },
            result.Options);
    }

    /// <summary>
    /// The two options are a pair: --screenshot without --frames is refused in the table of bad
    /// options below, and so is the pair together with --headless.
    /// </summary>
    [Fact]
    public void ScreenshotGoesWithFramesInTheWindow()
    {
        var result = CommandLine.Parse(["--frames", "60", "--screenshot", "out/shot.png"]);

        Assert.Equal("out/shot.png", result.Options!.ScreenshotPath);
        Assert.Equal(60, result.Options.Frames);
    }

    /// <summary>
    /// Hosting or joining makes --party 1 acceptable, since the number then counts only the bots
    /// seated by this machine. The same --party 1 with --autoplay alone is refused, because a party
    /// on one machine needs 2 to 4 players.
    /// </summary>
    [Fact]
    public void AnOnlinePartyTakesOneBotPlayerAPortOrAnAddressAndTheCode()
    {
        var host = CommandLine.Parse(["--headless", "--autoplay", "--party", "1", "--host-party", "27016", "--party-code", "ABCDEF", "--party-machines", "3"]).Options!;
        // The lower-case code is deliberate: the assertion below expects "abcdef" back, so parsing
        // accepts either case and leaves the letters as typed.
        var join = CommandLine.Parse(["--headless", "--autoplay", "--party", "2", "--join-party", "192.168.1.5:27016", "--party-code", "abcdef"]).Options!;

        Assert.Equal((1, 27016, "ABCDEF", 3), (host.Party, host.HostPartyPort, host.PartyCode, host.PartyMachines));
        Assert.Equal((2, "192.168.1.5:27016", "abcdef"), (join.Party, join.JoinParty, join.PartyCode));
    }

    /// <summary>
    /// A meeting server changes what two options mean. The host may omit --party-code, which leaves
    /// PartyCode null, and --join-party takes the six letters of the code where it otherwise takes
    /// an address with a port.
    /// </summary>
    [Fact]
    public void ThroughAMeetingServerTheHostMayLeaveTheCodeToItAndAJoinerGivesTheCodeAlone()
    {
        var host = CommandLine.Parse(["--headless", "--autoplay", "--party", "1", "--host-party", "27015", "--meeting-server", "meet.example.net:27016"]).Options!;
        var join = CommandLine.Parse(["--headless", "--autoplay", "--party", "1", "--join-party", "kqwtre", "--meeting-server", "203.0.113.7:27016"]).Options!;

        Assert.Equal((27015, "meet.example.net:27016", null), (host.HostPartyPort, host.MeetingServer, host.PartyCode));
        Assert.Equal(("kqwtre", "203.0.113.7:27016"), (join.JoinParty, join.MeetingServer));
    }

    /// <summary>
    /// The rows give the watch arguments first and then the address, code and meeting server
    /// expected in the plan. In the first row address and code come from separate options. In the
    /// second the single word "kqwtre" has to appear as both JoinAddress and Code, since
    /// --party-code is refused beside a meeting server.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--watch-party", "192.168.1.5:27016", "--party-code", "abcdef" }, "192.168.1.5:27016", "abcdef", null)]
    [InlineData(new[] { "--watch-party", "kqwtre", "--meeting-server", "203.0.113.7:27016" }, "kqwtre", "kqwtre", "203.0.113.7:27016")]
    public void AWatcherBotWatchesAnAddressWithItsCodeOrACodeThroughAMeetingServer(string[] watch, string at, string code, string? meeting)
    {
        // The row's arguments are spread after the common ones, so both rows run as a headless
        // bot. There is no --party among them, because a watcher seats nobody and the combination
        // is refused.
        var options = CommandLine.Parse(["--headless", "--autoplay", "--stages", "2", .. watch]).Options!;
        var plan = FuseParty.Bot.OnlinePlan.From(options)!;

        // HostPort has to be null here: a plan that watches must not also open a party of its own.
        Assert.Equal((true, null, at, code, meeting), (plan.Watch, plan.HostPort, plan.JoinAddress, plan.Code, plan.MeetingServer));
    }

    /// <summary>
    /// The order is part of the result, as the first dump stays first. The list is compared element
    /// by element.
    /// </summary>
    [Fact]
    public void CompareTakesTwoDumpsInTheOrderGiven()
    {
        var result = CommandLine.Parse(["--compare", "host.txt", "joiner.txt"]);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(["host.txt", "joiner.txt"], result.Options!.CompareDumps!);
    }

    /// <summary>
    /// Beside --replay, --compare takes one dump instead of two, as the replay itself supplies the
    /// other side. The last row adds --headless and --trace, the only other options this pairing
    /// accepts.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "r.fpr" }, null)]
    [InlineData(new[] { "--replay", "r.fpr", "--compare", "joiner.txt" }, "joiner.txt")]
    [InlineData(new[] { "--headless", "--replay", "r.fpr", "--trace", "t.jsonl", "--compare", "joiner.txt" }, "joiner.txt")]
    public void AReplayOpensInTheWindowOrIsComparedWithOneDump(string[] args, string? dump)
    {
        var result = CommandLine.Parse(args);

        Assert.True(result.IsValid, result.Error);
        Assert.Equal("r.fpr", result.Options!.ReplayPath);
        // With no --compare the property must be null, not an empty list. With one, it holds
        // exactly that single dump.
        Assert.Equal(dump is null ? null : [dump], result.Options.CompareDumps);
    }

    /// <summary>
    /// Follows three values through ToHostOptions, where the Development option arrives under
    /// another name, DevelopmentBuild.
    /// </summary>
    [Fact]
    public void HostOptionsCarryTheSeedFolderAndDevelopmentFlag()
    {
        var host = CommandLine.Parse(["--seed", "7", "--data-dir", "d", "--dev"]).Options!.ToHostOptions();

        Assert.Equal(7, host.Seed);
        Assert.Equal("d", host.DataDirectory);
        Assert.True(host.DevelopmentBuild);
    }

    /// <summary>
    /// Each row starts with the full expected message, and the strings after it become the
    /// arguments through params. Some rows break more than one rule and so fix which is reported
    /// first: --host-party with --watch-party and no code is refused for mixing the two, not for
    /// the missing code. An option's value may not be empty or look like another option, as with
    /// --data-dir followed by --dev. --compare takes exactly two words, so a third, "c.txt", is
    /// read as an unknown option. Bracketed words get no special meaning.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("unknown option 'play'", "play")]
    [InlineData("--seed needs a number", "--seed")]
    [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not '1.5'", "--frames", "1.5")]
    [InlineData("--stages needs a whole number of at least 1, not '-2'", "--stages", "-2")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a value", "--data-dir", "--dev")]
    [InlineData("--trace needs a value", "--trace", "")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "a.png")]
    [InlineData("--replay-screenshot needs --screenshot FILE", "--frames", "5", "--replay-screenshot", "b.png")]
    [InlineData("--screenshot needs the window; it cannot be used with --headless", "--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--chaos needs --headless and --autoplay", "--headless", "--chaos")]
    [InlineData("--chaos needs --headless and --autoplay", "--autoplay", "--chaos")]
    [InlineData("--chaos plays the stages; it cannot be used with --party", "--headless", "--autoplay", "--chaos", "--party", "2")]
    [InlineData("--host-party and --join-party need --autoplay --party N: the bot players this machine seats", "--host-party", "27015")]
    [InlineData("--host-party and --join-party cannot be used together: a machine hosts or joins", "--autoplay", "--party", "1", "--host-party", "27015", "--join-party", "h:1", "--party-code", "ABCDEF")]
    [InlineData("--party needs 2, 3 or 4 players", "--autoplay", "--party", "1")]
    [InlineData("--join-party needs --party-code CODE: the host refuses a machine without its code", "--autoplay", "--party", "1", "--join-party", "127.0.0.1:27015")]
    [InlineData("--join-party needs ADDRESS:PORT, such as 192.168.1.5:27015, not '127.0.0.1:99999'", "--autoplay", "--party", "1", "--join-party", "127.0.0.1:99999", "--party-code", "ABCDEF")]
    [InlineData("--party-machines needs --host-party: only the host waits for the machines", "--autoplay", "--party", "1", "--join-party", "h:1", "--party-code", "ABCDEF", "--party-machines", "3")]
    [InlineData("--meeting-server needs --host-party or --join-party", "--autoplay", "--party", "2", "--meeting-server", "127.0.0.1:27016")]
    [InlineData("--meeting-server needs ADDRESS:PORT, such as 203.0.113.7:27016, not 'h:0'", "--autoplay", "--party", "1", "--host-party", "27015", "--meeting-server", "h:0")]
    [InlineData("with --meeting-server, --join-party takes the party's code alone, such as KQWTRE, not '127.0.0.1:27015'", "--autoplay", "--party", "1", "--join-party", "127.0.0.1:27015", "--meeting-server", "h:27016")]
    [InlineData("with --meeting-server, the code goes to --join-party; --party-code is not needed", "--autoplay", "--party", "1", "--join-party", "KQWTRE", "--party-code", "KQWTRE", "--meeting-server", "h:27016")]
    [InlineData("--party-code needs six letters, such as KQWTRE, not 'LOSSY'", "--autoplay", "--party", "1", "--host-party", "27015", "--party-code", "LOSSY")]
    [InlineData("--party-code and --party-machines need --host-party or --join-party", "--autoplay", "--party", "2", "--party-code", "ABCDEF")]
    [InlineData("--host-party needs a whole number of at most 65535, not '70000'", "--autoplay", "--party", "1", "--host-party", "70000")]
    [InlineData("--party-machines needs a whole number of at most 4, not '5'", "--autoplay", "--party", "1", "--host-party", "27015", "--party-machines", "5")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--party needs a whole number from 1 to 4, not '99999999999'", "--autoplay", "--party", "99999999999")]
    [InlineData("--seed needs a whole number from -2147483648 to 2147483647, not '-99999999999'", "--seed", "-99999999999")]
    [InlineData("--watch-party needs --autoplay without --party: the bot watches, seating nobody", "--watch-party", "h:1", "--party-code", "ABCDEF")]
    [InlineData("--watch-party needs --autoplay without --party: the bot watches, seating nobody", "--autoplay", "--party", "2", "--watch-party", "h:1", "--party-code", "ABCDEF")]
    [InlineData("--watch-party cannot be used with --host-party or --join-party: a machine plays in a party or watches it", "--autoplay", "--party", "1", "--host-party", "27015", "--watch-party", "h:1")]
    [InlineData("--watch-party needs --party-code CODE: the host refuses a machine without its code", "--autoplay", "--watch-party", "127.0.0.1:27015")]
    [InlineData("--watch-party needs ADDRESS:PORT, such as 192.168.1.5:27015 (or a code with --meeting-server), not '127.0.0.1:99999'", "--autoplay", "--watch-party", "127.0.0.1:99999", "--party-code", "KQWTRE")]
    [InlineData("with --meeting-server, --watch-party takes the party's code alone, such as KQWTRE, not 'h:1'", "--autoplay", "--watch-party", "h:1", "--meeting-server", "h:27016")]
    [InlineData("with --meeting-server, the code goes to --watch-party; --party-code is not needed", "--autoplay", "--watch-party", "KQWTRE", "--party-code", "KQWTRE", "--meeting-server", "h:27016")]
    [InlineData("--compare needs two match-state dumps: --compare DUMP_A DUMP_B", "--compare")]
    [InlineData("--compare needs two match-state dumps: --compare DUMP_A DUMP_B", "--compare", "a.txt")]
    [InlineData("--compare needs two match-state dumps: --compare DUMP_A DUMP_B", "--compare", "a.txt", "--dev")]
    [InlineData("--compare needs two match-state dumps: --compare DUMP_A DUMP_B", "--compare", "", "b.txt")]
    [InlineData("unknown option 'c.txt'", "--compare", "a.txt", "b.txt", "c.txt")]
    [InlineData("--replay FILE --compare DUMP plays the replay headless against the dump; it takes only --headless and --trace besides", "--replay", "r.fpr", "--compare", "a.txt", "--seed", "3")]
    [InlineData("--replay plays the replay's own presses; it cannot be used with --autoplay, nor with --frames when headless", "--replay", "r.fpr", "--autoplay")]
    [InlineData("--replay plays the replay's own presses; it cannot be used with --autoplay, nor with --frames when headless", "--headless", "--replay", "r.fpr", "--frames", "5")]
    [InlineData("--compare works alone: it reads the two dumps and plays nothing", "--compare", "a.txt", "b.txt", "--headless", "--frames", "5")]
    [InlineData("--compare works alone: it reads the two dumps and plays nothing", "--seed", "3", "--compare", "a.txt", "b.txt")]
    [InlineData("unknown option '[suggest]'", "[suggest]")]
    [InlineData("unknown option '[suggest:3]'", "[suggest:3]", "--de")]
    [InlineData("unknown option '[diagram]'", "[diagram]", "--dev")]
    public void BadOptionsAreRefusedWithTheReason(string error, params string[] args)
    {
        // The wording for a bad number depends on how it fails. For --frames, 0 breaks the lower
        // bound and gives "at least 1", while 99999999999 does not fit an int and gives the whole
        // range from 1 to 2147483647. A port of 70000 fits an int but passes its own limit, so it
        // gives "at most 65535".
        var result = CommandLine.Parse(args);

        Assert.False(result.IsValid);
        // A refusal hands back no half-filled options, so a caller has to look at IsValid before
        // using them.
        Assert.Null(result.Options);
        // The comparison is exact, so rewording a message in the parser means changing its rows
        // here too.
        Assert.Equal(error, result.Error);
    }

    /// <summary>
    /// A request for help or the version wins wherever it stands, before or after other options,
    /// and in the dash, double-dash and slash spellings listed. Such a line is not an error, so
    /// Error stays null even though the game is not being started with these options.
    /// </summary>
    [Theory]
    [InlineData("--dev", "-h")]
    [InlineData("-hh")]
    [InlineData("--seed", "3", "-?")]
    [InlineData("--uncapped", "/?")]
    [InlineData("/h", "--dev")]
    [InlineData("--version")]
    [InlineData("--autoplay", "--help")]
    public void HelpOrTheVersionAnywhereInTheArgumentsIsInformation(params string[] args)
    {
        var result = CommandLine.Parse(args);

        // Error is passed as the assertion's message, so a failing row shows why the parser
        // refused the line.
        Assert.True(result.IsInformation, result.Error);
        Assert.Null(result.Error);
    }

    /// <summary>
    /// Some command-line parsers read a leading @ as the name of a file with more arguments. Here
    /// it is an ordinary character, so a folder or trace file may have such a name.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "@weird")]
    [InlineData("--trace", "@run.jsonl")]
    public void AValueStartingWithAnAtSignIsTakenAsItStands(string option, string value)
    {
        var result = CommandLine.Parse([option, value]);

        Assert.True(result.IsValid, result.Error);
        // Any option other than --data-dir is looked up in TracePath, so a row for a third option
        // needs its own branch here.
        Assert.Equal(value, option == "--data-dir" ? result.Options!.DataDirectory : result.Options!.TracePath);
    }
}
