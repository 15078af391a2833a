using Corvane.VecGeom.Sorting;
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
        int lineCount = 0;
        foreach (FlatContour contour in contours) lineCount += LineCount(contour, strokeWidth);
        if (lineCount <= LinesAlwaysAccepted) return;
        Line[] lines = Kept(ref keptLines, lineCount);
        double[] lengths = Kept(ref keptLengths, 2 * lineCount);
        int[] steps = Kept(ref keptSteps, lineCount);
        int at = 0;
        for (int c = 0; c < contours.Count; c++)
        {
            List<PlanePoint> points = contours[c].Points;
            int count = LineCount(contours[c], strokeWidth);
            for (int i = 0; i + 1 < points.Count; i++) lines[at++] = new Line(points[i], points[i + 1], c, i, count);
            if (Closed(contours[c], strokeWidth)) lines[at++] = new Line(points[^1], points[0], c, count - 1, count);
        }
        Check(lines.AsSpan(0, lineCount), lengths.AsSpan(0, lineCount), lengths.AsSpan(lineCount, lineCount), steps.AsSpan(0, lineCount));
    }

    // The working arrays are kept per thread: shapes are checked on many threads at once, and a floor's walls would
    // otherwise allocate several hundred KB a check (the lines alone land in the large object heap). Arrays longer
    // than this are made for the one check and not kept.
    private const int MaxKeptLength = 1 << 20;
    [ThreadStatic] private static Line[]? keptLines;
    [ThreadStatic] private static double[]? keptLengths;
    [ThreadStatic] private static int[]? keptSteps, keptCounts;
    [ThreadStatic] private static long[]? keptVisits, keptSortBuffer;

    /// <summary>This thread's working array of at least <paramref name="length"/> elements (their values left from
    /// its last use).</summary>
    private static T[] Kept<T>(ref T[]? kept, int length)
    {
        if (kept is not null && kept.Length >= length) return kept;
        var array = new T[length];
        if (length <= MaxKeptLength) kept = array;
        return array;
    }

    /// <summary>Checks the lines with working space for a length, a copy of it and a count of steps per line.</summary>
    private static void Check(Span<Line> lines, Span<double> lengths, Span<double> scratch, Span<int> steps)
    {
        // A horizontal line meets at most every line: below this many lines the sweep is within its bound however
        // they lie. Above it, a bound counted in bands settles most shapes; only the others are counted exactly
        // (two sorts).
        if ((long)lines.Length * lines.Length > MaxSweepWork && (long)lines.Length * MostLinesAcrossBound(lines) > MaxSweepWork)
        {
            long sweepWork = (long)lines.Length * MostLinesAcross(lines);
            if (sweepWork > MaxSweepWork)
                throw new ShapeGeometryException(
                    FormattableString.Invariant($"the shape's {lines.Length} lines lie too densely side by side ({sweepWork} steps of sweeping, at most {MaxSweepWork})"));
        }

        double minX = double.MaxValue, minY = double.MaxValue;
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly Line line = ref lines[i];
            lengths[i] = Length(line.A, line.B);
            minX = Math.Min(minX, Math.Min(line.A.X, line.B.X));
            minY = Math.Min(minY, Math.Min(line.A.Y, line.B.Y));
        }
        lengths.CopyTo(scratch);
        double cell = 2 * MiddleValue(scratch);
        if (!(cell > 0)) cell = 1;
        while (TotalVisits(lengths, cell) > MaxCellVisits) cell *= 2;

        // Every (cell, line) visit as one number: the cell in the high bits, the line in the low 24.
        // Cells whose numbers collide are merged, which only tests more pairs.
        long mostVisits = 0;
        for (int line = 0; line < lines.Length; line++)
        {
            steps[line] = (int)Math.Ceiling(lengths[line] / (cell * 0.5)) + 1;
            mostVisits += Math.Max(steps[line] + 1, 0);
        }
        CountCrossings(lines, Kept(ref keptVisits, (int)mostVisits).AsSpan(0, (int)mostVisits), steps, minX, minY, cell);
    }

    /// <summary>Sorts the lines into cells and counts the crossings within each cell, with room for every visit.</summary>
    private static void CountCrossings(Span<Line> lines, Span<long> visits, Span<int> steps, double minX, double minY, double cell)
    {
        int visited = 0;
        long leastColumn = 0, leastRow = 0, mostColumn = 0, mostRow = 0;
        for (int line = 0; line < lines.Length; line++)
        {
            PlanePoint a = lines[line].A, b = lines[line].B;
            long previous = -1;
            for (int s = 0; s <= steps[line]; s++)
            {
                double t = (double)s / steps[line];
                long column = (long)((a.X + ((double)b.X - a.X) * t - minX) / cell), row = (long)((a.Y + ((double)b.Y - a.Y) * t - minY) / cell);
                long key = (column * 1_000_003 + row) & 0xFF_FFFF_FFFF;
                if (key == previous) continue;
                previous = key;
                visits[visited++] = key << 24 | (uint)line;
                leastColumn = Math.Min(leastColumn, column);
                leastRow = Math.Min(leastRow, row);
                mostColumn = Math.Max(mostColumn, column);
                mostRow = Math.Max(mostRow, row);
            }
        }
        visits = visits[..visited];

        // Every crossing is a tested pair: with no more pairs than crossings allowed, neither bound can be passed, and
        // the pairs need not be tested (plans with walls of similar lengths are all of this kind).
        bool sorted = false;
        long pairs = leastColumn >= 0 && leastRow >= 0 ? PairsOnGrid(visits, mostColumn, mostRow) : -1;
        if (pairs < 0)
        {
            SortByCell(visits);
            sorted = true;
            pairs = 0;
            for (int start = 0; start < visited;)
            {
                int end = start + 1;
                while (end < visited && visits[end] >> 24 == visits[start] >> 24) end++;
                long n = end - start;
                pairs += n * (n - 1) / 2;
                start = end;
            }
        }
        if (pairs <= MaxCrossings) return;
        // Only the cells need to come together: the pairs of a cell, and whether they cross, do not depend on
        // the order of its lines.
        if (!sorted) SortByCell(visits);

        long tests = 0, crossings = 0;
        for (int start = 0; start < visited;)
        {
            int end = start + 1;
            while (end < visited && visits[end] >> 24 == visits[start] >> 24) end++;
            long n = end - start;
            tests += n * (n - 1) / 2;
            if (tests > MaxPairTests)
                throw new ShapeGeometryException(
                    FormattableString.Invariant($"the shape's {lines.Length} lines crowd together too densely (more than {MaxPairTests} pairs to test)"));
            for (int i = start; i < end; i++)
            {
                ref readonly Line p = ref lines[(int)(visits[i] & 0xFF_FFFF)];
                for (int j = i + 1; j < end; j++)
                {
                    ref readonly Line q = ref lines[(int)(visits[j] & 0xFF_FFFF)];
                    if (!Neighbours(p, q) && Cross(p, q)) crossings++;
                }
            }
            if (crossings > MaxCrossings)
                throw new ShapeGeometryException(FormattableString.Invariant($"the shape's {lines.Length} lines cross more than {MaxCrossings} times"));
            start = end;
        }
    }

    /// <summary>A line of a contour: from <see cref="A"/> to <see cref="B"/>, line <see cref="Index"/> of the
    /// <see cref="Count"/> lines of contour <see cref="Contour"/>.</summary>
    private readonly record struct Line(PlanePoint A, PlanePoint B, int Contour, int Index, int Count);

    /// <summary>The contour's lines: one between each two points in a row, and the closing one.</summary>
    private static int LineCount(FlatContour contour, double strokeWidth) =>
        Math.Max(contour.Points.Count - 1, 0) + (Closed(contour, strokeWidth) ? 1 : 0);

    /// <summary>Whether a line closes the contour back to its start: every contour of a fill, and the closed ones
    /// of a stroke, of more than two points.</summary>
    private static bool Closed(FlatContour contour, double strokeWidth) =>
        contour.Points.Count > 2 && (strokeWidth <= 0 || contour.IsClosed);

    /// <summary>The pairs of lines that share a cell, counted on a table of the cells, or −1 when the cells' numbers do
    /// not name them one to one (a row beyond the number's factor, a number beyond its 40 bits) or the table would be
    /// large beside the visits: then sorting the visits brings each cell's lines together instead.</summary>
    private static long PairsOnGrid(Span<long> visits, long mostColumn, long mostRow)
    {
        long rows = mostRow + 1, cells = (mostColumn + 1) * rows;
        if (rows > 1_000_003 || mostColumn > (0xFF_FFFF_FFFF - mostRow) / 1_000_003 || cells > Math.Max(4L * visits.Length, 4096))
            return -1;
        int[] counts = Kept(ref keptCounts, (int)cells);
        Array.Clear(counts, 0, (int)cells);
        foreach (long visit in visits)
        {
            long key = (long)((ulong)visit >> 24), column = key / 1_000_003;
            counts[column * rows + key - column * 1_000_003]++;
        }
        long pairs = 0;
        foreach (int n in counts.AsSpan(0, (int)cells)) pairs += (long)n * (n - 1) / 2;
        return pairs;
    }

    /// <summary>Sorts the visits by their cell (the bits above the low 24) in passes of one byte, the lowest first.</summary>
    private static void SortByCell(Span<long> visits)
    {
        if (visits.IsEmpty) return;
        Span<long> from = visits, to = Kept(ref keptSortBuffer, visits.Length).AsSpan(0, visits.Length);
        Span<int> starts = stackalloc int[256];
        for (int shift = 24; shift < 64; shift += 8)
        {
            starts.Clear();
            foreach (long visit in from) starts[(int)((ulong)visit >> shift) & 0xFF]++;
            if (starts[(int)((ulong)from[0] >> shift) & 0xFF] == from.Length) continue; // one value in this byte
            int total = 0;
            for (int digit = 0; digit < 256; digit++) (starts[digit], total) = (total, total + starts[digit]);
            foreach (long visit in from) to[starts[(int)((ulong)visit >> shift) & 0xFF]++] = visit;
            Span<long> swap = from;
            from = to;
            to = swap;
        }
        if (from != visits) from.CopyTo(visits);
    }

    private static bool Neighbours(in Line p, in Line q)
    {
        if (p.Contour != q.Contour) return false;
        int gap = Math.Abs(p.Index - q.Index);
        return gap <= 1 || gap == p.Count - 1;
    }

    /// <summary>Whether the two lines meet at a point inside both.</summary>
    private static bool Cross(in Line p, in Line q)
    {
        double d1 = Orient(q.A, q.B, p.A), d2 = Orient(q.A, q.B, p.B), d3 = Orient(p.A, p.B, q.A), d4 = Orient(p.A, p.B, q.B);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    // Worked in double: the points are floats, and their differences and products lose nothing there that matters to a count.
    private static double Orient(PlanePoint a, PlanePoint b, PlanePoint c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);

    /// <summary>At least the most lines that one horizontal line meets, without sorting: the lines that reach each of
    /// a number of bands across the shape, the most of any band. A horizontal line lies in a band, and every line it
    /// meets reaches that band.</summary>
    private static int MostLinesAcrossBound(Span<Line> lines)
    {
        double low = double.MaxValue, high = double.MinValue;
        foreach (ref readonly Line line in lines)
        {
            low = Math.Min(low, Math.Min(line.A.Y, line.B.Y));
            high = Math.Max(high, Math.Max(line.A.Y, line.B.Y));
        }
        if (!(high > low)) return lines.Length;
        const int Bands = 4096;
        double scale = (Bands - 1) / (high - low);
        int[] reach = Kept(ref keptCounts, Bands + 1);
        Array.Clear(reach, 0, Bands + 1);
        foreach (ref readonly Line line in lines)
        {
            // The band of a height only grows with the height, so a line reaches the bands from its lower end's to its upper end's.
            reach[Band(Math.Min(line.A.Y, line.B.Y))]++;
            reach[Band(Math.Max(line.A.Y, line.B.Y)) + 1]--;
        }
        int most = 0;
        for (int band = 0, across = 0; band < Bands; band++)
        {
            across += reach[band];
            most = Math.Max(most, across);
        }
        return most;

        int Band(double y) => Math.Clamp((int)((y - low) * scale), 0, Bands - 1);
    }

    /// <summary>The most lines that one horizontal line meets.</summary>
    private static int MostLinesAcross(Span<Line> lines)
    {
        var starts = new double[lines.Length];
        var ends = new double[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            starts[i] = Math.Min(lines[i].A.Y, lines[i].B.Y);
            ends[i] = Math.Max(lines[i].A.Y, lines[i].B.Y);
        }
        CVKeySort.Sort(starts);
        CVKeySort.Sort(ends);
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

    /// <summary>The value at the middle (index n / 2) of the values in ascending order, found without sorting them
    /// (by selection, which reorders them): the values are lengths of lines between finite points, never NaN, so plain
    /// comparisons order them as a sort does.</summary>
    private static double MiddleValue(Span<double> values)
    {
        int k = values.Length / 2, low = 0, high = values.Length - 1;
        while (low < high)
        {
            double pivot = values[low + (high - low) / 2];
            int i = low, j = high;
            while (i <= j)
            {
                while (values[i] < pivot) i++;
                while (values[j] > pivot) j--;
                if (i <= j)
                {
                    (values[i], values[j]) = (values[j], values[i]);
                    i++;
                    j--;
                }
            }
            // Now values[low..j] <= pivot <= values[i..high], and everything between j and i equals the pivot.
            if (k <= j) high = j;
            else if (k >= i) low = i;
            else return values[k];
        }
        return values[k];
    }

    /// <summary>The cells the lines visit at this cell size, in any order of the lengths: each term is a whole number,
    /// so the sum is exact while it is below 2^53, and beyond that far above any bound it is compared with.</summary>
    private static double TotalVisits(Span<double> lengths, double cell)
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
