namespace FuseParty.Host.Network;

/// <summary>A connection request waiting for the host's answer; answered inside the handler's call.</summary>
public abstract class NetRequest
{
    public abstract string Address { get; }

    /// <summary>The address without its port: a machine that asks again from another port is still the same machine.</summary>
    public virtual string Origin => Address;

    /// <summary>How the machine reaches this host: by address or the local network, punched through a meeting server, or through its relay.</summary>
    public virtual NetRoute Route => NetRoute.Plain;

    /// <summary>Accepts the request; returns the new peer's id.</summary>
    public abstract int Accept();

    public abstract void Reject(ReadOnlySpan<byte> reason);
}
