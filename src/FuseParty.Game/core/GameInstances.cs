using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Online;
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Core;

/// <summary>
/// The one place that sets and forgets the game's single instances. Each main part still registers
/// itself when it is made (the resource loader before its first tick), but through <see cref="Register"/>;
/// <see cref="ForgetAll"/> clears every one, so a new scene in the same process (a test, the bot's next
/// run) starts from nothing with one call. The services controller and the notification scheduler find
/// or make their instance on demand; they are only forgotten here. Every door keeps its value per
/// flow of work (<see cref="DoorSet"/>): two scenes built and played on two flows each find their own.
/// </summary>
public static class GameInstances
{
    /// <summary>Makes <paramref name="part"/> the <c>Instance</c> of its class.</summary>
    public static void Register(Component part)
    {
        switch (part)
        {
            case GameManager game:
                GameManager.Instance = game;
                break;
            case StageLoader stage:
                StageLoader.Instance = stage;
                break;
            case JsonLoader json:
                JsonLoader.Instance = json;
                break;
            case UIManager ui:
                UIManager.Instance = ui;
                break;
            case AudioManager audio:
                AudioManager.Instance = audio;
                break;
            case ResourcesManager resources:
                ResourcesManager.Instance = resources;
                break;
            case PartyManager party:
                PartyManager.Instance = party;
                break;
            case OptionsManager options:
                OptionsManager.Instance = options;
                break;
            case OnlineParty online:
                OnlineParty.Instance = online;
                break;
            default:
                throw new ArgumentException($"{part.GetType().Name} has no Instance of its own.", nameof(part));
        }
    }

    /// <summary>Forgets every single instance of an earlier scene.</summary>
    public static void ForgetAll()
    {
        GameManager.Instance = null;
        StageLoader.Instance = null;
        JsonLoader.Instance = null;
        UIManager.Instance = null;
        AudioManager.Instance = null;
        ResourcesManager.Instance = null;
        PartyManager.Instance = null;
        OptionsManager.Instance = null;
        OnlineParty.Instance = null;
        SDKController.ForgetInstance();
        SingletonComponent<LocalNotificationManager>.ResetForNewScene();
    }
}
