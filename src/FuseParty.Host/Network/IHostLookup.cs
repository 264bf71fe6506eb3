using System.Net;

namespace FuseParty.Host.Network;

/// <summary>
/// Finds the addresses behind a host name typed in to join a party. The system's resolver can take
/// seconds to answer (or never, on a network without one), so the lookup runs away from the game's
/// thread and the network asks for its outcome on each poll; tests put in one that answers when told.
/// </summary>
public interface IHostLookup
{
    /// <summary>Starts looking <paramref name="name"/> up without blocking the caller; the task ends with its addresses, none for a name nobody knows.</summary>
    Task<IPAddress[]> LookUpAsync(string name, CancellationToken cancel);
}
