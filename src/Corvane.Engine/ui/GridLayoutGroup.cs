using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.UI;

/// <summary>Places the active children of its element in a grid of <see cref="CellSize"/> cells with
/// <see cref="Spacing"/> between them: rows from the top, each row from the left, as many cells a row as
/// the element's width (less <see cref="Padding"/>) holds, at least one. Inactive children take no cell.
/// Each placed child is anchored at the top-left corner and given the cell's size.</summary>
public sealed class GridLayoutGroup : Behaviour
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing = Vector2.Zero;

    /// <summary>Space kept free inside the element: left, right, top, bottom (canvas units).</summary>
    public Vector4 Padding = Vector4.Zero;

    /// <summary>The number of columns the grid uses now.</summary>
    public int ColumnCount => ColumnsFor(GetComponent<RectTransform>()?.Rect.Width ?? 0f);

    /// <summary>Writes the children's places now (the layout also does this whenever it places them).</summary>
    public void LayOut() => LayOut(GetComponent<RectTransform>()?.Rect.Width ?? 0f);

    internal void LayOut(float width)
    {
        int columns = ColumnsFor(width), index = 0;
        foreach (Transform child in Transform)
        {
            SceneObject item = child.SceneObject;
            if (!item.ActiveSelf || item.GetComponent<RectTransform>() is not { } rect) continue;
            int column = index % columns, row = index / columns;
            index++;
            float left = Padding.X + column * (CellSize.X + Spacing.X);
            float top = Padding.Z + row * (CellSize.Y + Spacing.Y);
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(left + rect.Pivot.X * CellSize.X, -(top + (1f - rect.Pivot.Y) * CellSize.Y));
        }
    }

    private int ColumnsFor(float width)
    {
        float room = width - Padding.X - Padding.Y;
        float step = CellSize.X + Spacing.X;
        // a hair of tolerance, so that cells that fit exactly are not pushed to the next row by rounding
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((room + Spacing.X) / step + 1e-4f));
    }
}
