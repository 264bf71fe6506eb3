namespace FuseParty.Host.Network;

/// <summary>The way a joined machine's connection reaches its host.</summary>
public enum NetRoute
{
    /// <summary>Straight to the host's address: typed in, or found on the local network.</summary>
    Plain,

    /// <summary>Straight to the host, through the hole a meeting server's introduction punched.</summary>
    Punched,

    /// <summary>Through a meeting server's relay: the host sees the machine as one of the server's ports.</summary>
    Relayed,
}
