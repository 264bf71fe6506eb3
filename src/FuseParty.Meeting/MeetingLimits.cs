namespace FuseParty.Meeting;

/// <summary>
/// What one meeting server takes on, each set by its owner on the command line. The defaults suit a
/// small server for friends: a home's machines share one outside address, so the per-address rates
/// leave room for a few of them hosting and joining at once.
/// </summary>
public sealed record MeetingLimits
{
    /// <summary>Parties open at once; a host beyond them is told the server is full.</summary>
    public int MaxParties { get; init; } = 1000;

    /// <summary>Introductions under way at once over all parties.</summary>
    public int MaxPending { get; init; } = 256;

    /// <summary>
    /// Introductions under way at once for one party: a party seats four machines, and each
    /// introduction makes the host send punch packets to the joiner, so a flood aimed at one code
    /// must not turn its host into a sender of packets to strangers.
    /// </summary>
    public int PendingPerParty { get; init; } = 8;

    /// <summary>How long an introduction counts as under way: punching either connects within it or not at all.</summary>
    public double PendingSeconds { get; init; } = 10;

    /// <summary>Registrations one address may make at once, then one more per <see cref="RegisterSecondsPerTry"/>.</summary>
    public int RegisterBurst { get; init; } = 6;

    public double RegisterSecondsPerTry { get; init; } = 10;

    /// <summary>Joins one address may ask for at once, then one more per <see cref="JoinSecondsPerTry"/>.</summary>
    public int JoinBurst { get; init; } = 12;

    public double JoinSecondsPerTry { get; init; } = 3;

    /// <summary>
    /// Codes nobody hosts that one address may ask for at once, then one more per
    /// <see cref="MissSecondsPerTry"/>; with none left, the address is refused every join until one
    /// comes back. A friend mistypes now and then; a stranger guessing codes misses nearly always.
    /// </summary>
    public int MissBurst { get; init; } = 10;

    public double MissSecondsPerTry { get; init; } = 60;

    /// <summary>Addresses each rate table remembers; beyond them the one quiet longest is forgotten.</summary>
    public int MaxAddresses { get; init; } = 4096;

    /// <summary>Lines of each kind the log writes in a <see cref="LogWindowSeconds"/>; the rest are counted in one line.</summary>
    public int LogLinesPerKind { get; init; } = 5;

    public double LogWindowSeconds { get; init; } = 60;

    /// <summary>
    /// Whether a pair that punching has not connected within a few seconds is relayed: the joiner
    /// sends to one port of the server, and the host sees it as another port, that joiner's own.
    /// </summary>
    public bool Relay { get; init; } = true;

    /// <summary>Parties relayed at once; a pair beyond them that cannot punch is refused.</summary>
    public int MaxRelayed { get; init; } = 32;

    /// <summary>
    /// Bytes a second one relayed party may pass through the server, both ways and all its relayed
    /// machines together; a second's worth may come at once, and datagrams over it are dropped and
    /// counted. A match of four machines needs a few kilobytes a second.
    /// </summary>
    public int RelayBytesPerSecond { get; init; } = 64 * 1024;

    /// <summary>Machines of one party relayed at once: three friends and up to eight watchers.</summary>
    public int RelayedPerParty { get; init; } = 11;

    /// <summary>How long a relay waits for both sides' first word before it is closed.</summary>
    public double RelayBindSeconds { get; init; } = 10;

    /// <summary>
    /// A side of a relay that sends nothing for this long has left (the game pings several times a
    /// second, and gives a machine up after five seconds of silence): its relay is closed.
    /// </summary>
    public double RelaySilenceSeconds { get; init; } = 8;
}
