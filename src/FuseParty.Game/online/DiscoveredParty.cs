namespace FuseParty.Game.Online;

/// <summary>A party on the local network that answered this machine's discovery.</summary>
public readonly record struct DiscoveredParty(string Address, int Port, string HostName, int Seats, int Machines);
