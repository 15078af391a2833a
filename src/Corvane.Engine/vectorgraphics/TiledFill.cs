using System.Runtime.ExceptionServices;
using Clipper2Lib;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Fills a shape of many small subpaths (the walls of a floor plan) tile by tile. Clipping and
/// triangulation sweep a line across the shape, and the lines that line meets at once grow with the shape's
/// width, so one sweep over a plan of n walls takes about n times the square root of n; cut into tiles of a
/// bounded number of points, each tile is a small sweep and the whole grows with n. Each tile is the non-zero
/// union of the subpaths that reach it, cut to the tile; the tiles' triangles are joined into one mesh, the
/// points where the tiles meet welded (both sides cut the same edges at the same points), and the T-junctions
/// left along the cuts repaired, so the mesh covers exactly the area of the single union and its outline edges
/// are the shape's outline. The tiles are worked in parallel and joined in a fixed order, so the result is the
/// same on every run.</summary>
internal static class TiledFill
{
    /// <summary>Shapes with fewer points are filled in one piece.</summary>
    public const int LeastPoints = 6000;

    /// <summary>About this many points a tile.</summary>
    private const int PointsPerTile = 1500;

    /// <summary>The tiled mesh of the fill, or null when the shape is better filled in one piece: it is small, or
    /// one subpath alone is as large as a tile (it would be clipped again in every tile it reaches).</summary>
    public static GridMesh? TryTriangulate(Paths64 paths, Rect64? clip)
    {
        int points = 0, largest = 0;
        foreach (Path64 path in paths)
        {
            points += path.Count;
            largest = Math.Max(largest, path.Count);
        }
        if (points < LeastPoints || largest > PointsPerTile) return null;

        Rect64 area = Clipper.GetBounds(paths);
        if (clip is Rect64 window) area = new Rect64(Math.Max(area.left, window.left), Math.Max(area.top, window.top),
            Math.Min(area.right, window.right), Math.Min(area.bottom, window.bottom));
        if (area.right <= area.left || area.bottom <= area.top) return null;
        int side = (int)Math.Ceiling(Math.Sqrt(points / (double)PointsPerTile));
        long[] xs = Cuts(area.left, area.right, side), ys = Cuts(area.top, area.bottom, side);

        // Each subpath goes to every tile its bounds reach.
        var reaching = new Paths64[side * side];
        for (int i = 0; i < reaching.Length; i++) reaching[i] = new Paths64();
        foreach (Path64 path in paths)
        {
            Rect64 bounds = Clipper.GetBounds(path);
            int x0 = Tile(xs, bounds.left), x1 = Tile(xs, bounds.right), y0 = Tile(ys, bounds.top), y1 = Tile(ys, bounds.bottom);
            for (int ty = y0; ty <= y1; ty++)
                for (int tx = x0; tx <= x1; tx++) reaching[ty * side + tx].Add(path);
        }

        var parts = new GridMesh?[reaching.Length];
        try
        {
            Parallel.For(0, reaching.Length, i =>
            {
                if (reaching[i].Count == 0) return;
                int tx = i % side, ty = i / side;
                var tile = new Rect64(xs[tx], ys[ty], xs[tx + 1], ys[ty + 1]);
                parts[i] = OutlineTriangulator.Triangulate(OutlineClipper.Fill(reaching[i], tile));
            });
        }
        catch (AggregateException failures)
        {
            // A tile the triangulator refuses refuses the shape, as the single union would.
            ExceptionDispatchInfo.Capture(failures.InnerExceptions[0]).Throw();
        }

        int vertexCount = 0, indexCount = 0;
        foreach (GridMesh? part in parts)
        {
            vertexCount += part?.VertexCount ?? 0;
            indexCount += part?.Indices.Count ?? 0;
        }
        // Room for every part's vertices: those on the cuts are welded, so a few less are made.
        var mesh = new GridMesh(vertexCount, indexCount);
        foreach (GridMesh? part in parts)
        {
            if (part is null) continue;
            var welded = new int[part.VertexCount];
            for (int v = 0; v < welded.Length; v++) welded[v] = mesh.Vertex(part.X[v], part.Y[v]);
            foreach (int index in part.Indices) mesh.Indices.Add(welded[index]);
        }
        mesh.NeedsRepair = true;
        return mesh;
    }

    /// <summary><paramref name="count"/> + 1 edges from <paramref name="from"/> to <paramref name="to"/>, the inner
    /// ones on odd coordinates: plan points land on even grid coordinates (the grid's step is a power of two finer
    /// than the plan's numbers), so a cut seldom runs through a vertex or along an edge.</summary>
    private static long[] Cuts(long from, long to, int count)
    {
        var cuts = new long[count + 1];
        cuts[0] = from;
        cuts[count] = to;
        for (int i = 1; i < count; i++) cuts[i] = (from + (long)((to - from) * (i / (double)count))) | 1;
        return cuts;
    }

    /// <summary>The tile whose span holds <paramref name="value"/>.</summary>
    private static int Tile(long[] cuts, long value)
    {
        int at = Array.BinarySearch(cuts, value);
        int tile = at >= 0 ? at : ~at - 1;
        return Math.Clamp(tile, 0, cuts.Length - 2);
    }
}
