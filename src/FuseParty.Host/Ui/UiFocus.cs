using System.Numerics;
using FuseParty.Host.Devices;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Ui;

/// <summary>
/// The keyboard and gamepad focus of a canvas. It lives on the topmost screen (the canvas's last shown
/// child) and moves over that screen's clickable, focusable buttons: Tab and Shift+Tab in reading order
/// (rows from the top, each from the left; an overlay's buttons after the screen's), wrapping; the arrows, d-pad and stick to the nearest button that way in the same row or column (one that
/// overlaps the focused button across the direction of the move), staying put at an edge. A confirm press
/// presses the focused button. A screen that comes up starts at its default button. The mark shows
/// from the first focus key on, as long as the pointer stays still: moving or pressing the pointer
/// hides it, a pointer moved over a button takes the focus along, and the next focus key only brings
/// the mark back, so the player sees where they are before it moves. A screen without such buttons
/// has no focus, and its confirm presses are left to the game as taps. A focused <see cref="UiTextField"/>
/// takes the frame's typing first and keeps the focus while the pointer merely passes over other buttons;
/// one the pointer pressed into needs no such first key: the player put the caret there themselves, so
/// Tab from it goes on to the next field at once (until the pointer presses anything else).
/// </summary>
public sealed class UiFocus
{
    /// <summary>Among the buttons in line, distance the asked way weighs this much more than distance to the side, so the nearest row or column wins.</summary>
    private const float AheadWeight = 13f;

    private readonly List<UiButton> _candidates = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _rects = new();
    private SceneObject? _screen;
    private int _index = -1;
    private UiButton? _pressedField;

    /// <summary>The focused button, or null when the topmost screen has none to focus.</summary>
    public UiButton? Focused => _index >= 0 ? _candidates[_index] : null;

    /// <summary>
    /// Whether the focus mark is drawn: from the first focus key until the pointer moves. Until then the
    /// focus is there (a confirm press presses it) but unmarked, so a mouse player sees no ring.
    /// </summary>
    public bool MarkShown { get; private set; }

    /// <summary>The mark drawn around a focused button; its layers' insets are usually negative, to draw outside.</summary>
    public Sprite Mark { get; set; } = new("FocusMark",
        new SpriteLayer(SpriteShape.RoundedRectangle, Vector4.Zero) { OutlineColor = new Vector4(0, 0, 0, 0.6f), OutlineWidth = 8, CornerRadius = 56, Inset = -22 },
        new SpriteLayer(SpriteShape.RoundedRectangle, Vector4.Zero) { OutlineColor = Vector4.One, OutlineWidth = 8, CornerRadius = 50, Inset = -16 });

    /// <summary>The mark for a round button (one whose top layer is a circle).</summary>
    public Sprite RoundMark { get; set; } = new("FocusMarkRound",
        new SpriteLayer(SpriteShape.Ring, new Vector4(0, 0, 0, 0.6f)) { InnerRatio = 0.9f, Inset = -22 },
        new SpriteLayer(SpriteShape.Ring, Vector4.One) { InnerRatio = 0.9f, Inset = -16 });

    /// <summary>The buttons the focus can reach on the topmost screen, in the order Tab visits them.</summary>
    public IReadOnlyList<UiButton> Order => _candidates;

    /// <summary>
    /// The frame's focus handling over the canvas's fresh layout. Returns the button a confirm press
    /// presses, if any; <paramref name="pointerPressedButton"/> says the pointer already pressed one
    /// this frame, which wins over the keys.
    /// </summary>
    internal UiButton? Update(InputState input, List<UiLayoutNode> nodes, int screenStart, UiButton? hovered, bool pointerPressedButton, IClipboard clipboard, double realTime)
    {
        var focused = Focused;
        Gather(nodes, screenStart);
        var screen = screenStart >= 0 ? nodes[screenStart].Object : null;
        _index = focused is null ? -1 : _candidates.IndexOf(focused);
        if (!ReferenceEquals(screen, _screen) || _index < 0)
        {
            _screen = screen;
            _index = DefaultIndex();
            _pressedField = null;
        }
        var field = _index >= 0 ? _candidates[_index].SceneObject.GetComponent<UiTextField>() : null;
        if (input.PointerPressed)
        {
            // A press anywhere else (JOIN, say) leaves the player unsure again of where the typing goes.
            _pressedField = null;
        }
        if (input.PointerMoved || input.PointerPressed)
        {
            MarkShown = false;
            var under = hovered is null ? -1 : _candidates.IndexOf(hovered);
            // A field being typed into keeps the focus while the pointer passes over other buttons on its way to "go".
            if (input.PointerMoved && under >= 0 && field is null)
            {
                _index = under;
            }
        }
        if (_index < 0)
        {
            return null;
        }
        field?.Type(input, clipboard, realTime);
        for (var move = FocusMove.Next; move <= FocusMove.Right; move++)
        {
            for (var n = input.FocusMoves(move); n > 0; n--)
            {
                var known = MarkShown || ReferenceEquals(_candidates[_index], _pressedField);
                MarkShown = true;
                if (known)
                {
                    _index = Step(move);
                }
            }
        }
        if (input.BackPressed)
        {
            MarkShown = true;
        }
        if (!input.ConfirmPressed || pointerPressedButton)
        {
            return null;
        }
        MarkShown = true;
        input.TakeConfirm();
        return _candidates[_index];
    }

    /// <summary>Puts the focus on this button of the topmost screen; others are ignored.</summary>
    public void FocusOn(UiButton button)
    {
        var index = _candidates.IndexOf(button);
        if (index >= 0)
        {
            _index = index;
        }
    }

    /// <summary>The pointer pressed into this text field: the focus goes there, and the next focus key moves on from it.</summary>
    internal void FocusPressedField(UiButton field)
    {
        FocusOn(field);
        if (ReferenceEquals(Focused, field))
        {
            _pressedField = field;
        }
    }

    /// <summary>The sprite that marks this button.</summary>
    internal Sprite MarkFor(UiButton button)
    {
        if (button.FocusMark is { } own)
        {
            return own;
        }
        var look = button.Sprites?.Normal;
        var round = look is not null && look.GetLayer(look.LayerCount - 1).Shape == SpriteShape.Circle;
        return round ? RoundMark : Mark;
    }

    private void Gather(List<UiLayoutNode> nodes, int screenStart)
    {
        _candidates.Clear();
        _rects.Clear();
        if (screenStart < 0)
        {
            return;
        }
        // The topmost screen's subtree runs to the end of the list, followed only by overlays, whose buttons join it.
        var canvasRoot = nodes[screenStart].Object.Transform.Parent;
        var screenButtons = -1;
        for (var i = screenStart; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (screenButtons < 0 && i > screenStart && ReferenceEquals(node.Object.Transform.Parent, canvasRoot))
            {
                screenButtons = _candidates.Count;
            }
            if (node.Alpha <= 0f || node.Object.GetComponent<UiButton>() is not { Clickable: true, Focusable: true } button)
            {
                continue;
            }
            _candidates.Add(button);
            _rects.Add((node.Min, node.Max));
        }
        SortInReadingOrder(screenButtons < 0 ? _candidates.Count : screenButtons);
    }

    /// <summary>
    /// The screen's own buttons in the order a person reads them: rows from the top down, each row
    /// from left to right (two buttons share a row when one's middle lies within the other's height).
    /// An insertion sort of a handful of buttons, in place, so a frame allocates nothing.
    /// </summary>
    private void SortInReadingOrder(int count)
    {
        for (var i = 1; i < count; i++)
        {
            var button = _candidates[i];
            var rect = _rects[i];
            var j = i - 1;
            while (j >= 0 && ReadsBefore(rect, _rects[j]))
            {
                _candidates[j + 1] = _candidates[j];
                _rects[j + 1] = _rects[j];
                j--;
            }
            _candidates[j + 1] = button;
            _rects[j + 1] = rect;
        }
    }

    private static bool ReadsBefore((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
    {
        var aMiddle = (a.Min.Y + a.Max.Y) * 0.5f;
        var bMiddle = (b.Min.Y + b.Max.Y) * 0.5f;
        var sameRow = (aMiddle >= b.Min.Y && aMiddle <= b.Max.Y) || (bMiddle >= a.Min.Y && bMiddle <= a.Max.Y);
        // Reference units run upwards: the higher middle is read first.
        return sameRow ? a.Min.X < b.Min.X : aMiddle > bMiddle;
    }

    private int DefaultIndex()
    {
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i].DefaultFocus)
            {
                return i;
            }
        }
        return _candidates.Count > 0 ? 0 : -1;
    }

    private int Step(FocusMove move)
    {
        var count = _candidates.Count;
        switch (move)
        {
            case FocusMove.Next:
                return (_index + 1) % count;
            case FocusMove.Previous:
                return (_index + count - 1) % count;
        }
        // Reference units have Y up, so Up is towards larger Y.
        var way = move switch
        {
            FocusMove.Up => Vector2.UnitY,
            FocusMove.Down => -Vector2.UnitY,
            FocusMove.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        var (fromMin, fromMax) = _rects[_index];
        var from = (fromMin + fromMax) * 0.5f;
        var across = new Vector2(MathF.Abs(way.Y), MathF.Abs(way.X));
        var best = _index;
        var bestScore = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var (min, max) = _rects[i];
            var delta = ((min + max) * 0.5f) - from;
            var ahead = Vector2.Dot(delta, way);
            // In line: the two spans across the move overlap, as buttons of one row or one column do.
            var inLine = Vector2.Dot(min, across) < Vector2.Dot(fromMax, across) && Vector2.Dot(max, across) > Vector2.Dot(fromMin, across);
            if (i == _index || ahead < 1f || !inLine)
            {
                continue;
            }
            var sideways = Vector2.Dot(delta, across);
            var score = (AheadWeight * ahead * ahead) + (sideways * sideways);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }
}
