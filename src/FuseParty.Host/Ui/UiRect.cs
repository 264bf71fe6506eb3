using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Ui;

/// <summary>
/// Layout of a UI object inside its parent's rect, in reference units with Y up (0,0 is the parent's
/// bottom-left corner, 1,1 its top-right). The anchors mark a point or an area of the parent; the size
/// is added to that area (so with both anchors at one point it is the plain size, and with a stretched
/// area a negative size leaves margins). The object's local position (X, Y) moves the pivot away from
/// the anchors, and its local scale (X, Y) scales the element and its children about the pivot.
/// An object under a canvas without a UiRect fills its parent's rect.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; }

    /// <summary>Multiplies into this element and everything below it when drawn.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>
    /// For a direct child of the canvas: a panel laid over the screens (the menu's video) rather than a
    /// screen. It draws and takes presses like any child, but the focus stays on the screen beneath,
    /// which the overlay's buttons join at the end of its order.
    /// </summary>
    public bool Overlay { get; set; }

    /// <summary>
    /// Covers the whole window instead of its place in the parent: a dimming layer or a backdrop
    /// that must reach past the layout's rect into the bars at the sides (or above and below).
    /// </summary>
    public bool FillsWindow { get; set; }

    /// <summary>Reaches the window's left and right edges, wherever the bars fall: a bar along the top or the foot.</summary>
    public bool SpansWindowWidth { get; set; }

    /// <summary>
    /// Where the element sits while the canvas lays out wide (see <see cref="UiCanvas.WideReferenceSize"/>),
    /// in the wide parent's rect; null keeps the anchors, pivot, size and position above. The wide place
    /// stands instead of the object's local position: an element a screen moves at run time keeps its
    /// portrait place and lets a parent carry the wide one.
    /// </summary>
    public UiPlace? Wide { get; set; }

    /// <summary>The pivot's offset from the anchors: the object's local position X and Y.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Moves the element to another place: <paramref name="place"/> in the portrait layout, <paramref name="wide"/> in the wide one.</summary>
    public void MoveTo(UiPlace place, UiPlace? wide)
    {
        AnchorMin = place.AnchorMin;
        AnchorMax = place.AnchorMax;
        Pivot = place.Pivot;
        Size = place.Size;
        Position = place.Position;
        Wide = wide;
    }

    /// <summary>Adds a rect anchored at one point of the parent, with the pivot at the same point.</summary>
    public static UiRect Anchored(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.Size = size;
        rect.Position = position;
        return rect;
    }

    /// <summary>Adds a rect centred in the parent.</summary>
    public static UiRect Centered(SceneObject obj, Vector2 position, Vector2 size) =>
        Anchored(obj, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Adds a rect that fills the parent, less <paramref name="margin"/> on every side.</summary>
    public static UiRect Stretched(SceneObject obj, float margin = 0f)
    {
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = new Vector2(-2f * margin, -2f * margin);
        return rect;
    }
}
