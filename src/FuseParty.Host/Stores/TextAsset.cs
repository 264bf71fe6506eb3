using FuseParty.Host.Audio;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Stores;

/// <summary>A packaged text asset.</summary>
public sealed record TextAsset(string Text);
