using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.VectorGraphics;

/// <summary>Where a corner of one ring lies inside an edge of another (or of its own ring elsewhere),
/// as clipping leaves rings that touch, that edge is split at the corner. The rings then meet at shared
/// vertices only, which the sweep triangulates, and no T-junction can form there. The rings keep their
/// shape and area: every inserted point already lay on the edge.</summary>
internal static class RingConformer
{
    /// <param name="rings">Rings of grid points (see <see cref="GridMesh"/>).</param>
    public static List<List<PlanePoint>> SplitTouchingEdges(List<List<PlanePoint>> rings)
    {
        var xs = new List<float>();
        var ys = new List<float>();
        foreach (List<PlanePoint> ring in rings)
            foreach (PlanePoint p in ring)
            {
                xs.Add(p.X);
                ys.Add(p.Y);
            }
        var buckets = new PointBuckets(xs, ys, Enumerable.Range(0, xs.Count).ToArray());
        var result = new List<List<PlanePoint>>(rings.Count);
        foreach (List<PlanePoint> ring in rings)
        {
            List<PlanePoint>? split = null;
            for (int i = 0; i < ring.Count; i++)
            {
                PlanePoint a = ring[i], b = ring[(i + 1) % ring.Count];
                List<int>? inside = buckets.StrictlyInside(a.X, a.Y, b.X, b.Y);
                if (inside is null)
                {
                    split?.Add(a);
                    continue;
                }
                split ??= ring.GetRange(0, i);
                split.Add(a);
                foreach (int p in inside)
                    if (split[^1].X != xs[p] || split[^1].Y != ys[p]) split.Add(new PlanePoint(xs[p], ys[p]));
            }
            result.Add(split ?? ring);
        }
        return result;
    }
}
