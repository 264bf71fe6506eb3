/*
 * Builds asset stores from the game's own registrations, so a test can read the packaged stage
 * table or start the game with another text in its place.
 */
using FuseParty.Game;
using FuseParty.Game.Core;
using FuseParty.Host.Stores;

namespace FuseParty.Tests.Play;

/// <summary>The game's packaged assets, optionally with another text at the stage table's path.</summary>
internal static class TestAssets
{
    public static AssetStore Packaged()
    {
        var assets = new AssetStore();
        GameComposition.RegisterAssets(assets);
        return assets;
    }

    public static string PackagedStageTable() => Packaged().LoadText(JsonLoader.STAGE_PATH)!.Text;

    public static AssetStore WithStageTable(string text)
    {
        var packaged = Packaged();
        var assets = new AssetStore();
        foreach (var kind in Enum.GetValues<AssetKind>())
        {
            foreach (var path in packaged.Paths(kind).ToList())
            {
                // Left out here because the replacement is registered under this path after the
                // loop.
                if (path != JsonLoader.STAGE_PATH)
                {
                    // Loads on demand from the packaged store, which the lambda keeps alive.
                    assets.Register(path, kind, () => packaged.Load(path, kind)!);
                }
            }
        }
        assets.RegisterText(JsonLoader.STAGE_PATH, () => text);
        return assets;
    }
}
