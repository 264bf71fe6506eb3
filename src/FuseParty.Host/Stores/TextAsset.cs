namespace FuseParty.Host.Stores;

/// <summary>A packaged text asset.</summary>
public sealed record TextAsset(string Text);
