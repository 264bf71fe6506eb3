using System.Numerics;

namespace FuseParty.Host.Ui;

/// <summary>
/// An element's place in its parent for one layout of the canvas, read as a <see cref="UiRect"/>'s
/// anchors, pivot, size and position are; <see cref="UiRect.Wide"/> holds the one for wide windows.
/// </summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Size, Vector2 Position)
{
    /// <summary>Anchored at one point of the parent, with the pivot at the same point.</summary>
    public static UiPlace Anchored(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, anchor, size, position);

    /// <summary>Filling the parent, less <paramref name="margin"/> on every side.</summary>
    public static UiPlace Stretched(float margin = 0f) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2f * margin, -2f * margin), Vector2.Zero);
}
