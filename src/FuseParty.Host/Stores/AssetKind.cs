using FuseParty.Host.Audio;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Stores;

public enum AssetKind
{
    ObjectTemplate,
    AudioClip,
    Material,
    Text,
}
