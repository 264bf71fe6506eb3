namespace FuseParty.Game.Online;

/// <summary>One machine of the party as this machine knows it.</summary>
internal struct PartyMachine
{
    public bool Used;

    /// <summary>The host's connection to it; on a joined machine only the host's own entry has one.</summary>
    public int Peer;
    public int Seats;
    public string Name;

    /// <summary>Its place in the joining order, which orders the seats.</summary>
    public int Joined;

    /// <summary>Left during the party: its seats are played by the computer until the party ends.</summary>
    public bool Gone;

    /// <summary>Played the current match to its end.</summary>
    public bool Done;

    /// <summary>How this machine reaches the host.</summary>
    public MachineLink Link;
}
