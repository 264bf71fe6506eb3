using FuseParty.Host.Ads;
using FuseParty.Host.Animation;
using FuseParty.Host.Audio;
using FuseParty.Host.Devices;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Physics;
using FuseParty.Host.Random;
using FuseParty.Host.Social;
using FuseParty.Host.Stores;
using FuseParty.Host.Tasks;
using FuseParty.Host.Time;

namespace FuseParty.Host.Scene;

/// <summary>
/// The running scene: its objects and the services they reach the platform through. One call of
/// <see cref="StepFrame"/> is one rendered frame: the outside services' step (advertisements, game
/// service, social network: their answers to earlier calls), then pending before-first-tick calls, then the physics
/// ticks that the accumulator allows (physics steps, contacts, tasks waiting for a tick), then the
/// per-frame ticks in their declared <see cref="IFrameTick.Order"/> (lower first, equal places in the
/// order the components joined), then the frame tasks, then the animators. The engine's own places
/// are in <see cref="FrameOrder"/>; a game declares its places around them. Before any of that, every
/// transform and animator keeps the placement it had, so a window that draws more often than the game
/// steps can draw between the last two game frames.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<IFrameTick> _ticks = new();
    private readonly List<int> _tickOrders = new();
    private int _tickCursor = -1;
    private readonly List<IPhysicsStep> _physicsSteps = new();
    private readonly List<IAppFocusHandler> _focusHandlers = new();
    private readonly List<Animator> _animators = new();

    public Scene(SceneServices services)
    {
        Clock = services.Clock;
        Log = services.Log;
        Input = services.Input;
        Random = services.Random;
        Preferences = services.Preferences;
        Assets = services.Assets;
        Vibrator = services.Vibrator;
        App = services.App;
        Audio = services.Audio;
        DevelopmentBuild = services.DevelopmentBuild;
        DataDirectory = services.DataDirectory;
        DataDirectoryWritable = services.DataDirectoryWritable;
        Devices = services.Devices ?? DeviceServices.Create(services.Log, dataDirectory: null);
        ServiceRandom = new GameRandom(unchecked((services.Random.Seed * 31) + 17));
        Tasks = new FrameTaskScheduler(Clock, Log);
        Ads = new AdNetwork(Clock, Input, Log);
        GameService = new LocalGameService(Clock, Log, DataDirectory is null ? null : Path.Combine(DataDirectory, LocalGameService.FileName));
        SocialNetwork = new LocalSocialNetwork(Log);
        Analytics = new LocalAnalytics(Log);
        Attribution = new LocalInstallAttribution(Log);
        Physics = new TriggerWorld();
        Main = this;
    }

    /// <summary>
    /// The scene the host runs (the newest one made on this flow of work: see <see cref="DoorSet"/>).
    /// The game has one scene, and its static loaders and logger reach the platform through it, as
    /// they would through any game host.
    /// </summary>
    public static Scene? Main
    {
        get
        {
            GlobalReads.Note();
            return _main.Value;
        }
        private set => _main.Value = value;
    }

    private static readonly Door<Scene?> _main = new();

    public GameClock Clock { get; }
    public HostLog Log { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }

    /// <summary>Files written off the frame thread; the host waits for them before it closes the data folder.</summary>
    public BackgroundWrites Writes { get; } = new();

    /// <summary>
    /// A second stream from the same seed, for the outside services' draws (the promoted app, the
    /// reminder text), so whether the menu had a video never changes what happens in play.
    /// </summary>
    public GameRandom ServiceRandom { get; }
    public PreferenceFile Preferences { get; }
    public AssetStore Assets { get; }
    public Vibrator Vibrator { get; }

    /// <summary>Full screen and reduced motion, shared by the game's options and the window.</summary>
    public DisplaySettings Display { get; } = new();
    public IAppControl App { get; }
    public IAudioDevice Audio { get; }
    public bool DevelopmentBuild { get; }
    public DeviceServices Devices { get; }
    public FrameTaskScheduler Tasks { get; }
    public TriggerWorld Physics { get; }

    /// <summary>Where an online party opens its connections: real UDP, or an in-process network in tests.</summary>
    public Network.INetwork Network { get; set; } = new Network.UdpNetwork();

    /// <summary>
    /// Holds the game's frames back while it may not step (an online match lacking someone's inputs);
    /// the hosts ask it before every frame and keep drawing while it says no.
    /// </summary>
    public IFrameGate? Gate { get; set; }

    /// <summary>Plays the frames from presses of its own while set (a replay being watched); the devices' presses go to it instead.</summary>
    public IPressStandIn? PressStandIn { get; set; }

    /// <summary>
    /// Farther than this (local units) in one game frame is a jump, drawn without a blend. A thrown
    /// bomb covers well under one unit a frame; a bomb put back at the pipe covers several.
    /// </summary>
    public float TeleportDistance { get; set; } = 1.5f;

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Animator> Animators => _animators;

    /// <summary>Objects made since start, for checks that nothing is made during play.</summary>
    public int ObjectCount => _objects.Count;

    /// <summary>Puts a tree built outside the scene into it, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject Add(SceneObject tree, Transform? parent = null)
    {
        if (tree.Scene is not null)
        {
            throw new InvalidOperationException($"'{tree.Name}' is already in a scene.");
        }
        if (parent is not null && (parent.SceneObject.Scene != this || parent.SceneObject.IsDestroyed))
        {
            throw new InvalidOperationException($"'{tree.Name}' can only be put under a live object of this scene, not '{parent.SceneObject.Name}'.");
        }
        tree.Transform.AttachTo(parent);
        if (parent is null)
        {
            _roots.Add(tree);
        }
        Register(tree);
        RefreshActive(tree);
        return tree;
    }

    /// <summary>
    /// Makes a copy of a template under <paramref name="parent"/> (or at the root). The copy keeps the
    /// template's stored active flag and local placement; references inside the template point into the copy.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Add(TemplateCopier.Copy(template), parent);

    /// <summary>
    /// Makes a copy of a template as <see cref="Instantiate(SceneObject, Transform?)"/> does, and lets
    /// <paramref name="prepare"/> set the copy up before it joins the scene: before any of its
    /// components' when-created or when-shown steps.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent, Action<SceneObject> prepare)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        var copy = TemplateCopier.Copy(template);
        prepare(copy);
        return Add(copy, parent);
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Scene != this)
        {
            return;
        }
        obj.SetActive(false);
        DestroyTree(obj);
        obj.Transform.AttachTo(null);
        _roots.Remove(obj);
    }

    /// <summary>The first live component of type T in the scene, in creation order, shown or not.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            if (!_objects[i].IsDestroyed && _objects[i].GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public int CountOf<T>() where T : class
    {
        var count = 0;
        for (var i = 0; i < _objects.Count; i++)
        {
            var components = _objects[i].Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is T && !components[j].IsDestroyed)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Keep the previous frame's placements for drawing between frames (on unless a host draws nothing).</summary>
    public bool KeepsPreviousPlacements { get; set; } = true;

    /// <summary>Runs one rendered frame of <paramref name="delta"/> unscaled seconds.</summary>
    public void StepFrame(float delta)
    {
        if (PressStandIn is not { } standIn)
        {
            StepOneFrame(delta);
            return;
        }
        var frames = standIn.FramesNow(Input);
        for (var i = 0; i < frames && ReferenceEquals(PressStandIn, standIn); i++)
        {
            standIn.BeforeFrame(Input);
            StepOneFrame(delta);
        }
    }

    private void StepOneFrame(float delta)
    {
        if (KeepsPreviousPlacements)
        {
            CapturePrevious();
        }
        var ticks = Clock.BeginFrame(delta);
        Input.BeginFrame();
        StepOutsideServices();
        RunStarts();
        for (var t = 0; t < ticks; t++)
        {
            PhysicsTick();
        }
        for (_tickCursor = 0; _tickCursor < _ticks.Count; _tickCursor++)
        {
            var tick = _ticks[_tickCursor];
            var component = (Component)tick;
            if (component.Started && component.Shown)
            {
                tick.Tick();
            }
        }
        _tickCursor = -1;
        Tasks.OnFrame();
        for (var i = 0; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            if (animator.SceneObject.ActiveInHierarchy)
            {
                animator.Advance(Clock.ScaledDelta);
            }
        }
        Devices.Notifications.Update();
    }

    /// <summary>The app went to the background (<paramref name="background"/> true) or came back.</summary>
    public void SetAppFocus(bool background)
    {
        if (PressStandIn is { } standIn)
        {
            standIn.AppFocusChanged(background);
            return;
        }
        ApplyAppFocus(background);
    }

    /// <summary>Hands a trip to the background (or back) to the game itself, as a stand-in replays one.</summary>
    public void ApplyAppFocus(bool background)
    {
        Input.NoteAppFocus(background);
        for (var i = 0; i < _focusHandlers.Count; i++)
        {
            var component = (Component)_focusHandlers[i];
            if (component.IsDestroyed || !component.Created)
            {
                continue;
            }
            if (background)
            {
                _focusHandlers[i].OnAppBackground();
            }
            else
            {
                _focusHandlers[i].OnAppForeground();
            }
        }
    }

    /// <summary>Ends the scene: every object is destroyed, as when the app quits.</summary>
    public void DestroyAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            Destroy(_roots[i]);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        RegisterComponent(component);
        var owner = component.SceneObject;
        if (owner.ActiveInHierarchy)
        {
            Show(component);
        }
    }

    internal void RefreshActive(SceneObject obj)
    {
        var shouldBeActive = obj.ActiveSelf && !obj.IsDestroyed && (obj.Parent is null ? obj.Scene == this : obj.Parent.ActiveInHierarchy);
        if (shouldBeActive == obj.ActiveInHierarchyFlag)
        {
            return;
        }
        obj.ActiveInHierarchyFlag = shouldBeActive;
        if (shouldBeActive)
        {
            obj.Transform.Snap();
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A callback may have changed this object's state again; the newer change wins.
            if (obj.ActiveInHierarchyFlag != shouldBeActive)
            {
                return;
            }
            if (shouldBeActive)
            {
                Show(components[i]);
            }
            else
            {
                Hide(components[i]);
            }
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            if (obj.ActiveInHierarchyFlag != shouldBeActive)
            {
                return;
            }
            RefreshActive(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private void Show(Component component)
    {
        if (component.Shown || component.IsDestroyed)
        {
            return;
        }
        if (!component.Created)
        {
            component.Created = true;
            component.OnCreated();
            if (!component.SceneObject.ActiveInHierarchy || component.Shown)
            {
                // Hidden again inside its creation, or already shown by a nested change.
                return;
            }
        }
        component.Shown = true;
        component.OnShown();
        if (!component.Started && !component.StartQueued)
        {
            component.StartQueued = true;
            _startQueue.Add(component);
        }
    }

    private void Hide(Component component)
    {
        if (!component.Created)
        {
            return;
        }
        // Tasks go even when the hiding came before the first showing (inside the creation call).
        Tasks.StopOwnedBy(component);
        if (!component.Shown)
        {
            return;
        }
        component.Shown = false;
        component.OnHidden();
    }

    private void CapturePrevious()
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            // A hidden object is not drawn, and showing it snaps it to where it is: its previous
            // placement is never read, so most of the scene (hidden screens, pools) is skipped.
            var obj = _objects[i];
            if (obj.ActiveInHierarchyFlag)
            {
                obj.Transform.CapturePrevious();
            }
        }
        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].CapturePrevious();
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        for (var i = 0; i < _startBatch.Count; i++)
        {
            var component = _startBatch[i];
            component.StartQueued = false;
            if (component.Started || component.IsDestroyed)
            {
                continue;
            }
            if (!component.Shown)
            {
                // Hidden again before its first frame: it starts at the frame after its next showing.
                continue;
            }
            component.Started = true;
            component.OnBeforeFirstTick();
        }
        _startBatch.Clear();
    }

    private void PhysicsTick()
    {
        Clock.BeginPhysicsTick();
        for (var i = 0; i < _physicsSteps.Count; i++)
        {
            var component = (Component)_physicsSteps[i];
            if (component.Started && component.Shown)
            {
                _physicsSteps[i].PhysicsStep();
            }
        }
        Physics.Step();
        Tasks.OnPhysicsTick();
    }

    private void Register(SceneObject obj)
    {
        obj.Scene = this;
        _objects.Add(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            RegisterComponent(components[i]);
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Register(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private void RegisterComponent(Component component)
    {
        if (component is IFrameTick tick)
        {
            AddTick(tick);
        }
        if (component is IPhysicsStep step)
        {
            _physicsSteps.Add(step);
        }
        if (component is IAppFocusHandler focus)
        {
            _focusHandlers.Add(focus);
        }
        if (component is TriggerVolume volume)
        {
            Physics.Register(volume);
        }
        if (component is Animator animator)
        {
            _animators.Add(animator);
        }
    }

    /// <summary>Puts a tick after every tick of its place or an earlier one: the list stays in frame order.</summary>
    private void AddTick(IFrameTick tick)
    {
        var order = tick.Order;
        var at = _ticks.Count;
        while (at > 0 && _tickOrders[at - 1] > order)
        {
            at--;
        }
        _ticks.Insert(at, tick);
        _tickOrders.Insert(at, order);
        if (at <= _tickCursor)
        {
            // Joined during this frame's ticks ahead of the running one: it waits for the next frame,
            // and the running one is not run twice.
            _tickCursor++;
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            DestroyTree(obj.Transform.GetChild(i).SceneObject);
        }
        obj.IsDestroyed = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }
            component.IsDestroyed = true;
            Tasks.StopOwnedBy(component);
            if (component.Created)
            {
                component.OnDestroyed();
            }
        }
    }
}
