using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Predicates;
using Corvane.VecGeom.Sorting;

namespace Corvane.VecGeom.Triangulation;

/// <summary>
/// The constrained Delaunay triangulation of a builder's vertices and edges, in time near
/// O(n log n) whatever the structure of the input (lattices, long collinear runs, cocircular sets).
/// <para>The Delaunay triangulation of the vertices is built by divide and conquer on a quad-edge
/// structure (sorted by x, then y; halves merged along their common tangent), which is
/// O(n log n) in the worst case. Each edge that is not already a side is then inserted: a walk from
/// one end finds the edges it crosses, edge flips remove those crossings (a crossed edge whose
/// quadrilateral is not convex waits until its neighbours have been flipped), and edge flips
/// restore the empty-circle property on the edges the first flips made. Only the triangles the
/// edge passes change, so the work of an edge grows with the edges it crosses, not with the input.
/// All decisions are exact (<see cref="CVRobustPredicates"/>).</para>
/// <para>The result is a triangle mesh with O(1) neighbour lookup: three corners and three
/// neighbouring half-edges per triangle. The same mesh can be loaded from an existing list of
/// triangles (the sweep's), for classification alone.</para>
/// <para>Refused, with an <see cref="ArgumentException"/> naming the caller's contours and points:
/// non-finite vertices, two vertices at one position, edges naming no vertex, a vertex inside an
/// edge and edges that cross. Vertices on one line give no triangle.</para>
/// </summary>
internal sealed class ConstrainedDelaunay
{
    private Vector2[] points = [];
    private int vertexCount;

    // Triangles: corner k of triangle t is corners[3t + k], counter-clockwise. Half-edge h runs from
    // corners[h] to corners[Next(h)]; twin[h] is the half-edge on its other side, −1 on the hull.
    private int[] corners = [];
    private int[] twin = [];
    // The builder's edge on each half-edge (−1 when none) and whether the builder holds it an odd
    // number of times (crossing it flips the inside/outside label).
    private int[] constraintOf = [];
    private bool[] odd = [];
    private int triangleCount;
    private int[] vertexEdge = [];

    // Quad-edge structure of the divide and conquer: four records per edge, onext ring and origin.
    private int[] quadNext = [];
    private int[] quadOrigin = [];
    private int quadCount;
    private int freeQuad = -1;
    private int[] order = [];

    // Working sets of one edge insertion: the triangles it passes and their half-edges by their ends,
    // the edges still crossing it and the edges made by the flips.
    // Scratch arrays, kept between calls so that a warm triangulator allocates little.
    private ulong[] sortKeys = [];
    private int[] halfOf = [];
    private long[] pairKeys = [];
    private int[] pairEdges = [];
    private int[] faceFirst = [], faceStarts = [], faceSorted = [], faceFill = [], faceLabels = [];
    private long[] faceKeys = [];
    private int[] pairOrder = [], pairSorted = [], pairStarts = [];
    private readonly List<int> active = new(), next = new(), boundary = new();
    private readonly Queue<(int From, int To)> crossedEdges = new();
    private readonly List<(int From, int To)> madeEdges = new();

    public int TriangleCount => triangleCount;

    private static int Next(int h) => h % 3 == 2 ? h - 2 : h + 1;
    private static int Prev(int h) => h % 3 == 0 ? h + 2 : h - 1;

    // ---- input ----

    private void LoadPoints(CVMeshBuilder builder)
    {
        ReadOnlySpan<Vector3> vertices = CollectionsMarshal.AsSpan(builder.Vertices);
        vertexCount = vertices.Length;
        if (points.Length < vertexCount) points = new Vector2[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            Vector3 v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
                throw InputRefusal.NotFinite(builder, i);
            points[i] = new Vector2(v.X + 0f, v.Y + 0f);
        }
        if (vertexEdge.Length < vertexCount) vertexEdge = new int[vertexCount];
        Array.Fill(vertexEdge, -1, 0, vertexCount);
    }

    private void EnsureTriangles(int capacity)
    {
        if (corners.Length >= 3 * capacity) return;
        int size = 3 * Math.Max(capacity, 2 * corners.Length / 3);
        Array.Resize(ref corners, size);
        Array.Resize(ref twin, size);
        Array.Resize(ref constraintOf, size);
        Array.Resize(ref odd, size);
    }

    /// <summary>Builds the constrained Delaunay triangulation of the builder's vertices and edges.</summary>
    public void Build(CVMeshBuilder builder)
    {
        LoadPoints(builder);
        triangleCount = 0;
        int n = vertexCount;
        SortVertices(builder);
        EnsureTriangles(2 * n);
        if (n >= 2)
        {
            int edges = 3 * n + 6;
            if (quadNext.Length < 4 * edges)
            {
                quadNext = new int[4 * edges];
                quadOrigin = new int[4 * edges];
            }
            quadCount = 0;
            freeQuad = -1;
            Divide(0, n);
            ExtractTriangles();
        }
        Array.Fill(constraintOf, -1, 0, 3 * triangleCount);
        Array.Fill(odd, false, 0, 3 * triangleCount);
        InsertConstraints(builder);
    }

    /// <summary>Loads the triangles of <paramref name="indices"/> (a valid triangulation, each
    /// triangle counter-clockwise) and marks the builder's edges on them.</summary>
    public void Load(CVMeshBuilder builder, List<int> indices)
    {
        LoadPoints(builder);
        int count = indices.Count / 3;
        triangleCount = count;
        EnsureTriangles(count);
        CollectionsMarshal.AsSpan(indices)[..(3 * count)].CopyTo(corners);
        for (int h = 0; h < 3 * count; h++) vertexEdge[corners[h]] = h;
        PairHalfEdges(3 * count);
        Array.Fill(constraintOf, -1, 0, 3 * count);
        Array.Fill(odd, false, 0, 3 * count);
        int pairs = GroupConstraints(builder);
        for (int k = 0; k < pairs; k++)
        {
            int h = FindHalfEdge((int)(pairKeys[k] >> 32), (int)pairKeys[k]);
            if (h >= 0) Mark(h, pairEdges[k] >> 1, (pairEdges[k] & 1) != 0);
        }
    }

    private static long Key(int from, int to) => ((long)from << 32) | (uint)to;

    /// <summary>Sets the twins of the first <paramref name="halfCount"/> half-edges as a table of open half-edges
    /// does when they are taken in order: a half-edge pairs with the open one running the other way between its two
    /// vertices (the latest left open), else it is left open itself, in place of any open one running its way. The
    /// half-edges are sorted by the two vertices they join (two stable counting passes, so that each group keeps the
    /// order of its half-edges) and each group is replayed: a group is one edge, two half-edges in a triangulation.</summary>
    private void PairHalfEdges(int halfCount)
    {
        int[] byLarger = pairOrder = Room(pairOrder, halfCount), sorted = pairSorted = Room(pairSorted, halfCount);
        int[] starts = pairStarts = Room(pairStarts, vertexCount + 1);
        Array.Clear(starts, 0, vertexCount + 1);
        for (int h = 0; h < halfCount; h++) starts[Math.Max(corners[h], corners[Next(h)]) + 1]++;
        for (int v = 0; v < vertexCount; v++) starts[v + 1] += starts[v];
        for (int h = 0; h < halfCount; h++) byLarger[starts[Math.Max(corners[h], corners[Next(h)])]++] = h;
        Array.Clear(starts, 0, vertexCount + 1);
        for (int h = 0; h < halfCount; h++) starts[Math.Min(corners[h], corners[Next(h)]) + 1]++;
        for (int v = 0; v < vertexCount; v++) starts[v + 1] += starts[v];
        foreach (int h in byLarger.AsSpan(0, halfCount)) sorted[starts[Math.Min(corners[h], corners[Next(h)])]++] = h;

        for (int i = 0; i < halfCount;)
        {
            int first = sorted[i], low = Math.Min(corners[first], corners[Next(first)]), high = Math.Max(corners[first], corners[Next(first)]);
            int openUp = -1, openDown = -1; // the open half-edge low -> high, and high -> low
            for (; i < halfCount; i++)
            {
                int h = sorted[i], from = corners[h], to = corners[Next(h)];
                if (Math.Min(from, to) != low || Math.Max(from, to) != high) break;
                twin[h] = -1;
                // From a vertex to itself both ways are one.
                ref int reverse = ref (from < to ? ref openDown : ref openUp);
                if (reverse >= 0)
                {
                    twin[h] = reverse;
                    twin[reverse] = h;
                    reverse = -1;
                }
                else if (from <= to) openUp = h;
                else openDown = h;
            }
        }
    }

    // ---- sorting ----

    private void SortVertices(CVMeshBuilder builder)
    {
        int n = vertexCount;
        if (order.Length < n) order = new int[n];
        if (sortKeys.Length < n) sortKeys = new ulong[n];
        ulong[] keys = sortKeys;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            keys[i] = ((ulong)OrderedBits(points[i].X) << 32) | OrderedBits(points[i].Y);
        }
        CVKeySort.Sort(keys.AsSpan(0, n), order);
        for (int k = 1; k < n; k++)
        {
            if (keys[k] == keys[k - 1]) throw InputRefusal.Coincide(builder, order[k - 1], order[k]);
        }
    }

    private static uint OrderedBits(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value + 0f);
        return bits < 0 ? ~(uint)bits : (uint)bits | 0x80000000u;
    }

    // ---- divide and conquer on quad edges ----

    private static int Rot(int e) => (e & ~3) | ((e + 1) & 3);
    private static int InvRot(int e) => (e & ~3) | ((e + 3) & 3);
    private static int Sym(int e) => e ^ 2;
    private int Onext(int e) => quadNext[e];
    private int Oprev(int e) => Rot(quadNext[Rot(e)]);
    private int Lnext(int e) => Rot(quadNext[InvRot(e)]);
    private int Rprev(int e) => quadNext[Sym(e)];
    private int Org(int e) => quadOrigin[e];
    private int Dest(int e) => quadOrigin[e ^ 2];
    private Vector2 P(int vertex) => points[vertex];

    private int MakeEdge(int from, int to)
    {
        int e;
        if (freeQuad >= 0)
        {
            e = freeQuad;
            freeQuad = quadNext[e + 1];
        }
        else
        {
            e = quadCount;
            quadCount += 4;
        }
        quadNext[e] = e;
        quadNext[e + 1] = e + 3;
        quadNext[e + 2] = e + 2;
        quadNext[e + 3] = e + 1;
        quadOrigin[e] = from;
        quadOrigin[e + 2] = to;
        quadOrigin[e + 1] = quadOrigin[e + 3] = 0;
        return e;
    }

    private void Splice(int a, int b)
    {
        int alpha = Rot(quadNext[a]), beta = Rot(quadNext[b]);
        (quadNext[a], quadNext[b]) = (quadNext[b], quadNext[a]);
        (quadNext[alpha], quadNext[beta]) = (quadNext[beta], quadNext[alpha]);
    }

    private int Connect(int a, int b)
    {
        int e = MakeEdge(Dest(a), Org(b));
        Splice(e, Lnext(a));
        Splice(Sym(e), b);
        return e;
    }

    private void DeleteEdge(int e)
    {
        Splice(e, Oprev(e));
        Splice(Sym(e), Oprev(Sym(e)));
        int q = e & ~3;
        quadOrigin[q] = quadOrigin[q + 2] = -1;
        quadNext[q + 1] = freeQuad;
        freeQuad = q;
    }

    private static int Turn(Vector2 a, Vector2 b, Vector2 c) => Math.Sign(CVRobustPredicates.Orient(a, b, c));
    private static int Circle(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Math.Sign(CVRobustPredicates.InCircle(a, b, c, d));

    private bool Ccw(int a, int b, int c) => Turn(P(a), P(b), P(c)) < 0;
    private bool RightOf(int x, int e) => Ccw(x, Dest(e), Org(e));
    private bool LeftOf(int x, int e) => Ccw(x, Org(e), Dest(e));
    private bool InCircle(int a, int b, int c, int d) => Circle(P(a), P(b), P(c), P(d)) > 0;

    /// <summary>Delaunay triangulation of the sorted vertices lo … hi − 1 (at least two); returns
    /// the counter-clockwise hull edge out of the leftmost vertex and the clockwise one out of the
    /// rightmost.</summary>
    private (int Left, int Right) Divide(int lo, int hi)
    {
        int count = hi - lo;
        if (count == 2)
        {
            int a = MakeEdge(order[lo], order[lo + 1]);
            return (a, Sym(a));
        }
        if (count == 3)
        {
            int s1 = order[lo], s2 = order[lo + 1], s3 = order[lo + 2];
            int a = MakeEdge(s1, s2), b = MakeEdge(s2, s3);
            Splice(Sym(a), b);
            int turn = Turn(P(s1), P(s2), P(s3));
            if (turn < 0)
            {
                Connect(b, a);
                return (a, Sym(b));
            }
            if (turn > 0)
            {
                int c = Connect(b, a);
                return (Sym(c), c);
            }
            return (a, Sym(b));
        }
        int mid = lo + count / 2;
        var (ldo, ldi) = Divide(lo, mid);
        var (rdi, rdo) = Divide(mid, hi);
        // The lower common tangent of the two halves.
        while (true)
        {
            if (LeftOf(Org(rdi), ldi)) ldi = Lnext(ldi);
            else if (RightOf(Org(ldi), rdi)) rdi = Rprev(rdi);
            else break;
        }
        int basel = Connect(Sym(rdi), ldi);
        if (Org(ldi) == Org(ldo)) ldo = Sym(basel);
        if (Org(rdi) == Org(rdo)) rdo = basel;
        // Zip the halves together upwards, deleting the edges that fail the circle test.
        while (true)
        {
            // A candidate is valid when it lies above the base; deleting edges moves to the next one,
            // which is tested again.
            int lcand = Onext(Sym(basel));
            bool leftValid = RightOf(Dest(lcand), basel);
            if (leftValid && InCircle(Dest(basel), Org(basel), Dest(lcand), Dest(Onext(lcand))))
            {
                do
                {
                    int t = Onext(lcand);
                    DeleteEdge(lcand);
                    lcand = t;
                }
                while (InCircle(Dest(basel), Org(basel), Dest(lcand), Dest(Onext(lcand))));
                leftValid = RightOf(Dest(lcand), basel);
            }
            int rcand = Oprev(basel);
            bool rightValid = RightOf(Dest(rcand), basel);
            if (rightValid && InCircle(Dest(basel), Org(basel), Dest(rcand), Dest(Oprev(rcand))))
            {
                do
                {
                    int t = Oprev(rcand);
                    DeleteEdge(rcand);
                    rcand = t;
                }
                while (InCircle(Dest(basel), Org(basel), Dest(rcand), Dest(Oprev(rcand))));
                rightValid = RightOf(Dest(rcand), basel);
            }
            if (!leftValid && !rightValid) break;
            if (!leftValid || (rightValid && InCircle(Dest(lcand), Org(lcand), Org(rcand), Dest(rcand))))
                basel = Connect(rcand, Sym(basel));
            else
                basel = Connect(Sym(basel), Sym(lcand));
        }
        return (ldo, rdo);
    }

    /// <summary>Turns the faces of the quad-edge subdivision into triangles (the outer face, and
    /// any face of a collinear set, is no triangle).</summary>
    private void ExtractTriangles()
    {
        int records = quadCount / 2;
        if (halfOf.Length < records) halfOf = new int[records];
        Array.Fill(halfOf, -1, 0, records);
        for (int q = 0; q < quadCount; q += 4)
        {
            if (quadOrigin[q] < 0) continue;
            for (int side = 0; side < 4; side += 2)
            {
                int e = q + side;
                if (halfOf[e >> 1] >= 0) continue;
                int e1 = Lnext(e), e2 = Lnext(e1);
                if (Lnext(e2) != e || !Ccw(Org(e), Org(e1), Org(e2))) continue;
                int t = 3 * triangleCount++;
                corners[t] = Org(e);
                corners[t + 1] = Org(e1);
                corners[t + 2] = Org(e2);
                halfOf[e >> 1] = t;
                halfOf[e1 >> 1] = t + 1;
                halfOf[e2 >> 1] = t + 2;
            }
        }
        for (int q = 0; q < quadCount; q += 4)
        {
            if (quadOrigin[q] < 0) continue;
            int h = halfOf[q >> 1], g = halfOf[(q + 2) >> 1];
            if (h >= 0) twin[h] = g;
            if (g >= 0) twin[g] = h;
        }
        for (int h = 0; h < 3 * triangleCount; h++) vertexEdge[corners[h]] = h;
    }

    // ---- constraints ----

    /// <summary>Groups the builder's edges by the pair of distinct vertices they join (in either
    /// direction): pair k joins the vertices in <see cref="pairKeys"/>[k] (smaller first), its
    /// edge is the first such edge, and its lowest bit in <see cref="pairEdges"/> tells whether the
    /// builder holds it an odd number of times. Returns the number of pairs.</summary>
    private int GroupConstraints(CVMeshBuilder builder)
    {
        List<CVIntPair> edges = builder.Edges;
        int n = builder.Vertices.Count, m = edges.Count;
        if (pairKeys.Length < m)
        {
            pairKeys = new long[m];
            pairEdges = new int[m];
        }
        int count = 0;
        for (int j = 0; j < m; j++)
        {
            CVIntPair e = edges[j];
            if ((uint)e.first >= (uint)n || (uint)e.second >= (uint)n) throw InputRefusal.NoSuchVertex(builder, j);
            if (e.first == e.second) continue;
            pairKeys[count] = Key(Math.Min(e.first, e.second), Math.Max(e.first, e.second));
            pairEdges[count++] = j;
        }
        CVKeySort.Sort(pairKeys.AsSpan(0, count), pairEdges);
        int pairs = 0;
        for (int k = 0; k < count;)
        {
            int end = k + 1, first = pairEdges[k];
            while (end < count && pairKeys[end] == pairKeys[k])
            {
                first = Math.Min(first, pairEdges[end]);
                end++;
            }
            pairKeys[pairs] = pairKeys[k];
            pairEdges[pairs++] = (first << 1) | ((end - k) & 1);
            k = end;
        }
        return pairs;
    }

    private void InsertConstraints(CVMeshBuilder builder)
    {
        int pairs = GroupConstraints(builder);
        if (triangleCount == 0) return;
        for (int k = 0; k < pairs; k++)
            Insert(builder, (int)(pairKeys[k] >> 32), (int)pairKeys[k], pairEdges[k] >> 1, (pairEdges[k] & 1) != 0);
    }

    private void Mark(int h, int edge, bool isOdd)
    {
        constraintOf[h] = edge;
        odd[h] = isOdd;
        int g = twin[h];
        if (g < 0) return;
        constraintOf[g] = edge;
        odd[g] = isOdd;
    }

    /// <summary>The half-edge u → w of an edge with triangles on both sides (found round u).</summary>
    private int OutgoingEdge(int u, int w)
    {
        int h = FindHalfEdge(u, w);
        return corners[h] == u ? h : twin[h];
    }

    /// <summary>A half-edge between a and b (a → b, or b → a on the hull), or −1.</summary>
    private int FindHalfEdge(int a, int b)
    {
        int start = vertexEdge[a];
        if (start < 0) return -1;
        // Counter-clockwise round a until the hull, then clockwise from the start.
        for (int h = start; ;)
        {
            if (corners[Next(h)] == b) return h;
            if (corners[Prev(h)] == b) return Prev(h);
            int g = twin[Prev(h)];
            if (g < 0) break;
            h = g;
            if (h == start) return -1;
        }
        for (int h = start; ;)
        {
            int g = twin[h];
            if (g < 0) return -1;
            h = Next(g);
            if (corners[Next(h)] == b) return h;
            if (corners[Prev(h)] == b) return Prev(h);
        }
    }

    /// <summary>Whether vertex w, on the line through a and b, lies between them.</summary>
    private bool Between(int a, int b, int w)
    {
        Vector2 pa = P(a), pb = P(b), pw = P(w);
        double dot = ((double)pw.X - pa.X) * ((double)pb.X - pa.X) + ((double)pw.Y - pa.Y) * ((double)pb.Y - pa.Y);
        return dot > 0;
    }

    private void Insert(CVMeshBuilder builder, int a, int b, int edge, bool isOdd)
    {
        // Round a: the edge itself, or the triangle (a, w, u) whose far side w → u the edge enters.
        int start = vertexEdge[a], entry = -1;
        Vector2 pa = P(a), pb = P(b);
        bool clockwise = false;
        for (int h = start; ;)
        {
            int w = corners[Next(h)], u = corners[Prev(h)];
            if (w == b || u == b)
            {
                Mark(w == b ? h : Prev(h), edge, isOdd);
                return;
            }
            int turnW = Turn(pa, pb, P(w)), turnU = Turn(pa, pb, P(u));
            if (turnW == 0 && Between(a, b, w)) throw InputRefusal.InsideEdge(builder, w, edge);
            if (turnU == 0 && Between(a, b, u)) throw InputRefusal.InsideEdge(builder, u, edge);
            if (turnW > 0 && turnU < 0)
            {
                entry = h;
                break;
            }
            int g;
            if (!clockwise)
            {
                g = twin[Prev(h)];
                if (g < 0)
                {
                    clockwise = true;
                    g = twin[start] < 0 ? -1 : Next(twin[start]);
                }
                else if (g == start) g = -1;
            }
            else g = twin[h] < 0 ? -1 : Next(twin[h]);
            if (g < 0) throw new InvalidOperationException("The edge leaves the triangulation at its first vertex.");
            h = g;
        }

        // Walk along the edge, collecting the edges it crosses and the triangles it passes.
        crossedEdges.Clear();
        int passed = 1;
        int crossed = Next(entry);
        while (true)
        {
            if (passed > triangleCount) throw new InvalidOperationException("The walk along an edge does not end.");
            if (constraintOf[crossed] >= 0) throw InputRefusal.Crossing(builder, edge, constraintOf[crossed]);
            crossedEdges.Enqueue((corners[crossed], corners[Next(crossed)]));
            int o = twin[crossed];
            if (o < 0) throw new InvalidOperationException("The edge leaves the triangulation.");
            passed++;
            int z = corners[Prev(o)];
            if (z == b) break;
            int turn = Turn(pa, pb, P(z));
            if (turn == 0) throw InputRefusal.InsideEdge(builder, z, edge);
            crossed = turn > 0 ? Prev(o) : Next(o);
        }

        // Flip the crossed edges away (each flip of a convex quadrilateral either removes a crossing
        // or turns it into one the next flips can remove), then restore the empty-circle property
        // on the edges made, all within the triangles the edge passed.
        madeEdges.Clear();
        int stalled = 0;
        while (crossedEdges.Count > 0)
        {
            var (u, w) = crossedEdges.Dequeue();
            int h = OutgoingEdge(u, w);
            int r = corners[Prev(h)], s = corners[Prev(twin[h])];
            if (!Convex(u, w, r, s))
            {
                crossedEdges.Enqueue((u, w));
                if (++stalled > 2 * crossedEdges.Count + 2) throw new InvalidOperationException("The crossed edges cannot be flipped away.");
                continue;
            }
            stalled = 0;
            FlipEdge(h);
            if (Crosses(pa, pb, r, s)) crossedEdges.Enqueue((s, r));
            else madeEdges.Add((s, r));
        }
        for (bool flipped = true; flipped;)
        {
            flipped = false;
            for (int i = 0; i < madeEdges.Count; i++)
            {
                var (u, w) = madeEdges[i];
                if ((u == a && w == b) || (u == b && w == a)) continue;
                int h = OutgoingEdge(u, w);
                int r = corners[Prev(h)], s = corners[Prev(twin[h])];
                if (Circle(P(u), P(w), P(r), P(s)) <= 0) continue;
                FlipEdge(h);
                madeEdges[i] = (s, r);
                flipped = true;
            }
        }
        Mark(FindHalfEdge(a, b), edge, isOdd);
    }

    /// <summary>Whether the quadrilateral of the edge u → w, with r on its left and s on its right,
    /// is strictly convex, so that the edge can be flipped to r – s.</summary>
    private bool Convex(int u, int w, int r, int s)
        => Turn(P(s), P(r), P(u)) < 0 && Turn(P(r), P(s), P(w)) < 0;

    /// <summary>Whether the edge x – y crosses the segment a – b in a point inside both.</summary>
    private bool Crosses(Vector2 a, Vector2 b, int x, int y)
        => Turn(a, b, P(x)) * Turn(a, b, P(y)) < 0 && Turn(P(x), P(y), a) * Turn(P(x), P(y), b) < 0;

    /// <summary>Replaces the triangles (p, q, r) and (q, p, s) on the half-edge h = p → q by (s, r, p)
    /// and (r, s, q), in the same two slots, keeping every outer neighbour and mark.</summary>
    private void FlipEdge(int h)
    {
        int o = twin[h];
        int t1 = h - h % 3, t2 = o - o % 3;
        int h1 = Next(h), h2 = Prev(h), o1 = Next(o), o2 = Prev(o);
        int p = corners[h], q = corners[h1], r = corners[h2], s = corners[o2];
        var e1 = (twin[h1], constraintOf[h1], odd[h1]);
        var e2 = (twin[h2], constraintOf[h2], odd[h2]);
        var f1 = (twin[o1], constraintOf[o1], odd[o1]);
        var f2 = (twin[o2], constraintOf[o2], odd[o2]);
        SetHalfEdge(t1, s, -1, -1, false);
        SetHalfEdge(t1 + 1, r, e2.Item1, e2.Item2, e2.Item3);
        SetHalfEdge(t1 + 2, p, f1.Item1, f1.Item2, f1.Item3);
        SetHalfEdge(t2, r, -1, -1, false);
        SetHalfEdge(t2 + 1, s, f2.Item1, f2.Item2, f2.Item3);
        SetHalfEdge(t2 + 2, q, e1.Item1, e1.Item2, e1.Item3);
        twin[t1] = t2;
        twin[t2] = t1;
    }

    private void SetHalfEdge(int h, int from, int outer, int constraint, bool isOdd)
    {
        corners[h] = from;
        twin[h] = outer;
        if (outer >= 0) twin[outer] = h;
        constraintOf[h] = constraint;
        odd[h] = isOdd;
        vertexEdge[from] = h;
    }

    // ---- output ----

    /// <summary>Replaces the contents of <paramref name="indices"/> with the faces of the given label
    /// (0: every face), each written from its smallest vertex with its order kept, in ascending
    /// order, then, when asked, one open face (y, x, −1) per hull edge x → y. Labels come from a
    /// flood from the hull: crossing an edge the builder holds an odd number of times flips the label
    /// between +1 (outside) and −1 (inside).</summary>
    public void WriteFaces(int targetSide, bool addBoundaryFaces, List<int> indices)
    {
        int count = triangleCount;
        // Sort the faces by their smallest vertex (counting), then by the other two.
        int[] first = faceFirst = Room(faceFirst, count);
        int[] starts = faceStarts = Room(faceStarts, vertexCount + 1);
        Array.Clear(starts, 0, vertexCount + 1);
        for (int t = 0; t < count; t++)
        {
            int h = 3 * t, m = h;
            if (corners[h + 1] < corners[m]) m = h + 1;
            if (corners[h + 2] < corners[m]) m = h + 2;
            first[t] = m;
            starts[corners[m] + 1]++;
        }
        for (int v = 0; v < vertexCount; v++) starts[v + 1] += starts[v];
        int[] sorted = faceSorted = Room(faceSorted, count);
        int[] fill = faceFill = Room(faceFill, vertexCount + 1);
        Array.Copy(starts, fill, vertexCount + 1);
        for (int t = 0; t < count; t++) sorted[fill[corners[first[t]]]++] = first[t];
        for (int v = 0; v < vertexCount; v++)
        {
            int size = starts[v + 1] - starts[v];
            if (size > 16)
            {
                // A vertex with many faces (the centre of a fan): sorted by key, not by insertion.
                if (faceKeys.Length < size) faceKeys = new long[Math.Max(size, 2 * faceKeys.Length)];
                for (int i = 0; i < size; i++)
                {
                    int h = sorted[starts[v] + i];
                    faceKeys[i] = Key(corners[Next(h)], corners[Prev(h)]);
                }
                CVKeySort.Sort(faceKeys.AsSpan(0, size), sorted.AsSpan(starts[v], size));
                continue;
            }
            for (int i = starts[v] + 1; i < starts[v + 1]; i++)
            {
                int moving = sorted[i], j = i - 1;
                while (j >= starts[v] && After(sorted[j], moving))
                {
                    sorted[j + 1] = sorted[j];
                    j--;
                }
                sorted[j + 1] = moving;
            }
        }

        int[] labels = faceLabels = Room(faceLabels, count);
        Array.Clear(labels, 0, count);
        active.Clear();
        next.Clear();
        boundary.Clear();
        for (int f = 0; f < count; f++)
        {
            int h0 = sorted[f], t = h0 / 3;
            first[t] = h0;
            for (int j = 0, h = h0; j < 3; j++, h = Next(h))
            {
                if (twin[h] >= 0) continue;
                if (odd[h]) next.Add(t);
                else
                {
                    active.Add(t);
                    labels[t] = 1;
                }
                if (addBoundaryFaces) boundary.Add(h);
            }
        }
        if (targetSide != 0) Flood(labels, first);

        indices.Clear();
        indices.EnsureCapacity(3 * count + 3 * boundary.Count);
        for (int f = 0; f < count; f++)
        {
            int h = sorted[f];
            if (targetSide != 0 && labels[h / 3] != targetSide) continue;
            indices.Add(corners[h]);
            indices.Add(corners[Next(h)]);
            indices.Add(corners[Next(Next(h))]);
        }
        foreach (int h in boundary)
        {
            indices.Add(corners[Next(h)]);
            indices.Add(corners[h]);
            indices.Add(-1);
        }
    }

    /// <summary>Whether the face written from half-edge g sorts after the one from h (same first vertex).</summary>
    private bool After(int g, int h)
    {
        int g1 = corners[Next(g)], h1 = corners[Next(h)];
        if (g1 != h1) return g1 > h1;
        return corners[Prev(g)] > corners[Prev(h)];
    }

    private static int[] Room(int[] array, int count) => array.Length >= count ? array : new int[Math.Max(count, 2 * array.Length)];

    /// <summary>Labels the faces from the hull inwards; <paramref name="firstOf"/> holds each
    /// triangle's first half-edge as written, so sides are taken in the written order.</summary>
    private void Flood(int[] labels, int[] firstOf)
    {
        List<int> active = this.active, next = this.next;
        int side = 1;
        while (active.Count > 0 || next.Count > 0)
        {
            while (active.Count > 0)
            {
                int t = active[^1];
                active.RemoveAt(active.Count - 1);
                if (labels[t] == -side) continue;
                labels[t] = side;
                for (int j = 0, h = firstOf[t]; j < 3; j++, h = Next(h))
                {
                    int g = twin[h];
                    if (g < 0 || labels[g / 3] != 0) continue;
                    if (odd[h]) next.Add(g / 3);
                    else
                    {
                        active.Add(g / 3);
                        labels[g / 3] = side;
                    }
                }
            }
            (active, next) = (next, active);
            side = -side;
        }
    }
}
