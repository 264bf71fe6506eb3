namespace FuseParty.Host.Network;

/// <summary>What a meeting server's answer to a host's registration came to.</summary>
public enum MeetingNews
{
    /// <summary>The party is registered under the code given.</summary>
    Registered,

    /// <summary>The server refused the registration, for the reason given.</summary>
    Refused,

    /// <summary>The server could not be reached.</summary>
    Unreachable,

    /// <summary>The connection to the server was lost after the party was registered: friends can no longer find it by its code.</summary>
    Lost,
}
