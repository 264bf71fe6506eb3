using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Ui;

/// <summary>
/// A visible part of a UI object, drawn in its object's rect. Several graphics on one object draw in
/// component order; children draw over their parent, later siblings over earlier ones.
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>Tint multiplied into every colour this graphic draws.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>
    /// Whether a press over this graphic stops here: it goes to the nearest button on this object or
    /// above it, and never to anything drawn beneath.
    /// </summary>
    public virtual bool CatchesPointer => false;

    internal abstract void Emit(UiCanvas canvas, UiDrawList list, in UiLayoutNode node);
}

/// <summary>Where one UI object landed in a layout pass, in canvas reference units with Y up.</summary>
internal readonly record struct UiLayoutNode(SceneObject Object, Vector2 Min, Vector2 Max, Vector2 Scale, float Alpha)
{
    public bool Contains(Vector2 point) => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;
}
