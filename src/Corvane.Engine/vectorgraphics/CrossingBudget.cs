using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Refuses a shape whose lines would take clipping and triangulation too long. Both sweep a
/// line across the shape; their time grows with the lines times the most lines the sweep line meets at
/// once, and with the number of crossings, which for n lines can reach n² / 2. Both are bounded here:
/// the first exactly, the second by counting crossings among the lines that share a cell of a grid
/// twice the median line length across, with a bound on the pairs tested. Plans, icons and finely
/// divided curves stay far below the bounds; scribbles and combs of many thousand lines do not.</summary>
internal static class CrossingBudget
{
    /// <summary>Most crossings between lines; about a second of clipping.</summary>
    public const long MaxCrossings = 1_000_000;

    /// <summary>Most pairs of lines tested for a crossing.</summary>
    public const long MaxPairTests = 20_000_000;

    /// <summary>Most lines times the lines a horizontal line meets at once; about a second of sweeping.</summary>
    public const long MaxSweepWork = 1_000_000_000;

    private const long MaxCellVisits = 4_000_000;

    /// <summary>Up to this many lines the worst case (every pair crossing) is within the bounds anyway.</summary>
    private const int LinesAlwaysAccepted = 1400;

    /// <exception cref="ShapeGeometryException">The shape is over one of the bounds.</exception>
    public static void Check(List<FlatContour> contours, double strokeWidth)
    {
        var lines = new List<(PlanePoint A, PlanePoint B, int Contour, int Index, int Count)>();
        for (int c = 0; c < contours.Count; c++)
        {
            List<PlanePoint> points = contours[c].Points;
            bool closed = points.Count > 2 && (strokeWidth <= 0 || contours[c].IsClosed);
            int count = points.Count - 1 + (closed ? 1 : 0);
            for (int i = 0; i + 1 < points.Count; i++) lines.Add((points[i], points[i + 1], c, i, count));
            if (closed) lines.Add((points[^1], points[0], c, count - 1, count));
        }
        if (lines.Count <= LinesAlwaysAccepted) return;

        long sweepWork = (long)lines.Count * MostLinesAcross(lines);
        if (sweepWork > MaxSweepWork)
            throw new ShapeGeometryException(
                FormattableString.Invariant($"the shape's {lines.Count} lines lie too densely side by side ({sweepWork} steps of sweeping, at most {MaxSweepWork})"));

        var lengths = new double[lines.Count];
        double minX = double.MaxValue, minY = double.MaxValue;
        for (int i = 0; i < lines.Count; i++)
        {
            lengths[i] = Length(lines[i].A, lines[i].B);
            minX = Math.Min(minX, Math.Min(lines[i].A.X, lines[i].B.X));
            minY = Math.Min(minY, Math.Min(lines[i].A.Y, lines[i].B.Y));
        }
        double[] sorted = (double[])lengths.Clone();
        Array.Sort(sorted);
        double cell = 2 * sorted[sorted.Length / 2];
        if (!(cell > 0)) cell = 1;
        while (TotalVisits(sorted, cell) > MaxCellVisits) cell *= 2;

        // Every (cell, line) visit as one number: the cell in the high bits, the line in the low 24.
        // Cells whose numbers collide are merged, which only tests more pairs.
        var visits = new List<long>(lines.Count * 3);
        for (int line = 0; line < lines.Count; line++)
        {
            (PlanePoint a, PlanePoint b, _, _, _) = lines[line];
            int steps = (int)Math.Ceiling(lengths[line] / (cell * 0.5)) + 1;
            long previous = -1;
            for (int s = 0; s <= steps; s++)
            {
                double t = (double)s / steps;
                long column = (long)((a.X + ((double)b.X - a.X) * t - minX) / cell), row = (long)((a.Y + ((double)b.Y - a.Y) * t - minY) / cell);
                long key = (column * 1_000_003 + row) & 0xFF_FFFF_FFFF;
                if (key == previous) continue;
                previous = key;
                visits.Add(key << 24 | (uint)line);
            }
        }
        visits.Sort();

        long tests = 0, crossings = 0;
        for (int start = 0; start < visits.Count;)
        {
            int end = start + 1;
            while (end < visits.Count && visits[end] >> 24 == visits[start] >> 24) end++;
            long n = end - start;
            tests += n * (n - 1) / 2;
            if (tests > MaxPairTests)
                throw new ShapeGeometryException(
                    FormattableString.Invariant($"the shape's {lines.Count} lines crowd together too densely (more than {MaxPairTests} pairs to test)"));
            for (int i = start; i < end; i++)
            {
                var p = lines[(int)(visits[i] & 0xFF_FFFF)];
                for (int j = i + 1; j < end; j++)
                {
                    var q = lines[(int)(visits[j] & 0xFF_FFFF)];
                    if (!Neighbours(p, q) && Cross(p, q)) crossings++;
                }
            }
            if (crossings > MaxCrossings)
                throw new ShapeGeometryException(FormattableString.Invariant($"the shape's {lines.Count} lines cross more than {MaxCrossings} times"));
            start = end;
        }
    }

    private static bool Neighbours((PlanePoint A, PlanePoint B, int Contour, int Index, int Count) p,
        (PlanePoint A, PlanePoint B, int Contour, int Index, int Count) q)
    {
        if (p.Contour != q.Contour) return false;
        int gap = Math.Abs(p.Index - q.Index);
        return gap <= 1 || gap == p.Count - 1;
    }

    /// <summary>Whether the two lines meet at a point inside both.</summary>
    private static bool Cross((PlanePoint A, PlanePoint B, int, int, int) p, (PlanePoint A, PlanePoint B, int, int, int) q)
    {
        double d1 = Orient(q.A, q.B, p.A), d2 = Orient(q.A, q.B, p.B), d3 = Orient(p.A, p.B, q.A), d4 = Orient(p.A, p.B, q.B);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    // Worked in double: the points are floats, and their differences and products lose nothing there that matters to a count.
    private static double Orient(PlanePoint a, PlanePoint b, PlanePoint c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    /// <summary>The most lines that one horizontal line meets.</summary>
    private static int MostLinesAcross(List<(PlanePoint A, PlanePoint B, int Contour, int Index, int Count)> lines)
    {
        var starts = new double[lines.Count];
        var ends = new double[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            starts[i] = Math.Min(lines[i].A.Y, lines[i].B.Y);
            ends[i] = Math.Max(lines[i].A.Y, lines[i].B.Y);
        }
        Array.Sort(starts);
        Array.Sort(ends);
        int active = 0, most = 0;
        for (int s = 0, e = 0; s < starts.Length;)
        {
            if (starts[s] <= ends[e])
            {
                active++;
                s++;
                most = Math.Max(most, active);
            }
            else
            {
                active--;
                e++;
            }
        }
        return most;
    }

    private static double TotalVisits(double[] lengths, double cell)
    {
        double total = 0;
        foreach (double length in lengths) total += Math.Ceiling(length / (cell * 0.5)) + 2;
        return total;
    }

    private static double Length(PlanePoint a, PlanePoint b)
    {
        double dx = (double)b.X - a.X, dy = (double)b.Y - a.Y;
        return Math.Sqrt(dx * dx + dy * dy);
    }
}
