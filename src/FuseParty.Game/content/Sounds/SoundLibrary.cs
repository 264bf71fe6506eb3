using FuseParty.Host.Audio;
using FuseParty.Host.Stores;

namespace FuseParty.Game.Content.Sounds;

/// <summary>Puts the game's synthesized clips into the asset store; each is rendered the first time it is loaded.</summary>
public static class SoundLibrary
{
    public const string BUTTON_PATH = "Audio/SFX/sfx_button";
    public const string THROW_PATH = "Audio/SFX/sfx_throw";
    public const string EXPLODE_PATH = "Audio/SFX/sfx_bomb_explode";
    public const string WIN_PATH = "Audio/SFX/sfx_win";
    public const string BGM_PATH = "Audio/BGM/bgm";

    public static void Register(AssetStore assets)
    {
        assets.RegisterAudio(BUTTON_PATH, () => ToClip("sfx_button", SoundEffects.Button()));
        assets.RegisterAudio(THROW_PATH, () => ToClip("sfx_throw", SoundEffects.Throw()));
        assets.RegisterAudio(EXPLODE_PATH, () => ToClip("sfx_bomb_explode", SoundEffects.Explosion()));
        assets.RegisterAudio(WIN_PATH, () => ToClip("sfx_win", SoundEffects.Win()));
        assets.RegisterAudio(BGM_PATH, () => ToClip("bgm", MusicTrack.Render()));
    }

    private static AudioClip ToClip(string name, SoundBuffer buffer) => new(name, buffer.ToWav(), buffer.Seconds);
}
