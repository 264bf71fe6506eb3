namespace FuseParty.Host.Network;

/// <summary>Why a meeting server turned a host or a joiner away; one byte on the wire.</summary>
public enum MeetingRefusal : byte
{
    /// <summary>The code the host asked for belongs to a party that is open.</summary>
    CodeTaken = 1,

    /// <summary>The server holds as many parties (or introductions under way) as its owner allows.</summary>
    ServerFull = 2,

    /// <summary>This address asked too often; it may try again in a while.</summary>
    TooOften = 3,

    /// <summary>The message was out of form.</summary>
    Malformed = 4,

    /// <summary>No open party has the code.</summary>
    UnknownCode = 5,

    /// <summary>The party has as many introductions under way as the server lets one party have.</summary>
    PartyBusy = 6,

    /// <summary>Punching did not connect the pair, and this server relays nothing.</summary>
    NoRelay = 7,

    /// <summary>Punching did not connect the pair, and the server relays as many parties (or machines of this one) as its owner allows.</summary>
    RelayFull = 8,
}
