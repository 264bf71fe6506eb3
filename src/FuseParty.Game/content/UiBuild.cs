using System.Numerics;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.Content;

/// <summary>
/// Helpers for building screens in reference units (1080 x 1920, Y up). A window wider than 4:3 lays the
/// screens out on <see cref="WideReference"/> (1920 x 1080) instead: a template gives a part its wide place
/// by chaining <see cref="Wide{T}(T, Vector2, Vector2, Vector2)"/> onto the part it builds, in the same
/// anchor, position and size terms; a part without one keeps its portrait place inside its (wide) parent.
/// </summary>
internal static class UiBuild
{
    /// <summary>How much narrower than its button a button's label is, both ends together.</summary>
    private const float ButtonLabelInset = 70f;

    /// <summary>The reference rect of the wide layout.</summary>
    public static readonly Vector2 WideReference = new(1920f, 1080f);

    /// <summary>Gives a part built above its place in the wide layout, anchored at one point of its wide parent.</summary>
    public static T Wide<T>(this T part, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component
    {
        part.SceneObject.GetComponent<UiRect>()!.Wide = UiPlace.Anchored(anchor, position, size);
        return part;
    }

    /// <summary>Lets a part fill its parent in the wide layout, less <paramref name="margin"/> on every side: an icon on a button that is smaller there.</summary>
    public static T WideFill<T>(this T part, float margin = 0f)
        where T : Component
    {
        part.SceneObject.GetComponent<UiRect>()!.Wide = UiPlace.Stretched(margin);
        return part;
    }

    /// <inheritdoc cref="Wide{T}(T, Vector2, Vector2, Vector2)"/>
    public static SceneObject Wide(this SceneObject part, Vector2 anchor, Vector2 position, Vector2 size)
    {
        part.GetComponent<UiRect>()!.Wide = UiPlace.Anchored(anchor, position, size);
        return part;
    }

    /// <summary>
    /// Created without a parent; the result is what the caller passes as parent to the other
    /// helpers.
    /// </summary>
    public static SceneObject Screen(string name)
    {
        var screen = new SceneObject(name);
        UiRect.Stretched(screen);
        return screen;
    }

    /// <summary>
    /// The common base of Image, Text, Button and TextField, so a change to its placement moves
    /// them all.
    /// </summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name, parent);
        UiRect.Anchored(node, anchor, position, size);
        return node;
    }

    public static SceneObject Fill(SceneObject parent, string name, Sprite sprite)
    {
        var node = new SceneObject(name, parent);
        UiRect.Stretched(node);
        node.AddComponent<UiImage>().Sprite = sprite;
        return node;
    }

    /// <summary>A dimming layer or backdrop over the whole window, not only the layout's column.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Sprite sprite)
    {
        var node = Fill(parent, name, sprite);
        // Relies on Fill having laid the node out with UiRect.Stretched; without a UiRect this
        // would throw.
        node.GetComponent<UiRect>()!.FillsWindow = true;
        return node;
    }

    public static UiImage Image(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Box(parent, name, anchor, position, size).AddComponent<UiImage>();
        image.Sprite = sprite;
        return image;
    }

    public static UiText Text(SceneObject parent, string name, string text, float size, Vector4 color, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var label = Box(parent, name, anchor, position, box).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        // A faint black shadow is set on each label made here; callers can replace it on the
        // returned component.
        label.ShadowColor = new Vector4(0, 0, 0, 0.3f);
        return label;
    }

    /// <summary>
    /// The dimmed page the options and the pages opened from them stand on: a panel raised clear of the
    /// banner strip along the foot (wide, across the window's middle) and its title; the panel is returned.
    /// </summary>
    public static SceneObject PagePanel(SceneObject screen, string title, float titleY = -50, float titleHeight = 140)
    {
        Backdrop(screen, "Dim", UiLook.Dim);
        var panel = Image(screen, "Panel", UiLook.Panel, Center, new Vector2(0, 75), new Vector2(980, 1700))
            .Wide(Center, new Vector2(0, 60), new Vector2(1700, 940)).SceneObject;
        Text(panel, "Title", title, 100, UiLook.Ink, Top, new Vector2(0, titleY), new Vector2(800, titleHeight))
            .Wide(Top, new Vector2(0, -25), new Vector2(800, 100)).ShadowColor = default;
        return panel;
    }

    public static UiButton Button(SceneObject parent, string name, string label, ButtonSprites sprites, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 64)
    {
        var node = Box(parent, name, anchor, position, size);
        var button = node.AddComponent<UiButton>();
        button.Sprites = sprites;
        if (label.Length > 0)
        {
            var text = new SceneObject("Label", node);
            // In from the button's ends, where a larger text size would otherwise draw the words out to the edge.
            UiRect.Stretched(text).Size = new Vector2(-ButtonLabelInset, -8f);
            var t = text.AddComponent<UiText>();
            t.Text = label;
            t.FontSize = fontSize;
            t.ShadowColor = new Vector4(0, 0, 0, 0.35f);
            t.ShrinkToFit = true;
        }
        return button;
    }

    /// <summary>A one-line text field on a white slot, dark ink on it, its text from the left.</summary>
    public static UiTextField TextField(SceneObject parent, string name, string placeholder, int maxLength, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 56)
    {
        var node = Box(parent, name, anchor, position, size);
        node.AddComponent<UiButton>().Sprites = UiLook.Field;
        var field = node.AddComponent<UiTextField>();
        field.MaxLength = maxLength;
        field.Placeholder = placeholder;
        field.TextColor = UiLook.Ink;
        field.PlaceholderColor = UiLook.Ink with { W = 0.45f };
        field.CaretColor = UiLook.Ink;
        var text = new SceneObject("Label", node);
        // In from the slot's sides, but the slot's full height less a hair: the typed line is centred either
        // way, and a larger text size has the room to grow.
        UiRect.Stretched(text, 30).Size = new Vector2(-60f, -16f);
        var label = text.AddComponent<UiText>();
        label.FontSize = fontSize;
        label.HorizontalAlign = HorizontalAlign.Left;
        label.ShrinkToFit = true;
        field.Label = label;
        return field;
    }

    /// <summary>
    /// Anchors are fractions of the parent with Y up: (0, 0) is bottom left and (1, 1) top right.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
}
