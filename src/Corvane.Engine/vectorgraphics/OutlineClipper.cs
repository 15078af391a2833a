using Clipper2Lib;

namespace Corvane.Engine.VectorGraphics;

/// <summary>The area a shape covers, as non-overlapping rings with holes: a fill is the non-zero union of
/// its subpaths; a stroke is the union of the outlines of its subpaths offset by half the width on
/// each side, with mitred joins (limit 4) and butt ends, closed subpaths as rings.</summary>
internal static class OutlineClipper
{
    /// <summary>Longest mitre as a multiple of half the stroke width; longer corners are cut off.</summary>
    public const double MiterLimit = 4;

    public static PolyTree64 Fill(List<FlatContour> contours, ClipGrid grid, Rect64? clip) => Fill(FillPaths(contours, grid), clip);

    /// <summary>The non-zero union of <paramref name="paths"/>, within <paramref name="clip"/> when there is one.</summary>
    public static PolyTree64 Fill(Paths64 paths, Rect64? clip) => Resolve(paths, clip);

    /// <summary>The subpaths of a fill on the grid: closed, without repeated points, at least three points each.</summary>
    public static Paths64 FillPaths(List<FlatContour> contours, ClipGrid grid)
    {
        var paths = new Paths64(contours.Count);
        foreach (FlatContour contour in contours)
        {
            Path64 path = grid.ToGrid(contour.Points, dropClosingRepeat: true);
            if (path.Count >= 3) paths.Add(path);
        }
        return paths;
    }

    public static PolyTree64 Stroke(List<FlatContour> contours, double width, ClipGrid grid, Rect64? clip)
    {
        var offset = new ClipperOffset { MiterLimit = MiterLimit };
        foreach (FlatContour contour in contours)
        {
            Path64 path = grid.ToGrid(contour.Points, dropClosingRepeat: contour.IsClosed);
            if (path.Count < 2) continue;
            offset.AddPath(path, JoinType.Miter, contour.IsClosed && path.Count >= 3 ? EndType.Joined : EndType.Butt);
        }
        double delta = width * 0.5 * grid.Scale;
        if (clip is null)
        {
            var tree = new PolyTree64();
            offset.Execute(delta, tree);
            return tree;
        }
        var outlines = new Paths64();
        offset.Execute(delta, outlines);
        return Resolve(outlines, clip);
    }

    // One clipper per thread, cleared before and after each use: it keeps its working lists and the records it
    // pools between shapes, and holds nothing of a shape once its union is made.
    [ThreadStatic] private static Clipper64? resolver;

    private static PolyTree64 Resolve(Paths64 paths, Rect64? clip)
    {
        Clipper64 clipper = resolver ??= new Clipper64();
        clipper.Clear();
        try
        {
            clipper.AddSubject(paths);
            if (clip is Rect64 rect) clipper.AddClip(rect.AsPath());
            var tree = new PolyTree64();
            clipper.Execute(clip is null ? ClipType.Union : ClipType.Intersection, FillRule.NonZero, tree);
            return tree;
        }
        finally
        {
            clipper.Clear();
        }
    }
}
