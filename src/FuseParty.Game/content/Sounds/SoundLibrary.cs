using FuseParty.Game.Audio.Synthesis;
using FuseParty.Host.Audio;
using FuseParty.Host.Stores;

namespace FuseParty.Game.Content.Sounds;

/// <summary>
/// Puts the game's synthesized clips into the asset store. Rendering them takes a good part of a
/// second, longer than a frame may last while the loading text moves, so registering starts it on
/// worker threads; by the time start-up reaches the audio the clips are long done. The clips are
/// the same on every run, so one rendering serves the whole process.
/// </summary>
public static class SoundLibrary
{
    private static readonly Lazy<Task<AudioClip>>[] Clips =
    {
        Render("sfx_button", SoundEffects.Button),
        Render("sfx_throw", SoundEffects.Throw),
        Render("sfx_bomb_explode", SoundEffects.Explosion),
        Render("sfx_win", SoundEffects.Win),
        Render("bgm", MusicTrack.Render),
    };

    public const string BUTTON_PATH = "Audio/SFX/sfx_button";
    public const string THROW_PATH = "Audio/SFX/sfx_throw";
    public const string EXPLODE_PATH = "Audio/SFX/sfx_bomb_explode";
    public const string WIN_PATH = "Audio/SFX/sfx_win";
    public const string BGM_PATH = "Audio/BGM/bgm";

    public static void Register(AssetStore assets)
    {
        string[] paths = { BUTTON_PATH, THROW_PATH, EXPLODE_PATH, WIN_PATH, BGM_PATH };
        for (var i = 0; i < paths.Length; i++)
        {
            var clip = Clips[i];
            _ = clip.Value;
            assets.RegisterAudio(paths[i], () => clip.Value.GetAwaiter().GetResult());
        }
    }

    private static Lazy<Task<AudioClip>> Render(string name, Func<SoundBuffer> render) =>
        new(() => Task.Run(() =>
        {
            var buffer = render();
            return new AudioClip(name, buffer.ToWav(), buffer.Seconds);
        }));
}
