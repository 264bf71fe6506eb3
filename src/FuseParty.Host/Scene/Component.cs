using FuseParty.Host.Tasks;

namespace FuseParty.Host.Scene;

/// <summary>
/// Behaviour attached to a scene object. Callbacks run in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active in the hierarchy
/// (at once for a component added to an active object or a copy made active);</item>
/// <item><see cref="OnShown"/> right after it, and on every later change of active-in-hierarchy to true;</item>
/// <item><see cref="OnBeforeFirstTick"/> once, at the start of the first frame after the first showing,
/// before any per-frame tick of that frame;</item>
/// <item>per-frame ticks (<see cref="IFrameTick"/>), physics steps (<see cref="IPhysicsStep"/>) and contacts
/// (<see cref="IContactHandler"/>), only while shown;</item>
/// <item><see cref="OnHidden"/> on every change of active-in-hierarchy to false; the component's frame tasks end with it.</item>
/// </list>
/// A change of active state made inside any callback takes effect at once.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    internal bool Created;
    internal bool Shown;
    internal bool Started;
    internal bool StartQueued;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;

    /// <summary>The running scene; components on templates have none.</summary>
    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a scene.");

    public bool IsDestroyed { get; internal set; }

    /// <summary>True between this component's when-shown and when-hidden calls.</summary>
    public bool IsShown => Shown;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnShown() { }
    protected internal virtual void OnBeforeFirstTick() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Starts a frame task owned by this component; its first step runs at once. A hidden component
    /// cannot start one (hiding would never end it): the call is logged as an error and nothing runs.
    /// </summary>
    public TaskHandle StartTask(IEnumerator<FrameWait> routine)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Scene.Log.Error($"{this} is hidden and cannot start a frame task; the task was not run.");
            routine.Dispose();
            return default;
        }
        return Scene.Tasks.Start(routine, this);
    }

    /// <summary>Ends every frame task this component started.</summary>
    public void StopAllTasks() => Scene.Tasks.StopOwnedBy(this);

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name ?? "(detached)"}";
}
