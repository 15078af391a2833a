using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Corvane.VecGeom.Collections;
using Corvane.VecGeom.Diagnostics;
using Corvane.VecGeom.Meshing;
using Corvane.VecGeom.Predicates;
using Corvane.VecGeom.Sorting;

namespace Corvane.VecGeom.Triangulation;

/// <summary>
/// Triangulates a planar straight-line graph (a builder's vertices and edges) by one sweep from
/// left to right. The sweep keeps, bottom to top, the regions between the edges crossing the
/// sweep line; each region holds the open vertex chains along its lower and upper side, and every
/// new vertex cuts triangles off the chains of the regions it falls into.
///
/// Guarantees, for edges that meet only at shared vertices: the triangles cover the convex hull
/// of all vertices exactly once, every edge appears as a triangle side, and every triangle is
/// appended counter-clockwise (y up). Input that breaks the rule (crossing edges, a vertex inside
/// an edge, overlapping collinear edges) is refused with an <see cref="ArgumentException"/> naming
/// the edges, as are non-finite vertices, two vertices at one position and edges naming no vertex. The decisions are the exact
/// orientation test, so any finite coordinates are handled.
/// </summary>
internal sealed class CVSweepDecomposer
{
    /// <summary>Pool of the working lists; set by the caller before <see cref="Triangulate"/>.</summary>
    public CVObjectPool? pool;

    /// <summary>Trace switch: logs events, segments and chains while sweeping.</summary>
    public static bool verbose;

    /// <summary>One point, start or end event of the sweep.</summary>
    internal sealed class CVSweepEvent : IComparable<CVSweepEvent>
    {
        public Vector2 a;
        public Vector2 b;
        public CVSweepEventType type;
        public int idx;

        /// <summary>By x, then y, then type (point, end, start); points by index; starts and ends
        /// at one position by the turn of their other ends, then by edge index.</summary>
        public int CompareTo(CVSweepEvent? other)
            => other is null ? 1 : EventOrder(a, b, type, idx, other.a, other.b, other.type, other.idx);
    }

    /// <summary>The event order: by x, then y, then type; points by index; starts and ends at one
    /// position by the turn of their other ends, then by edge index.</summary>
    private static int EventOrder(Vector2 a, Vector2 b, CVSweepEventType type, int idx, Vector2 otherA, Vector2 otherB, CVSweepEventType otherType, int otherIdx)
    {
        float d = a.X - otherA.X;
        if (d < 0) return -1;
        if (d > 0) return 1;
        d = a.Y - otherA.Y;
        if (d < 0) return -1;
        if (d > 0) return 1;
        if (type != otherType) return type - otherType;
        if (type == CVSweepEventType.Point) return idx - otherIdx;
        d = CVRobustPredicates.Orient(a, b, otherB);
        if (d < 0) return -1;
        if (d > 0) return 1;
        return idx - otherIdx;
    }

    /// <summary>An event's fields by value, gathered before the event objects are filled in
    /// sorted order. <see cref="position"/> orders by x, then y, as one integer, so the events sort
    /// as plain integers; only events at one position need the full event order.</summary>
    private struct EventKey
    {
        public ulong position;
        public Vector2 a;
        public Vector2 b;
        public CVSweepEventType type;
        public int idx;

        public void Set(Vector2 a, Vector2 b, CVSweepEventType type, int idx)
        {
            this.a = a;
            this.b = b;
            this.type = type;
            this.idx = idx;
            position = ((ulong)OrderedBits(a.X) << 32) | OrderedBits(a.Y);
        }

        /// <summary>An unsigned integer in the order of the finite float (zero's two signs alike).</summary>
        private static uint OrderedBits(float value)
        {
            int bits = BitConverter.SingleToInt32Bits(value + 0f);
            return bits < 0 ? ~(uint)bits : (uint)bits | 0x80000000u;
        }

        public readonly int CompareTo(in EventKey other)
            => position != other.position ? (position < other.position ? -1 : 1)
                : EventOrder(a, b, type, idx, other.a, other.b, other.type, other.idx);
    }

    /// <summary>Sorts the keys into the event order: by position, as integers with a
    /// least-significant-digit-first radix sort of the keys themselves (stable, so each run of one
    /// position keeps the order the keys were made in, and read and written in sequence), then
    /// each run by the full order (such runs are short: the edges at one vertex).</summary>
    private static void SortKeys(CVPooledList<EventKey> keys, CVPooledList<EventKey> spare)
    {
        int count = keys.Count;
        spare.Reserve(count);
        EventKey[] items = keys.Items, other = spare.Items;
        // Six passes of 11 bits: few passes over the keys, and a bucket table that stays in cache.
        const int DigitBits = 11, Mask = (1 << DigitBits) - 1;
        Span<int> buckets = stackalloc int[1 << DigitBits];
        for (int shift = 0; shift < 64; shift += DigitBits)
        {
            buckets.Clear();
            for (int k = 0; k < count; k++) buckets[(int)((items[k].position >> shift) & Mask)]++;
            // A digit that every key shares leaves the order as it is.
            if (buckets[(int)((items[0].position >> shift) & Mask)] == count) continue;
            for (int bucket = 0, total = 0; bucket < buckets.Length; bucket++)
            {
                int size = buckets[bucket];
                buckets[bucket] = total;
                total += size;
            }
            for (int k = 0; k < count; k++) other[buckets[(int)((items[k].position >> shift) & Mask)]++] = items[k];
            (items, other) = (other, items);
        }
        if (!ReferenceEquals(items, keys.Items)) Array.Copy(items, keys.Items, count);
        items = keys.Items;

        for (int start = 0; start < count;)
        {
            int end = start + 1;
            while (end < count && items[end].position == items[start].position) end++;
            for (int i = start + 1; i < end; i++)
            {
                EventKey moving = items[i];
                int j = i - 1;
                while (j >= start && items[j].CompareTo(moving) > 0)
                {
                    items[j + 1] = items[j];
                    j--;
                }
                items[j + 1] = moving;
            }
            start = end;
        }
    }

    /// <summary>A region of the sweep: the edge that bounds it from below and its open chains.</summary>
    internal sealed class CVSweepSegment
    {
        /// <summary>Left end of the lower edge.</summary>
        public Vector2 a;
        /// <summary>Right end of the lower edge.</summary>
        public Vector2 b;
        /// <summary>Index of the lower edge in the builder's edge list; −1 for the sentinel, which
        /// lies below every point whatever its coordinates.</summary>
        public int idx;
        /// <summary>Vertices along the lower side, oldest first, still open for triangles.</summary>
        public CVPooledList<int> lowerIds = new(ChainCapacity);
        /// <summary>Vertices along the upper side, oldest first.</summary>
        public CVPooledList<int> upperIds = new(ChainCapacity);
    }

    /// <summary>Orders a segment against a point: negative when the segment lies below it.</summary>
    internal sealed class CVSegmentPointComparer : CVBinarySearch.KeyComparer<CVSweepSegment, Vector2>
    {
        public static readonly CVSegmentPointComparer Instance = new();

        public int Compare(CVSweepSegment segment, Vector2 p)
        {
            if (segment.idx < 0) return -1;
            return Math.Sign(CVRobustPredicates.Orient(segment.a, segment.b, p));
        }
    }

    /// <summary>Orders a segment against the edge of a start event (or an end event whose ends were
    /// swapped back): negative when the segment lies below the edge.</summary>
    internal sealed class CVSweepSegmentComparer : CVBinarySearch.KeyComparer<CVSweepSegment, CVSweepEvent>
    {
        public static readonly CVSweepSegmentComparer Instance = new();

        public int Compare(CVSweepSegment s, CVSweepEvent e)
        {
            if (s.idx < 0) return -1;
            float d = s.a.X < e.a.X ? CVRobustPredicates.Orient(s.a, s.b, e.a) : CVRobustPredicates.Orient(e.b, e.a, s.a);
            if (d < 0) return -1;
            if (d > 0) return 1;
            d = e.b.X < s.b.X ? CVRobustPredicates.Orient(s.a, s.b, e.b) : CVRobustPredicates.Orient(e.b, e.a, s.b);
            if (d < 0) return -1;
            if (d > 0) return 1;
            return s.idx - e.idx;
        }
    }

    /// <summary>Capacity of a new vertex chain.</summary>
    private const int ChainCapacity = 8;

    /// <summary>Upper chains dropped by merges, handed out again by splits: after the first run a
    /// triangulation allocates no chains. Every list here is referenced by no live region.</summary>
    private readonly Stack<CVPooledList<int>> spareChains = new();

    private static CVSweepEvent CreateEvent() => new();

    private static CVSweepSegment CreateSegment() => new();

    /// <summary>Appends the triangles of the builder's vertices and edges to its index list.
    /// An empty builder gets none; refused input leaves the list as it was.</summary>
    /// <exception cref="InvalidOperationException"><see cref="pool"/> is not set.</exception>
    /// <exception cref="ArgumentException">A vertex is not finite, an edge names no vertex, two
    /// edges cross, a vertex lies inside an edge, or two vertices coincide.</exception>
    public void Triangulate(CVMeshBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        CVObjectPool workPool = pool ?? throw new InvalidOperationException("The sweep needs its pool set before triangulating.");
        ReadOnlySpan<Vector3> vertices = CollectionsMarshal.AsSpan(builder.Vertices);
        List<CVIntPair> edges = builder.Edges;
        int n = vertices.Length, m = edges.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            if (!float.IsFinite(vertices[i].X) || !float.IsFinite(vertices[i].Y))
                throw InputRefusal.NotFinite(builder, i);
        }
        int indicesBefore = builder.Indices.Count;
        builder.Indices.EnsureCapacity(indicesBefore + 3 * n);

        CVPooledList<CVSweepEvent> events = workPool.Take<CVSweepEvent>();
        events.factory ??= CreateEvent;
        CVPooledList<EventKey> keys = workPool.Take<EventKey>();
        CVPooledList<CVSweepSegment>? status = null;
        CVPooledList<int>? verticalBelow = null;
        CVPooledList<EventKey>? spareKeys = null;
        try
        {
            keys.Reserve(n + 2 * m);
            EventKey key = default;
            for (int i = 0; i < n; i++)
            {
                key.Set(new Vector2(vertices[i].X, vertices[i].Y), Vector2.Zero, CVSweepEventType.Point, i);
                keys.Add(key);
            }
            for (int j = 0; j < m; j++)
            {
                CVIntPair edge = edges[j];
                if ((uint)edge.first >= (uint)n || (uint)edge.second >= (uint)n)
                    throw InputRefusal.NoSuchVertex(builder, j);
                Vector2 from = new(vertices[edge.first].X, vertices[edge.first].Y);
                Vector2 to = new(vertices[edge.second].X, vertices[edge.second].Y);
                if (from.X > to.X) (from, to) = (to, from);
                else if (from.X == to.X)
                {
                    // A vertical edge gets no events; its upper end remembers it for the checks.
                    if (from.Y == to.Y) continue;
                    if (verticalBelow is null)
                    {
                        verticalBelow = workPool.Take<int>();
                        verticalBelow.Fill(-1, n);
                    }
                    int top = from.Y > to.Y ? edge.first : edge.second;
                    int current = verticalBelow.Items[top];
                    if (current < 0 || LowerEndY(vertices, edges[current]) > Math.Min(from.Y, to.Y)) verticalBelow.Items[top] = j;
                    continue;
                }
                key.Set(from, to, CVSweepEventType.Start, j);
                keys.Add(key);
                key.Set(to, from, CVSweepEventType.End, j);
                keys.Add(key);
            }

            spareKeys = workPool.Take<EventKey>();
            SortKeys(keys, spareKeys);
            events.Reserve(keys.Count);
            for (int k = 0; k < keys.Count; k++)
            {
                CVSweepEvent e = events.AddNew();
                ref EventKey sortedKey = ref keys.Items[k];
                e.a = sortedKey.a;
                e.b = sortedKey.b;
                e.type = sortedKey.type;
                e.idx = sortedKey.idx;
            }
            if (verbose) LogEvents(events);

            float x0 = events.Items[0].a.X;
            status = workPool.Take<CVSweepSegment>();
            status.factory ??= CreateSegment;
            CVSweepSegment sentinel = status.AddNew();
            sentinel.a = new Vector2(x0 - 1, 1);
            sentinel.b = new Vector2(x0 - 1, 0);
            sentinel.idx = -1;
            sentinel.lowerIds.Clear();
            sentinel.upperIds.Clear();

            // Every start and end event follows the point event of its vertex at the same
            // position; that point's regions bound their searches: the segments ending there lie
            // just above the last segment below it, and the edges starting there enter the region
            // above that segment or one made by an earlier start there.
            int previousPoint = -1, pointBelow = 0, pointAbove = 1, startsHere = 0;
            int count = events.Count;
            CVSweepEvent[] sorted = events.Items;
            for (int k = 0; k < count; k++)
            {
                CVSweepEvent e = sorted[k];
                if (verbose)
                {
                    LibraryLog.Write("");
                    LibraryLog.Write(k.ToString(CultureInfo.InvariantCulture));
                    LogEvent(e);
                }
                switch (e.type)
                {
                    case CVSweepEventType.Start:
                        SplitSegment(status, e, pointBelow, pointBelow + startsHere);
                        startsHere++;
                        break;
                    case CVSweepEventType.End:
                        MergeSegment(status, e, pointBelow + 1, pointAbove - 1);
                        pointAbove--;
                        break;
                    default:
                        // Points at one position sort next to each other; a second vertex there
                        // would leave its chains open and the hull partly uncovered.
                        if (previousPoint >= 0 && Position(vertices, previousPoint) == e.a)
                            throw new Refusal(Refusal.Coincide, previousPoint, e.idx);
                        pointBelow = AddPoint(builder.Indices, status, vertices, e.a, e.idx, out pointAbove);
                        startsHere = 0;
                        if (verticalBelow is not null && verticalBelow.Items[e.idx] >= 0)
                            CheckVerticalEdge(status, vertices, edges, verticalBelow.Items[e.idx], e, pointBelow, previousPoint);
                        previousPoint = e.idx;
                        break;
                }
                if (verbose) LibraryLog.Write("");
            }
        }
        catch (Refusal refusal)
        {
            // Refused input is found mid-sweep: the triangles appended until then go again.
            builder.Indices.RemoveRange(indicesBefore, builder.Indices.Count - indicesBefore);
            throw refusal.Worded(builder);
        }
        catch
        {
            builder.Indices.RemoveRange(indicesBefore, builder.Indices.Count - indicesBefore);
            throw;
        }
        finally
        {
            if (verticalBelow is not null) workPool.Give(ref verticalBelow);
            if (status is not null) workPool.Give(ref status);
            if (spareKeys is not null) workPool.Give(ref spareKeys);
            workPool.Give(ref keys);
            workPool.Give(ref events);
        }
    }

    private static float LowerEndY(ReadOnlySpan<Vector3> vertices, CVIntPair edge) => Math.Min(vertices[edge.first].Y, vertices[edge.second].Y);

    /// <summary>Cuts the triangles that vertex i closes off the chains of the regions it falls
    /// into and appends i to those chains. Returns the index of the last segment below p, and in
    /// <paramref name="above"/> that of the first segment above it.</summary>
    private static int AddPoint(List<int> indices, CVPooledList<CVSweepSegment> status, ReadOnlySpan<Vector3> vertices, Vector2 p, int i, out int above)
    {
        CVSweepSegment[] segments = status.Items;
        int last = status.Count - 1;
        int lo = CVBinarySearch.LastBelow(segments, p, CVSegmentPointComparer.Instance, 0, last);
        // The status is sorted, so the first segment above p follows the few through it: walking
        // up finds it in a step or two where a second bisection would take several.
        int hi = lo + 1;
        while (hi <= last && CVSegmentPointComparer.Instance.Compare(segments[hi], p) == 0) hi++;
        above = hi;

        // Segments through p must end there: their start events come after p's point event.
        for (int k = lo + 1; k < hi; k++)
        {
            if (segments[k].b != p)
                throw new Refusal(Refusal.InsideEdge, i, segments[k].idx);
        }

        for (int k = lo; k < hi; k++)
        {
            CutChain(indices, segments[k].lowerIds, vertices, p, i, 1);
            CutChain(indices, segments[k].upperIds, vertices, p, i, -1);
        }
        if (verbose)
        {
            LibraryLog.Write("Add");
            LogSegments(status);
            status.Dump();
        }
        return lo;
    }

    /// <summary>Cuts off the triangles p closes on one chain and appends i to it. The lower chain
    /// (side 1) gives way to p where Orient is positive, the upper (side -1) where it is negative,
    /// and each side writes its triangles' first two corners in its own order.</summary>
    private static void CutChain(List<int> indices, CVPooledList<int> chain, ReadOnlySpan<Vector3> vertices, Vector2 p, int i, int side)
    {
        int c = chain.Count;
        int[] ids = chain.Items;
        while (c > 1 && CVRobustPredicates.Orient(Position(vertices, ids[c - 2]), Position(vertices, ids[c - 1]), p) * side > 0)
        {
            indices.Add(side > 0 ? ids[c - 1] : ids[c - 2]);
            indices.Add(side > 0 ? ids[c - 2] : ids[c - 1]);
            indices.Add(i);
            c--;
        }
        chain.RemoveLast(chain.Count - c);
        PooledListGrowth.AddDoubling(chain, i);
    }

    private static Vector2 Position(ReadOnlySpan<Vector3> vertices, int i) => new(vertices[i].X, vertices[i].Y);

    /// <summary>Checks the vertical edge that ends, from below, at the point of event e: no vertex
    /// may lie inside it (the previous point event would be one) and no edge may cross it (the
    /// highest segment below its upper end would lie above its lower end).</summary>
    private static void CheckVerticalEdge(CVPooledList<CVSweepSegment> status, ReadOnlySpan<Vector3> vertices, List<CVIntPair> edges,
        int edgeIndex, CVSweepEvent e, int lo, int previousPoint)
    {
        CVIntPair edge = edges[edgeIndex];
        int bottom = edge.first == e.idx ? edge.second : edge.first;
        Vector2 low = Position(vertices, bottom);
        if (previousPoint >= 0 && previousPoint != bottom)
        {
            Vector2 q = Position(vertices, previousPoint);
            if (q.X == e.a.X && q.Y > low.Y && q.Y < e.a.Y)
                throw new Refusal(Refusal.InsideEdge, previousPoint, edgeIndex);
        }
        CVSweepSegment below = status.Items[lo];
        if (below.idx >= 0 && CVSegmentPointComparer.Instance.Compare(below, low) > 0)
            throw Crossing(below.idx, edgeIndex);
    }

    /// <summary>A start event: the new edge divides the region it enters, one of the regions
    /// <paramref name="lo"/> … <paramref name="hi"/>.</summary>
    private void SplitSegment(CVPooledList<CVSweepSegment> status, CVSweepEvent e, int lo, int hi)
    {
        int k = CVBinarySearch.LastNotAbove(status.Items, e, CVSweepSegmentComparer.Instance, lo, hi);
        CVSweepSegment s = status.Items[k];
        CVPooledList<int> upper = s.upperIds;
        int x = upper.Items[upper.Count - 1];
        s.upperIds = spareChains.Count > 0 ? spareChains.Pop() : new CVPooledList<int>(ChainCapacity);
        s.upperIds.Clear();
        s.upperIds.Add(x);

        CVSweepSegment t = status.InsertNew(k + 1);
        t.a = e.a;
        t.b = e.b;
        t.idx = e.idx;
        t.lowerIds.Clear();
        t.lowerIds.Add(x);
        t.upperIds = upper;

        // The new edge's neighbours must not cross it further right.
        if (s.idx >= 0) CheckNeighbours(s, t);
        if (k + 2 < status.Count) CheckNeighbours(t, status.Items[k + 2]);
        if (verbose)
        {
            LibraryLog.Write("Split: " + k.ToString(CultureInfo.InvariantCulture));
            LogSegments(status);
            status.Dump();
        }
    }

    /// <summary>An end event: the regions below and above the ending edge, one of the segments
    /// <paramref name="lo"/> … <paramref name="hi"/>, become one.</summary>
    private void MergeSegment(CVPooledList<CVSweepSegment> status, CVSweepEvent e, int lo, int hi)
    {
        (e.a, e.b) = (e.b, e.a);
        int k = CVBinarySearch.FindExact(status.Items, e, CVSweepSegmentComparer.Instance, lo, hi);
        if (k < 1) throw new Refusal(Refusal.CrossingUnknown, e.idx, -1);
        CVSweepSegment below = status.Items[k - 1];
        CVPooledList<int> replaced = below.upperIds;
        below.upperIds = status.Items[k].upperIds;
        spareChains.Push(replaced);
        status.RemoveAt(k);

        // The two regions' outer edges are neighbours now.
        if (below.idx >= 0 && k < status.Count) CheckNeighbours(below, status.Items[k]);
        if (verbose)
        {
            LibraryLog.Write("Merge: " + k.ToString(CultureInfo.InvariantCulture));
            LogSegments(status);
            status.Dump();
        }
    }

    /// <summary>Neighbouring segments, <paramref name="lower"/> below <paramref name="upper"/> at the
    /// sweep line, cross further right exactly when their order is reversed at the nearer right end.
    /// Touching at a vertex is not a crossing here; a vertex inside an edge is found by its point event.</summary>
    private static void CheckNeighbours(CVSweepSegment lower, CVSweepSegment upper)
    {
        bool crossing = lower.b.X <= upper.b.X
            ? CVRobustPredicates.Orient(upper.a, upper.b, lower.b) < 0
            : CVRobustPredicates.Orient(lower.a, lower.b, upper.b) > 0;
        if (crossing) throw Crossing(lower.idx, upper.idx);
    }

    private static Refusal Crossing(int first, int second) => new(Refusal.Crossing, first, second);

    /// <summary>Refused input found deep in the sweep, by vertex and edge indices; worded with the
    /// caller's contours and points where the builder is at hand.</summary>
    private sealed class Refusal(int kind, int first, int second) : Exception
    {
        public const int Coincide = 0, InsideEdge = 1, Crossing = 2, CrossingUnknown = 3;

        public ArgumentException Worded(CVMeshBuilder builder) => kind switch
        {
            Coincide => InputRefusal.Coincide(builder, first, second),
            InsideEdge => InputRefusal.InsideEdge(builder, first, second),
            Crossing => InputRefusal.Crossing(builder, first, second),
            _ => InputRefusal.CrossingUnknown(builder, first),
        };
    }

    private static void LogEvents(CVPooledList<CVSweepEvent> events)
    {
        var text = new StringBuilder();
        for (int i = 0; i < events.Count; i++) text.Append(FormatEvent(events.Items[i])).Append('\n');
        LibraryLog.Write(text.ToString());
    }

    private static void LogEvent(CVSweepEvent e) => LibraryLog.Write(FormatEvent(e));

    private static void LogSegments(CVPooledList<CVSweepSegment> status)
    {
        var text = new StringBuilder();
        for (int i = 0; i < status.Count; i++) text.Append(FormatSegment(status.Items[i])).Append('\n');
        LibraryLog.Write(text.ToString());
    }

    private static string FormatEvent(CVSweepEvent e)
        => string.Format(CultureInfo.InvariantCulture, "{{ a: {0}, b: {1}, type: {2}, idx: {3} }}",
            e.a.ToString(null, CultureInfo.InvariantCulture), e.b.ToString(null, CultureInfo.InvariantCulture), e.type, e.idx);

    private static string FormatSegment(CVSweepSegment s)
        => string.Format(CultureInfo.InvariantCulture, "{{ a: {0}, b: {1}, idx: {2}, lowerIds: [ {3} ], upperIds: [ {4} ] }}",
            s.a.ToString(null, CultureInfo.InvariantCulture), s.b.ToString(null, CultureInfo.InvariantCulture), s.idx, FormatIds(s.lowerIds), FormatIds(s.upperIds));

    private static string FormatIds(CVPooledList<int> ids)
    {
        var text = new StringBuilder();
        for (int i = 0; i < ids.Count; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(ids.Items[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
