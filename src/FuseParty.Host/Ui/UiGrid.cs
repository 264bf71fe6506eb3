using System.Numerics;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Ui;

/// <summary>
/// Lays out the shown children of its object in rows of <see cref="Columns"/> cells, from the top
/// left, in child order; the block of cells is centred horizontally in the object's rect. Children's
/// own anchors and positions are ignored (their scale and animators still apply).
/// </summary>
public sealed class UiGrid : Component
{
    public int Columns { get; set; } = 5;
    public Vector2 CellSize { get; set; } = new(180f, 180f);
    public Vector2 Spacing { get; set; } = new(20f, 20f);

    /// <summary>Space between the top edge of the rect and the first row.</summary>
    public float TopPadding { get; set; }

    /// <summary>Cells in a row while the canvas lays out wide; 0 keeps <see cref="Columns"/>.</summary>
    public int WideColumns { get; set; }

    /// <summary>Space between cells while the canvas lays out wide; null keeps <see cref="Spacing"/>.</summary>
    public Vector2? WideSpacing { get; set; }

    /// <summary>The size of a cell while the canvas lays out wide; null keeps <see cref="CellSize"/>.</summary>
    public Vector2? WideCellSize { get; set; }

    public static UiGrid Add(SceneObject obj, int columns, Vector2 cellSize, Vector2 spacing)
    {
        var grid = obj.AddComponent<UiGrid>();
        grid.Columns = columns;
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        return grid;
    }

    internal void Cell(int index, Vector2 parentMin, Vector2 parentMax, bool wide, out Vector2 min, out Vector2 max)
    {
        var columns = Math.Max(1, wide && WideColumns > 0 ? WideColumns : Columns);
        var spacing = wide && WideSpacing is { } wideSpacing ? wideSpacing : Spacing;
        var cell = wide && WideCellSize is { } wideCell ? wideCell : CellSize;
        var column = index % columns;
        var row = index / columns;
        var blockWidth = (columns * cell.X) + ((columns - 1) * spacing.X);
        var left = ((parentMin.X + parentMax.X) * 0.5f) - (blockWidth * 0.5f);
        var top = parentMax.Y - TopPadding;
        min = new Vector2(left + (column * (cell.X + spacing.X)), top - (row * (cell.Y + spacing.Y)) - cell.Y);
        max = min + cell;
    }
}
