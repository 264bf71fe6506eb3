using FuseParty.Host.Animation;
using FuseParty.Host.Physics;
using FuseParty.Host.Ui;

namespace FuseParty.Host.Scene;

/// <summary>
/// A node of the scene: a transform, components, an optional tag and an active flag.
/// Objects built with no scene are templates (or scene parts not yet added); they get no callbacks.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    internal readonly List<IContactHandler> ContactHandlers = new();
    internal bool ActiveInHierarchyFlag;

    // The first of each kind the UI canvas looks up on every shown element in every frame, kept as
    // they are added: components are never taken off, so these are what GetComponent would find.
    internal UiRect? FirstUiRect;
    internal UiGrid? FirstUiGrid;
    internal Animator? FirstAnimator;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent is not null)
        {
            if (parent.Scene is not null)
            {
                throw new InvalidOperationException("Build children before the tree joins the scene, or copy a template.");
            }
            Transform.AttachTo(parent.Transform);
        }
    }

    public string Name { get; set; }
    public string? Tag { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when a new scene is loaded (the game has one scene, so this is only a mark).</summary>
    public bool SurvivesSceneLoad { get; set; }

    public IReadOnlyList<Component> Components => _components;
    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>Builder-style activation for templates: sets the stored flag without callbacks.</summary>
    public SceneObject Inactive()
    {
        if (Scene is not null)
        {
            throw new InvalidOperationException("Use SetActive on objects in the scene.");
        }
        ActiveSelf = false;
        return this;
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value)
        {
            return;
        }
        ActiveSelf = value;
        Scene?.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (component is IContactHandler handler)
        {
            ContactHandlers.Add(handler);
        }
        switch (component)
        {
            case UiRect rect:
                FirstUiRect ??= rect;
                break;
            case UiGrid grid:
                FirstUiGrid ??= grid;
                break;
            case Animator animator:
                FirstAnimator ??= animator;
                break;
        }
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var found = GetComponent<T>();
        if (found is not null)
        {
            return found;
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public SceneObject? Find(string name)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.Name == name)
            {
                return child;
            }
            var deeper = child.Find(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
