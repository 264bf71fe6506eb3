using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Animation;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Assets;

/// <summary>
/// The start-up driver: one frame task runs every loading step of the game in order, each to
/// completion. The effect pools it also owns are in ResourcesManager.Pools.cs.
/// </summary>
public sealed partial class ResourcesManager : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public static ResourcesManager? Instance
    {
        get
        {
            GlobalReads.Note();
            return _instance.Value;
        }
        internal set => _instance.Value = value;
    }

    private static readonly Door<ResourcesManager?> _instance = new();

    public UIManager? uiManager;
    public GameManager? gameManager;

    /// <summary>The main camera's animator, set on the scene.</summary>
    public Animator? mainCamera;

    /// <summary>True once the main menu is up and the music runs.</summary>
    public bool StartupDone { get; private set; }

    protected override void OnBeforeFirstTick()
    {
        GameInstances.Register(this);
        // Handed in by the composition; a loader made on its own finds its partners.
        uiManager ??= Handed.Ui;
        gameManager ??= Handed.Game;
        StartTask(Init());
    }

    public IEnumerator<FrameWait> Init()
    {
        gameManager!.level = gameManager.GetLevel();
        yield return StartTask(uiManager!.Preload());
        yield return StartTask(gameManager!.Preload());
        if (Handed.Json is { Stopped: true })
        {
            // Start-up ends here; the loading screen stays up for the last frame before the app quits.
            yield break;
        }
        yield return StartTask(Handed.Audio.Preload());
        yield return StartTask(PreLoad());
        uiManager.uiLoad?.anim?.Play("LoadingFade");
        yield return FrameWait.ForSeconds(0.2f);
        uiManager.UILoadFalse();
        Handed.Audio.PlayBGM(BGM.BGM);
        StartupDone = true;
    }
}
