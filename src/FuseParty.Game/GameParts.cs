using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game;

/// <summary>
/// The game's main parts of one scene, made once when the scene is built and handed to every
/// component that works with them, so nothing in play has to look a part up through its class's
/// <c>Instance</c>. A part the scene lacks is an error where it is asked for, naming the part.
/// </summary>
public sealed class GameParts
{
    internal GameManager? game;
    internal StageLoader? stage;
    internal JsonLoader? json;
    internal UIManager? ui;
    internal AudioManager? audio;
    internal ResourcesManager? resources;
    internal PartyManager? party;
    internal OptionsManager? options;
    internal OnlineParty? online;
    internal SDKController? sdk;
    internal LocalNotificationManager? notifications;
    internal FrameTaskScheduler? tasks;

    private readonly Action<SceneObject> _handTo;

    public GameParts() => _handTo = HandTo;

    public GameManager Game => game ?? throw Missing(nameof(GameManager));
    public StageLoader Stage => stage ?? throw Missing(nameof(StageLoader));
    public JsonLoader Json => json ?? throw Missing(nameof(JsonLoader));
    public UIManager Ui => ui ?? throw Missing(nameof(UIManager));
    public AudioManager Audio => audio ?? throw Missing(nameof(AudioManager));
    public ResourcesManager Resources => resources ?? throw Missing(nameof(ResourcesManager));
    public PartyManager Party => party ?? throw Missing(nameof(PartyManager));
    public OptionsManager Options => options ?? throw Missing(nameof(OptionsManager));
    public OnlineParty Online => online ?? throw Missing(nameof(OnlineParty));
    public SDKController Sdk => sdk ?? throw Missing(nameof(SDKController));
    public LocalNotificationManager Notifications => notifications ?? throw Missing(nameof(LocalNotificationManager));

    /// <summary>The scene's frame-task scheduler, which the parts start their routines on.</summary>
    public FrameTaskScheduler Tasks => tasks ?? throw Missing(nameof(FrameTaskScheduler));

    /// <summary>Hands these parts to every component under <paramref name="root"/> that works with them: a screen or a copy just made.</summary>
    public void HandTo(SceneObject root)
    {
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IGamePartsUser user)
            {
                user.Parts = this;
            }
        }
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            HandTo(root.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/> in <paramref name="scene"/>, handed these parts before it joins
    /// the scene, so even a copy shown at once has them in its first steps.
    /// </summary>
    public SceneObject Copy(Scene scene, SceneObject template, Transform? parent = null) => scene.Instantiate(template, parent, _handTo);

    /// <summary>The parts <paramref name="user"/> was handed; a component made without them cannot play.</summary>
    public static GameParts Of(IGamePartsUser user) =>
        user.Parts ?? throw new InvalidOperationException(user.GetType().Name + " was not handed the game's parts: it was made outside the scene's builders.");

    private static InvalidOperationException Missing(string part) =>
        new(part + " is missing from this scene, and the game cannot go on without it.");
}
