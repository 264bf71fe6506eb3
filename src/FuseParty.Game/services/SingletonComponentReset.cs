using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.UI;

namespace FuseParty.Game.Services;

/// <summary>
/// Forgets the single instances of an earlier scene. The app builds one scene per run; tests and the
/// bot build several in one process, and each must start from nothing.
/// </summary>
internal static class SingletonComponentReset
{
    public static void ForNewScene()
    {
        GameManager.Instance = null;
        StageLoader.Instance = null;
        JsonLoader.Instance = null;
        UIManager.Instance = null;
        AudioManager.Instance = null;
        ResourcesManager.Instance = null;
        SDKController.ForgetInstance();
        SingletonComponent<LocalNotificationManager>.ResetForNewScene();
    }
}
