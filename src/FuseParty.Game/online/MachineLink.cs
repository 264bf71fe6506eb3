namespace FuseParty.Game.Online;

/// <summary>How a machine of the party reaches the host: what the lobby shows beside its name.</summary>
public enum MachineLink
{
    LocalNetwork,
    Direct,
    Relayed,
}
