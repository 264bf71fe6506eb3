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

    /// <summary>On the host: what the machine gives to come back after a drop; kept until the party ends.</summary>
    public byte[]? Token;

    /// <summary>On the host: the moment (in the loop's seconds) the machine went, for the grace of its seats.</summary>
    public double GoneAt;

    /// <summary>On the host: the machine said it was leaving, so its seats stop counting at once.</summary>
    public bool LeftForGood;

    /// <summary>How this machine reaches the host.</summary>
    public MachineLink Link;
}
