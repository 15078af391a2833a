using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Predicates;

namespace Corvane.VecGeom.Triangulation;

/// <summary>
/// Makes a triangulation Delaunay except along its constraint edges: every interior edge that is
/// not one of the builder's edges and whose opposite vertex lies inside the circumcircle of the
/// triangle on its other side is flipped, and the four edges around each flip are tested again,
/// until no edge fails. The in-circle test is exact, so every flip lowers the lifted surface and
/// the loop ends after at most n (n − 1) / 2 flips; going past that bound means a broken
/// triangulation and is reported instead of looping on.
/// </summary>
internal sealed class CVDelaunayRefiner
{
    /// <summary>Pool of the work stack; set by the caller before <see cref="Refine"/>.</summary>
    public CVObjectPool? pool;

    /// <summary>Flips done by the last <see cref="Refine"/> call.</summary>
    internal long LastFlipCount { get; private set; }

    /// <summary>Flips edges of the adjacency in place until every non-constraint interior edge
    /// passes the empty-circle test.</summary>
    /// <exception cref="InvalidOperationException"><see cref="pool"/> is not set, or the flips
    /// exceeded their bound (the triangulation was not a valid one).</exception>
    public void Refine(CVVertexAdjacency adjacency)
    {
        ArgumentNullException.ThrowIfNull(adjacency);
        CVObjectPool workPool = pool ?? throw new InvalidOperationException("The refiner needs its pool set before refining.");
        List<Vector3> vertices = adjacency.Vertices;
        CVPooledList<CVIntPair>[] stars = adjacency.Stars;
        int n = vertices.Count;
        long flipBudget = (long)n * (n - 1) / 2 + 1;
        long flips = 0;
        CVPooledList<CVIntPair> stack = workPool.Take<CVIntPair>();
        try
        {
            for (int a = 0; a < n; a++)
            {
                CVPooledList<CVIntPair> star = stars[a];
                for (int s = 0; s < star.Count; s++)
                {
                    int x = star.Items[s].first, b = star.Items[s].second;
                    if (b < a) continue;
                    int y = -1;
                    for (int t = 0; t < star.Count; t++)
                    {
                        if (star.Items[t].first == b)
                        {
                            y = star.Items[t].second;
                            break;
                        }
                    }
                    if (y < 0) continue;
                    // Most edges pass the in-circle test, which is cheaper than the constraint lookup.
                    if (InCircle(vertices, a, b, x, y) < 0 && !adjacency.IsConstraint(a, b)) PooledListGrowth.AddDoubling(stack, new CVIntPair(a, b));
                }
            }

            while (stack.Count > 0)
            {
                CVIntPair edge = stack.Pop();
                int a = edge.first, b = edge.second;
                int x = -1, y = -1;
                CVPooledList<CVIntPair> star = stars[a];
                for (int s = 0; s < star.Count; s++)
                {
                    CVIntPair p = star.Items[s];
                    if (p.second == b && p.first != b) x = p.first;
                    if (p.first == b) y = p.second;
                }
                if (x < 0 || y < 0) continue;
                if (InCircle(vertices, a, b, x, y) >= 0) continue;
                if (++flips > flipBudget)
                    throw new InvalidOperationException("Edge flips exceeded their bound; the triangulation is not valid.");
                adjacency.Flip(a, b);
                TestFlip(vertices, adjacency, stack, x, a, y);
                TestFlip(vertices, adjacency, stack, a, y, x);
                TestFlip(vertices, adjacency, stack, y, b, x);
                TestFlip(vertices, adjacency, stack, b, x, y);
            }
        }
        finally
        {
            LastFlipCount = flips;
            workPool.Give(ref stack);
        }
    }

    /// <summary>x is the third vertex of the triangle (a, x, b) on the right of a → b; the edge is
    /// pushed when the vertex across it, on the left, lies inside that triangle's circumcircle.</summary>
    private static void TestFlip(List<Vector3> vertices, CVVertexAdjacency adjacency, CVPooledList<CVIntPair> stack, int a, int b, int x)
    {
        int y = adjacency.Opposite(a, b);
        if (y < 0) return;
        if (b < a)
        {
            (a, b) = (b, a);
            (x, y) = (y, x);
        }
        if (InCircle(vertices, a, b, x, y) < 0 && !adjacency.IsConstraint(a, b)) PooledListGrowth.AddDoubling(stack, new CVIntPair(a, b));
    }

    private static float InCircle(List<Vector3> vertices, int a, int b, int x, int y)
    {
        ReadOnlySpan<Vector3> points = CollectionsMarshal.AsSpan(vertices);
        return CVRobustPredicates.InCircle(Flat(points[a]), Flat(points[b]), Flat(points[x]), Flat(points[y]));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
