using Clipper2Lib;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Where a corner of one ring lies inside an edge of another (or of its own ring elsewhere),
/// as clipping leaves rings that touch, that edge is split at the corner. The rings then meet at shared
/// vertices only, which the sweep triangulates, and no T-junction can form there. The rings keep their
/// shape and area: every inserted point already lay on the edge.</summary>
internal static class RingConformer
{
    public static List<Path64> SplitTouchingEdges(List<Path64> rings)
    {
        var xs = new List<long>();
        var ys = new List<long>();
        foreach (Path64 ring in rings)
            foreach (Point64 p in ring)
            {
                xs.Add(p.X);
                ys.Add(p.Y);
            }
        var buckets = new PointBuckets(xs, ys, Enumerable.Range(0, xs.Count).ToArray());
        var result = new List<Path64>(rings.Count);
        foreach (Path64 ring in rings)
        {
            Path64? split = null;
            for (int i = 0; i < ring.Count; i++)
            {
                Point64 a = ring[i], b = ring[(i + 1) % ring.Count];
                List<int>? inside = buckets.StrictlyInside(a.X, a.Y, b.X, b.Y);
                if (inside is null)
                {
                    split?.Add(a);
                    continue;
                }
                split ??= new Path64(ring.GetRange(0, i));
                split.Add(a);
                foreach (int p in inside)
                    if (split[^1].X != xs[p] || split[^1].Y != ys[p]) split.Add(new Point64(xs[p], ys[p]));
            }
            result.Add(split ?? ring);
        }
        return result;
    }
}
