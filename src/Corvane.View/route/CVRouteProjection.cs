using Corvane.Engine.Maths;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.View.Route;

/// <summary>Where the user stands on the route: the route is the line through all its anchors in route order (every
/// floor included), measured by the distance along it from its first anchor. Each frame the camera is projected onto
/// the legs of that line near the leg it was on last (a window of a few metres along the route), so a later leg that
/// passes close by is not taken for the one the user walks; only a user far from every leg of the window is looked
/// for along the whole route, at most every tenth frame while they stay off it. A frame costs a few dozen leg tests
/// whatever the route's length, and allocates nothing.
/// <para>Legs are compared by their horizontal distance to the camera; heights count only beyond the user's body (the
/// camera is at eye height above the floor the route is drawn on), so a staircase is followed by where the user
/// stands on it and a leg of another storey stays far.</para></summary>
internal sealed class CVRouteProjection
{
    private const float EyeHeight = 1.5f;       // metres from the floor the route lies on up to the camera
    private const float BodyHeight = 2f;        // a leg within this far below the camera is level with the user
    private const float BackWindow = 5f;        // metres along the route behind the last projection that are searched
    private const float ForwardWindow = 15f;    // metres along the route ahead of it
    private const int MaxLegsPerSide = 256;     // bounds a frame on a route of many tiny legs
    private const float LostDistance = 3f;      // beyond this from every leg of the window, the whole route is searched
    private const int LostSearchInterval = 10;  // frames between two such searches while the user stays off the route
    private const float FreeStep = 1.5f;        // metres along the route a projection may move in a frame unhindered
    private const float StepPenalty = 0.5f;     // metres of cost per metre moved beyond that, so nearby legs far
                                                // along the route lose against the leg the user walks

    private IReadOnlyList<CVRouteAnchor> anchors = Array.Empty<CVRouteAnchor>();
    private float[] along = Array.Empty<float>();      // distance along the route from the first anchor to anchor i
    private int[] runEnd = Array.Empty<int>();          // index of the last anchor of anchor i's run of its segment
    private readonly Dictionary<CVRouteInfo, float> segmentEnds = new(ReferenceEqualityComparer.Instance);
    private bool hasProjection;
    private int framesToLostSearch;

    /// <summary>The leg (from anchor <see cref="Leg"/> to the next) of the latest projection.</summary>
    public int Leg { get; private set; }

    /// <summary>Distance along the route of the latest projection.</summary>
    public float Along { get; private set; }

    /// <summary>The latest projection.</summary>
    public Vector3 Point { get; private set; }

    /// <summary>The number of anchors measured.</summary>
    public int AnchorCount => along.Length;

    /// <summary>False until the first projection onto the current route.</summary>
    public bool HasProjection => hasProjection;

    /// <summary>Measures a new anchor list. The leg of the last projection is kept (brought into range), so a redraw
    /// of the same route goes on from where the user was; <paramref name="newRoute"/> starts afresh.</summary>
    public void Measure(IReadOnlyList<CVRouteAnchor> routeAnchors, bool newRoute)
    {
        anchors = routeAnchors;
        int n = anchors.Count;
        along = n == 0 ? Array.Empty<float>() : new float[n];
        runEnd = n == 0 ? Array.Empty<int>() : new int[n];
        segmentEnds.Clear();
        for (int i = 1; i < n; i++) along[i] = along[i - 1] + Vector3.Distance(anchors[i - 1].position, anchors[i].position);
        for (int i = n - 1; i >= 0; i--)
        {
            bool runEnds = i == n - 1 || !ReferenceEquals(anchors[i].segment, anchors[i + 1].segment);
            runEnd[i] = runEnds ? i : runEnd[i + 1];
            if (runEnds) segmentEnds.TryAdd(anchors[i].segment, along[i]); // the last run of a segment counts
        }
        if (newRoute || n == 0) hasProjection = false;
        framesToLostSearch = 0;
        Leg = Math.Clamp(Leg, 0, Math.Max(0, n - 2));
        if (hasProjection) Along = Math.Clamp(Along, 0f, n == 0 ? 0f : along[n - 1]);
    }

    /// <summary>Distance along the route to the end of <paramref name="segment"/>; null for a segment without anchors.</summary>
    public float? AlongToEndOf(CVRouteInfo? segment) =>
        segment is not null && segmentEnds.TryGetValue(segment, out float end) ? end : null;

    /// <summary>Projects <paramref name="camera"/> onto the route (see the class summary). Needs at least one anchor.</summary>
    public void Project(Vector3 camera)
    {
        int legs = anchors.Count - 1;
        if (legs <= 0)
        {
            Leg = 0;
            Along = 0f;
            Point = anchors[0].position;
            hasProjection = true;
            return;
        }
        if (!hasProjection)
        {
            SearchAll(camera);
            hasProjection = true;
            return;
        }

        int best = Leg;
        float bestCost = float.MaxValue, bestLateral = float.MaxValue, bestT = 0f;
        for (int j = Leg, count = 0; j >= 0 && count < MaxLegsPerSide && along[j + 1] >= Along - BackWindow; j--, count++)
            Consider(j, camera, ref best, ref bestCost, ref bestLateral, ref bestT);
        for (int j = Leg + 1, count = 0; j < legs && count < MaxLegsPerSide && along[j] <= Along + ForwardWindow; j++, count++)
            Consider(j, camera, ref best, ref bestCost, ref bestLateral, ref bestT);

        if (framesToLostSearch > 0) framesToLostSearch--;
        if (bestLateral > LostDistance && framesToLostSearch == 0)
        {
            framesToLostSearch = LostSearchInterval;
            // Far from where the route went on: the user was moved (a relocalisation, a floor change) or took a
            // shortcut. The nearest leg of the whole route wins when it is clearly nearer.
            int keptLeg = Leg;
            float keptAlong = Along;
            Vector3 keptPoint = Point;
            float found = SearchAll(camera);
            if (found + 1f < bestLateral) return;
            Leg = keptLeg;
            Along = keptAlong;
            Point = keptPoint;
        }
        Set(best, bestT);
    }

    /// <summary>The point at distance <paramref name="s"/> along the route, and the leg it lies on (searched from
    /// <paramref name="leg"/>, which is near it).</summary>
    public Vector3 PointAt(float s, ref int leg)
    {
        int legs = anchors.Count - 1;
        if (legs <= 0) return anchors[0].position;
        leg = Math.Clamp(leg, 0, legs - 1);
        while (leg > 0 && along[leg] > s) leg--;
        while (leg < legs - 1 && along[leg + 1] < s) leg++;
        float length = along[leg + 1] - along[leg];
        float t = length > 0f ? MathUtil.Clamp01((s - along[leg]) / length) : 0f;
        return Vector3.Lerp(anchors[leg].position, anchors[leg + 1].position, t);
    }

    /// <summary>The distance left from <paramref name="s"/> on <paramref name="leg"/> to the destination: what the host
    /// gives for the rest of the route after the leg's segment (its <c>TotalDistance</c> less its <c>Distance</c>),
    /// plus the distance along the route to that segment's end.</summary>
    public float DistanceLeft(float s, int leg)
    {
        int anchor = anchors.Count == 1 ? 0 : leg + 1;
        CVRouteInfo segment = anchors[anchor].segment;
        return segment.TotalDistance - segment.Distance + Math.Max(0f, along[runEnd[anchor]] - s);
    }

    // The nearest leg of the whole route, without regard to where the user was; returns its distance.
    private float SearchAll(Vector3 camera)
    {
        int best = 0;
        float bestLateral = float.MaxValue, bestT = 0f;
        for (int j = 0; j < anchors.Count - 1; j++)
        {
            float lateral = LegDistance(j, camera, out float t);
            if (lateral < bestLateral)
            {
                best = j;
                bestLateral = lateral;
                bestT = t;
            }
        }
        Set(best, bestT);
        return bestLateral;
    }

    private void Consider(int j, Vector3 camera, ref int best, ref float bestCost, ref float bestLateral, ref float bestT)
    {
        float lateral = LegDistance(j, camera, out float t);
        float s = along[j] + t * (along[j + 1] - along[j]);
        float cost = lateral + StepPenalty * Math.Max(0f, Math.Abs(s - Along) - FreeStep);
        if (cost >= bestCost) return;
        best = j;
        bestCost = cost;
        bestLateral = lateral;
        bestT = t;
    }

    private void Set(int leg, float t)
    {
        Leg = leg;
        Along = along[leg] + t * (along[leg + 1] - along[leg]);
        Point = Vector3.Lerp(anchors[leg].position, anchors[leg + 1].position, t);
    }

    /// <summary>The distance from the user to leg <paramref name="j"/> and where along it (0 to 1) the user stands: by
    /// the horizontal position on a walked leg, by the height of the user's feet on an upright one (a lift).</summary>
    private float LegDistance(int j, Vector3 camera, out float t)
    {
        Vector3 a = anchors[j].position, b = anchors[j + 1].position;
        float hx = b.X - a.X, hz = b.Z - a.Z;
        float horizontal = hx * hx + hz * hz;
        if (horizontal > 1e-6f) t = MathUtil.Clamp01(((camera.X - a.X) * hx + (camera.Z - a.Z) * hz) / horizontal);
        else if (MathF.Abs(b.Y - a.Y) > 1e-6f) t = MathUtil.Clamp01((camera.Y - EyeHeight - a.Y) / (b.Y - a.Y));
        else t = 0f;
        float px = a.X + t * hx, py = a.Y + t * (b.Y - a.Y), pz = a.Z + t * hz;
        float dx = camera.X - px, dz = camera.Z - pz;
        float above = py - camera.Y, below = camera.Y - BodyHeight - py;
        float dy = above > 0f ? above : below > 0f ? below : 0f;
        return MathF.Sqrt(dx * dx + dz * dz + dy * dy);
    }
}
