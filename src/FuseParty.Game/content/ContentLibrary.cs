/*
 * Fills the asset store with a path and a factory for each asset, so the rest of the game can ask
 * for assets by path alone. Texts come from resources embedded in the assembly, prefabs from
 * template methods that build scene objects in code, and materials from the shared Palette.
 * Screens and sounds are added by their own Register methods, called last.
 */
using System.Reflection;
using FuseParty.Game.Content.Sounds;
using FuseParty.Host.Stores;

namespace FuseParty.Game.Content;

/// <summary>Registers every packaged asset of the game in the asset store, by its path.</summary>
public static class ContentLibrary
{
    public static void Register(AssetStore assets)
    {
        // Registers a delegate, not the text: the resource is read when the delegate runs, so a
        // missing one fails then and not during registration.
        assets.RegisterText("TextAsset/Stage/Main", () => ReadEmbedded("Stage.Main.json"));
        assets.RegisterText(Services.GameSettings.PackagedAssetPath, () => ReadEmbedded("Settings.Default.json"));
        assets.RegisterText(Services.PushNotificationMessages.ASSET_PATH, () => ReadEmbedded("Notifications.PushNotificationMessages.json"));

        assets.RegisterTemplate("Prefabs/Characters/Character_1", ContestantTemplates.Human);
        assets.RegisterTemplate("Prefabs/Characters/Character_2", ContestantTemplates.Rival);
        assets.RegisterTemplate("Prefabs/Bombs/Bomb", BombTemplates.Bomb);
        assets.RegisterTemplate("Prefabs/Bombs/Durian", BombTemplates.Durian);
        assets.RegisterTemplate("Prefabs/Bombs/Dynamite", BombTemplates.Dynamite);
        assets.RegisterTemplate("Prefabs/Bombs/Rafflesia", BombTemplates.Rafflesia);
        assets.RegisterTemplate("Prefabs/Environments/Environments_Alley", ArenaTemplates.Alley);
        assets.RegisterTemplate("Prefabs/Environments/Environments_Backyard", ArenaTemplates.Backyard);
        assets.RegisterTemplate("Prefabs/Environments/Tunnel", ArenaTemplates.Tunnel);

        assets.RegisterTemplate("Particles/Tunnel_smoke", EffectTemplates.TunnelSmoke);
        assets.RegisterTemplate("Particles/BigExplosion", EffectTemplates.BigExplosion);
        assets.RegisterTemplate("Particles/Crater", EffectTemplates.Crater);
        assets.RegisterTemplate("Particles/Confetti", EffectTemplates.Confetti);
        // The delegate hands out the shared Palette instance, so a change to the material shows
        // wherever it is used.
        assets.RegisterMaterial("Materials/Pointer1", () => Palette.Pointer1);
        assets.RegisterMaterial("Materials/Pointer2", () => Palette.Pointer2);

        ScreenTemplates.Register(assets);
        SoundLibrary.Register(assets);
    }

    /// <summary>
    /// Takes the resource name with dots for folders: "Stage.Main.json" becomes
    /// "FuseParty.Game.content.Stage.Main.json". The lookup is case-sensitive, so the lower-case
    /// "content" matters.
    /// </summary>
    internal static string ReadEmbedded(string name)
    {
        var assembly = Assembly.GetExecutingAssembly();
        var resource = "FuseParty.Game.content." + name;
        // GetManifestResourceStream returns null for an unknown name; throwing here names the
        // resource instead of failing later in the reader.
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"Packaged asset {resource} is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
