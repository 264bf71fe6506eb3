using System.Net;

namespace FuseParty.Host.Network;

/// <summary>The machine's own resolver (DNS, the hosts file, the local network's names), asked on a worker thread.</summary>
public sealed class SystemHostLookup : IHostLookup
{
    public Task<IPAddress[]> LookUpAsync(string name, CancellationToken cancel) =>
        // On some systems the resolver's "async" call does its work before it returns: a worker keeps that off the game's thread.
        Task.Run(
            async () =>
            {
                try
                {
                    return await Dns.GetHostAddressesAsync(name, cancel).ConfigureAwait(false);
                }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
                {
                    return [];
                }
            },
            cancel);
}
