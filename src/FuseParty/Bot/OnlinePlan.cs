using System.Globalization;

namespace FuseParty.Bot;

/// <summary>
/// What the command line asked of a party bot online: host on a port, or join an address; the code;
/// how many machines; the meeting server, if any (then a host without a code takes the server's, and
/// a joiner's code is all it gives); whether it joins to watch, seating nobody.
/// </summary>
internal sealed record OnlinePlan(int? HostPort, string? JoinAddress, string Code, int Machines, int GatherSeconds = OnlinePlan.PlayerGatherSeconds, string? MeetingServer = null, bool Watch = false)
{
    /// <summary>How long a host waits for its machines, and a joining machine for its host's answer.</summary>
    public const int PlayerGatherSeconds = 60;

    /// <summary>
    /// Tests that wait for the give-up set a shorter wait here, as a suite cannot sit out a minute per
    /// run; it is no option of the command line, as no player needs it.
    /// </summary>
    public const string GatherSecondsVariable = "FUSEPARTY_GATHER_SECONDS";

    public static OnlinePlan? From(ProgramOptions options)
    {
        if (options.WatchParty is { } watched)
        {
            return new OnlinePlan(null, watched, options.MeetingServer is null ? options.PartyCode ?? "" : watched, 1,
                GatherSecondsFrom(Environment.GetEnvironmentVariable(GatherSecondsVariable)), options.MeetingServer, Watch: true);
        }
        if (options.HostPartyPort is null && options.JoinParty is null)
        {
            return null;
        }
        if (options.MeetingServer is { } meeting)
        {
            // The server assigns the host's code when none is asked for; the bot prints it once it comes.
            return new OnlinePlan(options.HostPartyPort, options.JoinParty, options.JoinParty ?? options.PartyCode ?? "", options.PartyMachines ?? 2,
                GatherSecondsFrom(Environment.GetEnvironmentVariable(GatherSecondsVariable)), meeting);
        }
        var code = options.PartyCode ?? Game.Online.PartyCode.New();
        if (options.HostPartyPort is not null && options.PartyCode is null)
        {
            // Standard output carries only the results; the code the others need goes to standard error.
            Console.Error.WriteLine($"FuseParty: the party code is {code}");
        }
        return new OnlinePlan(options.HostPartyPort, options.JoinParty, code, options.PartyMachines ?? 2,
            GatherSecondsFrom(Environment.GetEnvironmentVariable(GatherSecondsVariable)));
    }

    /// <summary>
    /// Whole seconds from 1 to the players' minute; anything else keeps the minute, so a stray
    /// setting can only shorten the wait, never make a script hang longer.
    /// </summary>
    public static int GatherSecondsFrom(string? value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds is >= 1 and <= PlayerGatherSeconds
            ? seconds
            : PlayerGatherSeconds;
}
