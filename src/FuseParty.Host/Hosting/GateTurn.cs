namespace FuseParty.Host.Hosting;

/// <summary>What one turn of a host's loop did: the frames it stepped, and whether the gate held the next one back.</summary>
public readonly record struct GateTurn(int Stepped, bool Held);
