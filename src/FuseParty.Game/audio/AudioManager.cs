using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Host.Audio;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Audio;

/// <summary>The one music track, the four effects, and the player's sound on/off choice.</summary>
public sealed class AudioManager : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string AUDIO_SFX_PATH = "Audio/SFX/";
    public const string AUDIO_BGM_PATH = "Audio/BGM/";

    public static AudioManager? Instance
    {
        get
        {
            GlobalReads.Note();
            return _instance.Value;
        }
        internal set => _instance.Value = value;
    }

    private static readonly Door<AudioManager?> _instance = new();

    public AudioClip?[] SFXClip = new AudioClip?[4];
    public AudioClip?[] BGMClip = new AudioClip?[1];
    public AudioPlayer? audioSourceBGM;
    public AudioPlayer? audioSourceSFX;

    protected override void OnCreated() => GameInstances.Register(this);

    public IEnumerator<FrameWait> Preload()
    {
        audioSourceBGM = SceneObject.AddComponent<AudioPlayer>();
        audioSourceSFX = SceneObject.AddComponent<AudioPlayer>();
        yield return FrameWait.NextPhysicsTick;

        string[] effects = { "sfx_button", "sfx_throw", "sfx_bomb_explode", "sfx_win" };
        for (var i = 0; i < effects.Length; i++)
        {
            var slot = i;
            yield return StartTask(PreLoader.LoadAudio(AUDIO_SFX_PATH + effects[i], clip => SFXClip[slot] = clip));
        }
        yield return StartTask(PreLoader.LoadAudio(AUDIO_BGM_PATH + "bgm", clip => BGMClip[0] = clip));

        var muted = Scene.Preferences.GetInt("Mute", 0) == 1;
        audioSourceBGM.Mute = muted;
        audioSourceSFX.Mute = muted;
        Handed.Options.Load();
    }

    /// <summary>The options' loudness of the music and of the effects, each from 0 to 1.</summary>
    public void SetVolumes(float music, float effects)
    {
        if (audioSourceBGM is not null)
        {
            audioSourceBGM.Volume = music;
        }
        if (audioSourceSFX is not null)
        {
            audioSourceSFX.Volume = effects;
        }
    }

    public void PlayBGM(BGM bgm)
    {
        if (audioSourceBGM is null)
        {
            return;
        }
        audioSourceBGM.Loop = true;
        audioSourceBGM.Clip = BGMClip[(int)bgm];
        audioSourceBGM.Play();
    }

    public void PlaySound(SFX sfx)
    {
        // Captioned whether or not the sound can be heard: muted, or on a machine without a sound device.
        Handed.Ui.uiCaptions?.SoundPlayed(sfx);
        if (audioSourceSFX is null)
        {
            return;
        }
        audioSourceSFX.Clip = SFXClip[(int)sfx];
        audioSourceSFX.PlayOneShot(SFXClip[(int)sfx]);
    }

    /// <summary><paramref name="sound"/> true means sound off. Muting silences without stopping.</summary>
    public void MuteSound(bool sound)
    {
        // Stored as 1 for off and 0 for on. Preload treats a missing entry as 0, so sound starts
        // on.
        Scene.Preferences.SetInt("Mute", sound ? 1 : 0);
        if (audioSourceBGM is not null)
        {
            audioSourceBGM.Mute = sound;
        }
        if (audioSourceSFX is not null)
        {
            audioSourceSFX.Mute = sound;
        }
    }
}
