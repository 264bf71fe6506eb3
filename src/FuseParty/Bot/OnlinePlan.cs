namespace FuseParty.Bot;

/// <summary>What the command line asked of a party bot online: host on a port, or join an address; the code; how many machines.</summary>
internal sealed record OnlinePlan(int? HostPort, string? JoinAddress, string Code, int Machines)
{
    /// <summary>How long a host waits for its machines, and a joining machine for its host's answer.</summary>
    public const double GatherSeconds = 60;

    public static OnlinePlan? From(ProgramOptions options)
    {
        if (options.HostPartyPort is null && options.JoinParty is null)
        {
            return null;
        }
        var code = options.PartyCode ?? Game.Online.PartyCode.New();
        if (options.HostPartyPort is not null && options.PartyCode is null)
        {
            // Standard output carries only the results; the code the others need goes to standard error.
            Console.Error.WriteLine($"FuseParty: the party code is {code}");
        }
        return new OnlinePlan(options.HostPartyPort, options.JoinParty, code, options.PartyMachines ?? 2);
    }
}
