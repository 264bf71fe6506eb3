namespace FuseParty.Host.Network;

/// <summary>Why a connection ended.</summary>
public enum NetLoss
{
    /// <summary>The other side closed it on purpose.</summary>
    Closed,

    /// <summary>Nothing came from the other side for the silence limit.</summary>
    Silent,

    /// <summary>The host could not be reached at all.</summary>
    Unreachable,

    /// <summary>The host answered the connection request with a refusal (its reason is given).</summary>
    Refused,

    /// <summary>The meeting server a join by code goes through could not be reached.</summary>
    MeetingUnreachable,
}
