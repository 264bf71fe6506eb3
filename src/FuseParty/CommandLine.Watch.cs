/*
 * Declares the option for watching an online party and refuses the combinations it cannot be used
 * in. Check calls CheckWatch ahead of its own network tests and hands any message on as the
 * parse's error; null means no objection. The value is read in two ways: as a bare party code when
 * --meeting-server is given, as an address with a port when it is not.
 */
using System.CommandLine;

namespace FuseParty;

/// <summary>Watching an online party from the command line: a bot that seats nobody and prints the match lines.</summary>
public static partial class CommandLine
{
    private static readonly Option<string?> WatchParty = Text("--watch-party", "CODE|ADDRESS:PORT", "With --autoplay, watch the online party hosted at ADDRESS:PORT (with --party-code), or of CODE with --meeting-server, seating nobody, and print the same line per match as its players; exit with code 8 when it cannot be reached or refuses this machine, with 0 when its host closes it.");

    private static string? CheckWatch(ProgramOptions options)
    {
        if (options.WatchParty is not { } watched)
        {
            return null;
        }
        if (options.HostPartyPort is not null || options.JoinParty is not null)
        {
            return "--watch-party cannot be used with --host-party or --join-party: a machine plays in a party or watches it";
        }
        if (!options.Autoplay || options.Party is not null)
        {
            return "--watch-party needs --autoplay without --party: the bot watches, seating nobody";
        }
        if (options.MeetingServer is not null)
        {
            if (!Game.Online.PartyCode.IsCode(watched))
            {
                return $"with --meeting-server, --watch-party takes the party's code alone, such as KQWTRE, not '{watched}'";
            }
            return options.PartyCode is not null ? "with --meeting-server, the code goes to --watch-party; --party-code is not needed" : null;
        }
        if (!Game.Online.PartyAddress.TryParse(watched, out _, out _))
        {
            return $"--watch-party needs ADDRESS:PORT, such as 192.168.1.5:27015 (or a code with --meeting-server), not '{watched}'";
        }
        // Only the code's presence is tested here. Its form is left to Check, which goes on after
        // this method returns null, so a malformed --party-code passes this line and is refused
        // there.
        return options.PartyCode is null ? "--watch-party needs --party-code CODE: the host refuses a machine without its code" : null;
    }
}
