namespace Corvane.Engine.VectorGraphics;

/// <summary>Grid points sorted into a uniform grid of cells, about one point per cell, for finding the
/// points that lie exactly inside a segment. All tests are exact (<see cref="GridArithmetic"/>).</summary>
internal sealed class PointBuckets
{
    private readonly IReadOnlyList<float> xs, ys;
    private readonly float minX, minY;
    private readonly double cellSize;
    private readonly int columns, rows;
    private readonly int[] cellStart; // the points of cell k are members[cellStart[k] .. cellStart[k + 1])
    private readonly int[] members;
    private readonly int[] seenAt; // the query that last looked at a point
    private readonly int[] cellSeenAt; // the query that last looked at a cell
    private int query;

    /// <param name="xs">X of every point, by point number.</param>
    /// <param name="ys">Y of every point.</param>
    /// <param name="points">The point numbers to look among.</param>
    public PointBuckets(IReadOnlyList<float> xs, IReadOnlyList<float> ys, IReadOnlyCollection<int> points)
    {
        this.xs = xs;
        this.ys = ys;
        float maxX = 0, maxY = 0;
        minX = minY = 0;
        bool first = true;
        foreach (int p in points)
        {
            if (first)
            {
                minX = maxX = xs[p];
                minY = maxY = ys[p];
                first = false;
            }
            minX = Math.Min(minX, xs[p]);
            minY = Math.Min(minY, ys[p]);
            maxX = Math.Max(maxX, xs[p]);
            maxY = Math.Max(maxY, ys[p]);
        }
        double width = (double)maxX - minX, height = (double)maxY - minY;
        int side = (int)Math.Max(1.0, Math.Ceiling(Math.Sqrt(points.Count)));
        cellSize = Math.Max(1.0, Math.Max(width, height) / side);
        columns = (int)Math.Min(side, width / cellSize) + 1;
        rows = (int)Math.Min(side, height / cellSize) + 1;

        cellStart = new int[columns * rows + 1];
        foreach (int p in points) cellStart[Cell(xs[p], ys[p]) + 1]++;
        for (int k = 0; k < columns * rows; k++) cellStart[k + 1] += cellStart[k];
        members = new int[points.Count];
        var fill = (int[])cellStart.Clone();
        foreach (int p in points) members[fill[Cell(xs[p], ys[p])]++] = p;
        seenAt = new int[xs.Count];
        cellSeenAt = new int[columns * rows];
    }

    private int Column(double x) => (int)Math.Clamp((x - minX) / cellSize, 0, columns - 1);
    private int Row(double y) => (int)Math.Clamp((y - minY) / cellSize, 0, rows - 1);
    private int Cell(float x, float y) => Row(y) * columns + Column(x);

    /// <summary>The points strictly between (ax, ay) and (bx, by) on that segment, ordered from a to b.
    /// Points at either end are not inside.</summary>
    public List<int>? StrictlyInside(float ax, float ay, float bx, float by)
    {
        List<int>? found = null;
        query++;
        double dx = (double)bx - ax, dy = (double)by - ay, length = Math.Sqrt(dx * dx + dy * dy);
        int steps = (int)Math.Min(Math.Ceiling(length / (cellSize * 0.5)) + 1, 2.0 * (columns + rows) + 2);
        // Every point inside the segment lies in its bounding box, so in the cells the box covers. A segment along
        // an axis (most of a floor plan's) covers a strip one or two cells wide: those cells are fewer than the
        // neighbourhoods of the steps, and are looked at instead.
        int firstColumn = Column(Math.Min(ax, bx)), lastColumn = Column(Math.Max(ax, bx));
        int firstRow = Row(Math.Min(ay, by)), lastRow = Row(Math.Max(ay, by));
        if ((long)(lastColumn - firstColumn + 1) * (lastRow - firstRow + 1) <= 9L * (steps + 1))
        {
            for (int r = firstRow; r <= lastRow; r++)
                for (int c = firstColumn; c <= lastColumn; c++)
                    Look(r * columns + c, ax, ay, bx, by, ref found);
        }
        else
        {
            for (int s = 0; s <= steps; s++)
            {
                double t = (double)s / steps;
                int column = Column(ax + dx * t), row = Row(ay + dy * t);
                for (int r = Math.Max(0, row - 1); r <= Math.Min(rows - 1, row + 1); r++)
                for (int c = Math.Max(0, column - 1); c <= Math.Min(columns - 1, column + 1); c++)
                {
                    int k = r * columns + c;
                    // Neighbouring steps share most of their cells: each cell is looked at once a query.
                    if (cellSeenAt[k] == query) continue;
                    cellSeenAt[k] = query;
                    Look(k, ax, ay, bx, by, ref found);
                }
            }
        }
        if (found is { Count: > 1 })
            found.Sort((u, v) => Along(ax, ay, bx, by, xs[u], ys[u]).CompareTo(Along(ax, ay, bx, by, xs[v], ys[v])));
        return found;
    }

    /// <summary>Adds the points of cell <paramref name="k"/> strictly inside the segment to <paramref name="found"/>.</summary>
    private void Look(int k, float ax, float ay, float bx, float by, ref List<int>? found)
    {
        for (int m = cellStart[k]; m < cellStart[k + 1]; m++)
        {
            int p = members[m];
            if (seenAt[p] == query) continue;
            seenAt[p] = query;
            if (IsStrictlyInside(ax, ay, bx, by, xs[p], ys[p])) (found ??= new List<int>()).Add(p);
        }
    }

    private static bool IsStrictlyInside(float ax, float ay, float bx, float by, float px, float py)
    {
        // Outside the segment's box first: the common case, without the products.
        if (px < Math.Min(ax, bx) || px > Math.Max(ax, bx) || py < Math.Min(ay, by) || py > Math.Max(ay, by)) return false;
        if ((px == ax && py == ay) || (px == bx && py == by)) return false;
        return GridArithmetic.DoubleArea(ax, ay, bx, by, px, py) == 0;
    }

    private static long Along(float ax, float ay, float bx, float by, float px, float py) => GridArithmetic.Dot(ax, ay, bx, by, px, py);
}
