using FuseParty.Host.Scene;

namespace FuseParty.Host.Ui;

/// <summary>A button: click handlers run in registration order when it is pressed while clickable.</summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _handlers = new();

    public bool Clickable { get; set; } = true;

    public void AddClickHandler(Action handler) => _handlers.Add(handler);

    public void Click()
    {
        if (!Clickable || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        for (var i = 0; i < _handlers.Count; i++)
        {
            _handlers[i]();
        }
    }
}
