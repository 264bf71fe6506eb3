/*
 * Tags each asset entry so lookups can tell kinds apart.
 */
namespace FuseParty.Host.Stores;

public enum AssetKind
{
    ObjectTemplate,
    AudioClip,
    Material,
    Text,
}
