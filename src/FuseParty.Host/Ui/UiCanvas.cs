using System.Numerics;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Ui;

/// <summary>
/// The screen root. Its children are laid out in a portrait reference rect (1080 by 1920 units by
/// default) that is scaled uniformly to fit the window, centred, with bars on the two spare sides;
/// with a <see cref="WideReferenceSize"/> set, a window wider than <see cref="WideAspect"/> is laid out
/// on that rect instead, where every <see cref="UiRect"/> with a <see cref="UiRect.Wide"/> place takes it.
/// Every frame it sends a pointer press to the topmost element under the pointer, and keys and
/// gamepads to the <see cref="Focus"/>; a press that an element caught is then no tap for the ticks that
/// read after the canvas; the window asks it for the frame's draw commands with
/// <see cref="BuildDrawList"/>, a focused text field's caret and the focus mark last. An animator on a UI object moves,
/// scales and fades that object and everything below it (its pose's rotation is not used).
/// </summary>
public sealed partial class UiCanvas : Component, IFrameTick
{
    /// <summary>Average advance of a glyph as a share of the font size, for hosts that cannot measure.</summary>
    public const float EstimatedGlyphWidth = 0.55f;

    private readonly List<UiLayoutNode> _nodes = new();
    private readonly UiDrawList _drawList = new();
    private float _pixelsPerUnit;
    private float _blend = 1f;
    private Vector2 _origin;
    private int _topScreen = -1;

    /// <summary>Windows wider than this (width over height) are laid out wide, when there is a wide reference.</summary>
    public const float WideAspect = 4f / 3f;

    public Vector2 ReferenceSize { get; set; } = new(1080f, 1920f);

    /// <summary>
    /// The player's text size, 1 for the texts as designed: every text that follows it draws this much
    /// larger where its rect has room, and as large as the rect holds where it has less.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// The reference rect of the wide layout (such as 1920 by 1080), or null for one layout at every shape.
    /// A template gives an element its wide place with <see cref="UiRect.Wide"/>; elements without one keep
    /// their portrait place inside their parent, so a wide screen needs wide places only where the width is used.
    /// </summary>
    public Vector2? WideReferenceSize { get; set; }

    /// <summary>True while the last layout was the wide one: the window is wider than <see cref="WideAspect"/>.</summary>
    public bool IsWide { get; private set; }

    /// <summary>The reference rect of the layout in use: <see cref="ReferenceSize"/>, or the wide one.</summary>
    public Vector2 LayoutSize => IsWide ? WideReferenceSize.GetValueOrDefault() : ReferenceSize;

    /// <summary>The window size presses are read against: the size of the last built draw list, or as set.</summary>
    public Vector2 WindowSize { get; set; } = new(540f, 960f);

    /// <summary>
    /// Measures a text in window pixels (width, height) at a font size in pixels; set by a window that
    /// has fonts. Without it a width of <see cref="EstimatedGlyphWidth"/> per character is assumed.
    /// </summary>
    public Func<string, float, Vector2>? TextMeasurer { get; set; }

    /// <summary>The clickable button under the pointer in the last frame, if any.</summary>
    public UiButton? HoveredButton { get; private set; }

    /// <summary>True when this frame's press landed on an element that catches the pointer.</summary>
    public bool PressHandled { get; private set; }

    /// <summary>The keyboard and gamepad focus over the topmost screen's buttons.</summary>
    public UiFocus Focus { get; } = new();

    public int Order => FrameOrder.Canvas;

    public void Tick()
    {
        var input = Scene.Input;
        Layout(WindowSize);
        var caught = TopmostCatcher(ToReference(input.PointerPosition));
        var target = caught?.SceneObject.GetComponentInParent<UiButton>();
        HoveredButton = target is { Clickable: true } ? target : null;
        PressHandled = input.PointerPressed && caught is not null;
        if (PressHandled)
        {
            // As with a confirm press that the focus used: the press was the element's, not a tap on the play area.
            input.TakePointer();
        }
        var pointerPresses = input.PointerPressed && target is { Clickable: true };
        var confirmed = Focus.Update(input, _nodes, _topScreen, HoveredButton, pointerPresses, Scene.Devices.Clipboard, Scene.Clock.RealTime);
        // Handlers run after the hit test and the focus step, so screens they show or hide cannot disturb them.
        if (pointerPresses && target!.SceneObject.GetComponent<UiTextField>() is not null)
        {
            // A press on a text field is where the typing goes next, not the field's "go".
            Focus.FocusPressedField(target);
        }
        else if (pointerPresses)
        {
            target!.Press();
        }
        else
        {
            confirmed?.Press();
        }
    }

    /// <summary>
    /// Fills the reused draw list for a window of this size, in drawing order, with moving elements and
    /// their animations <paramref name="blend"/> of the way from the previous game frame to this one.
    /// </summary>
    public UiDrawList BuildDrawList(int windowWidth, int windowHeight, float blend = 1f)
    {
        var size = new Vector2(windowWidth, windowHeight);
        WindowSize = size;
        Layout(size, blend);
        var viewport = new UiPixelRect(_origin.X, _origin.Y, LayoutSize.X * _pixelsPerUnit, LayoutSize.Y * _pixelsPerUnit);
        _drawList.Begin(windowWidth, windowHeight, _pixelsPerUnit, viewport);
        for (var i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (node.Alpha <= 0f)
            {
                continue;
            }
            var components = node.Object.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is UiGraphic graphic)
                {
                    graphic.Emit(this, _drawList, node);
                }
            }
        }
        EmitCaret();
        EmitFocusMark();
        return _drawList;
    }

    /// <summary>The button a press at this window point would reach (clickable or not), if any.</summary>
    public UiButton? ButtonAt(Vector2 windowPoint)
    {
        Layout(WindowSize);
        return TopmostCatcher(ToReference(windowPoint))?.SceneObject.GetComponentInParent<UiButton>();
    }

    /// <summary>Where a shown object lies in the window, at the current <see cref="WindowSize"/>.</summary>
    public bool TryGetWindowRect(SceneObject obj, out UiPixelRect rect)
    {
        Layout(WindowSize);
        for (var i = 0; i < _nodes.Count; i++)
        {
            if (ReferenceEquals(_nodes[i].Object, obj))
            {
                rect = ToPixels(_nodes[i].Min, _nodes[i].Max);
                return true;
            }
        }
        rect = default;
        return false;
    }

    /// <summary>The centre of a shown button in window pixels, where a bot or a test presses it.</summary>
    public Vector2 ButtonCenter(UiButton button) =>
        TryGetWindowRect(button.SceneObject, out var rect)
            ? rect.Center
            : throw new InvalidOperationException($"Button '{button.SceneObject.Name}' is not shown on this canvas.");

    /// <summary>Window pixels per reference unit for a window of this size.</summary>
    public float ScaleFor(Vector2 windowSize)
    {
        var reference = Wide(windowSize) ? WideReferenceSize.GetValueOrDefault() : ReferenceSize;
        return MathF.Min(windowSize.X / reference.X, windowSize.Y / reference.Y);
    }

    private bool Wide(Vector2 windowSize) => WideReferenceSize.HasValue && windowSize.Y > 0f && windowSize.X > windowSize.Y * WideAspect;

    internal Vector2 MeasureText(string text, float sizePixels)
    {
        if (TextMeasurer is not null)
        {
            return TextMeasurer(text, sizePixels);
        }
        var lines = 1;
        var longest = 0;
        var current = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * sizePixels * EstimatedGlyphWidth, lines * sizePixels);
    }

    private UiGraphic? TopmostCatcher(Vector2 point)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (!node.Contains(point))
            {
                continue;
            }
            var components = node.Object.Components;
            for (var c = components.Count - 1; c >= 0; c--)
            {
                if (components[c] is UiGraphic { CatchesPointer: true } graphic)
                {
                    return graphic;
                }
            }
        }
        return null;
    }

    private void Layout(Vector2 windowSize, float blend = 1f)
    {
        _blend = blend;
        IsWide = Wide(windowSize);
        _pixelsPerUnit = ScaleFor(windowSize);
        _origin = (windowSize - (LayoutSize * _pixelsPerUnit)) * 0.5f;
        _nodes.Clear();
        _topScreen = -1;
        var root = Transform;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var first = _nodes.Count;
            var child = root.GetChild(i).SceneObject;
            LayoutNode(child, Vector2.Zero, LayoutSize, Vector2.Zero, Vector2.One, 1f, null, 0);
            if (_nodes.Count > first && child.FirstUiRect is not { Overlay: true })
            {
                _topScreen = first;
            }
        }
    }

    private void LayoutNode(SceneObject obj, Vector2 parentMin, Vector2 parentMax, Vector2 origin, Vector2 scale, float alpha, UiGrid? grid, int gridIndex)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var rect = obj.FirstUiRect;
        Vector2 min;
        Vector2 max;
        var place = rect is null ? new UiPlace(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero)
            : IsWide && rect.Wide is { } wide ? wide
            : new UiPlace(rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.Size, Vector2.Zero);
        var pivot = place.Pivot;
        var placed = Placed(obj);
        if (grid is not null)
        {
            grid.Cell(gridIndex, parentMin, parentMax, IsWide, out min, out max);
        }
        else
        {
            var parentSize = parentMax - parentMin;
            var anchorMin = parentMin + (parentSize * place.AnchorMin);
            var anchorMax = parentMin + (parentSize * place.AnchorMax);
            var size = anchorMax - anchorMin + place.Size;
            // A wide place stands instead of the local position, which stays the portrait layout's.
            var local = IsWide && rect?.Wide is not null ? place.Position : new Vector2(placed.Position.X, placed.Position.Y);
            var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, pivot) + local;
            min = pivotPoint - (size * pivot);
            max = min + size;
        }
        if (rect is { FillsWindow: true })
        {
            // Past the layout's own rect to the window's edges, wherever the bars fall.
            min = (WindowMinimum() - origin) / scale;
            max = (WindowMaximum() - origin) / scale;
        }
        else if (rect is { SpansWindowWidth: true })
        {
            min.X = (WindowMinimum().X - origin.X) / scale.X;
            max.X = (WindowMaximum().X - origin.X) / scale.X;
        }
        var localScale = placed.Scale;
        var ownScale = new Vector2(localScale.X, localScale.Y);
        var ownAlpha = rect?.Alpha ?? 1f;
        var animator = obj.FirstAnimator;
        if (animator is not null && animator.CurrentState is not null)
        {
            var pose = animator.BlendedPose(_blend);
            var shift = new Vector2(pose.Offset.X, pose.Offset.Y);
            min += shift;
            max += shift;
            ownScale *= pose.Scale;
            ownAlpha *= pose.Alpha;
        }
        // The element's own scale works about its pivot; children live in the scaled space.
        var pivotAt = min + ((max - min) * pivot);
        var childOrigin = origin + (pivotAt * scale * (Vector2.One - ownScale));
        var childScale = scale * ownScale;
        var worldA = childOrigin + (min * childScale);
        var worldB = childOrigin + (max * childScale);
        var nodeAlpha = alpha * ownAlpha;
        _nodes.Add(new UiLayoutNode(obj, Vector2.Min(worldA, worldB), Vector2.Max(worldA, worldB), childScale, nodeAlpha));

        var childGrid = obj.FirstUiGrid;
        var index = 0;
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }
            LayoutNode(child, min, max, childOrigin, childScale, nodeAlpha, childGrid, index++);
        }
    }

    /// <summary>The window's bottom-left corner in reference units (Y up): left of 0 and below 0 where bars are.</summary>
    private Vector2 WindowMinimum() => new(-_origin.X / _pixelsPerUnit, LayoutSize.Y - ((WindowSize.Y - _origin.Y) / _pixelsPerUnit));

    /// <summary>The window's top-right corner in reference units.</summary>
    private Vector2 WindowMaximum() => new((WindowSize.X - _origin.X) / _pixelsPerUnit, LayoutSize.Y + (_origin.Y / _pixelsPerUnit));

    /// <summary>An element's placement as drawn; a quarter of the screen in one game frame is a jump.</summary>
    private LocalPose Placed(SceneObject obj) => obj.Transform.BlendedLocal(_blend, LayoutSize.Y * 0.25f);

    private UiPixelRect ToPixels(Vector2 min, Vector2 max) => new(
        _origin.X + (min.X * _pixelsPerUnit),
        _origin.Y + ((LayoutSize.Y - max.Y) * _pixelsPerUnit),
        (max.X - min.X) * _pixelsPerUnit,
        (max.Y - min.Y) * _pixelsPerUnit);

    private Vector2 ToReference(Vector2 windowPoint) => new(
        (windowPoint.X - _origin.X) / _pixelsPerUnit,
        LayoutSize.Y - ((windowPoint.Y - _origin.Y) / _pixelsPerUnit));
}
