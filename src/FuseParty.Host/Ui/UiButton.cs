namespace FuseParty.Host.Ui;

/// <summary>
/// A pressable element. It draws the look of its current state from <see cref="Sprites"/> and calls
/// its click handlers, in the order they were added, when a press lands on it while it is clickable.
/// </summary>
public sealed class UiButton : UiGraphic
{
    /// <summary>How long the pressed look stays after a press, in unscaled seconds (pause has time scale 0).</summary>
    public const float PressedLookSeconds = 0.15f;

    private readonly List<Action> _clickHandlers = new();
    private double _pressedAt = double.NegativeInfinity;

    private UiImage? _targetImage;

    public ButtonSprites? Sprites { get; set; }

    /// <summary>
    /// An image that shows the button's state instead of the button drawing itself: the image keeps
    /// its own sprite as the normal look and swaps in the highlighted, pressed or disabled sprite of
    /// <see cref="Sprites"/> where the set has one.
    /// </summary>
    public UiImage? TargetImage
    {
        get => _targetImage;
        set
        {
            if (_targetImage is not null && ReferenceEquals(_targetImage.DrivenBy, this))
            {
                _targetImage.DrivenBy = null;
            }
            _targetImage = value;
            if (value is not null)
            {
                value.DrivenBy = this;
            }
        }
    }

    /// <summary>A button that is not clickable still catches presses, but does nothing with them.</summary>
    public bool Clickable { get; set; } = true;

    /// <summary>
    /// Whether the keyboard and gamepad focus stops here. A button that only the mouse should reach (one
    /// whose keys mean something else on its screen) is left out.
    /// </summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The button that has the focus when its screen comes up; without one, the screen's first button.</summary>
    public bool DefaultFocus { get; set; }

    /// <summary>The focus mark drawn round this button instead of the focus's own, for buttons packed closer than that mark reaches.</summary>
    public Sprite? FocusMark { get; set; }

    public int ClickCount { get; private set; }
    public int ClickHandlerCount => _clickHandlers.Count;

    public override bool CatchesPointer => true;

    public void AddClickHandler(Action handler) => _clickHandlers.Add(handler);

    public bool RemoveClickHandler(Action handler) => _clickHandlers.Remove(handler);

    public void RemoveAllClickHandlers() => _clickHandlers.Clear();

    /// <summary>Calls the click handlers as a press would, whether or not the button is clickable.</summary>
    public void InvokeClick()
    {
        ClickCount++;
        // Counted up front: a handler that adds another handler does not run it in the same click.
        var count = _clickHandlers.Count;
        for (var i = 0; i < count && i < _clickHandlers.Count; i++)
        {
            _clickHandlers[i]();
        }
    }

    /// <summary>The state the button would be drawn in now, given whether the pointer is over it.</summary>
    public ButtonState StateAt(bool pointerOver)
    {
        if (!Clickable)
        {
            return ButtonState.Disabled;
        }
        if (SceneObject.Scene is { } scene && scene.Clock.RealTime - _pressedAt < PressedLookSeconds)
        {
            return ButtonState.Pressed;
        }
        return pointerOver ? ButtonState.Highlighted : ButtonState.Normal;
    }

    internal void Press()
    {
        _pressedAt = Scene.Clock.RealTime;
        InvokeClick();
    }

    /// <summary>The sprite a target image shows now: its own in the normal state or where the set has no look.</summary>
    internal Sprite? SwapSprite(Sprite? normal, bool pointerOver)
    {
        var swapped = StateAt(pointerOver) switch
        {
            ButtonState.Disabled => Sprites?.Disabled,
            ButtonState.Pressed => Sprites?.Pressed ?? Sprites?.Highlighted,
            ButtonState.Highlighted => Sprites?.Highlighted,
            _ => null,
        };
        return swapped ?? normal;
    }

    internal override void Emit(UiCanvas canvas, UiDrawList list, in UiLayoutNode node)
    {
        if (_targetImage is not null)
        {
            return;
        }
        var sprite = Sprites?.For(StateAt(canvas.IsHighlighted(this)));
        if (sprite is not null)
        {
            canvas.EmitSprite(list, sprite, Color, node, this);
        }
    }
}
