using System.Runtime.InteropServices;
using Corvane.Engine.Maths;

namespace Corvane.View.Scene;

/// <summary>Builds a flat ribbon of constant width along a polyline: corner preparation (cut or rounded into
/// arcs), the side vector in both build modes, the cross-section and texture-coordinate lists, and the triangle
/// assembly. Plain 32-bit float computation on vectors, no scene objects.
/// Guarantee: for any finite input the result holds only finite positions and coordinates. Points closer
/// than 1e-5 to the previous one are dropped; where a mitre cannot be formed (a full reversal) the
/// cross-section falls back to the plain side offset; a segment without a side of its own (running along the
/// normal) takes the side of the first later segment that has one. Fewer than two distinct points, or a line
/// that runs along the normal throughout, give an empty result.</summary>
public static class CurveLineGeometry
{
    /// <summary>Points closer than this to the previous point are dropped; shorter segments have no direction.</summary>
    public const float MinimumSegmentLength = Vector3.NormalizeEpsilon;

    /// <summary>Turns smaller than 1 degree are no corner (no arc, no cut): the cosine of 1 degree. Angles are
    /// compared through their cosines, which keeps inverse trigonometry out of the per-point work.</summary>
    private const float CosineOfStraightAngle = 0.99984770f;

    /// <summary>A turn whose axis lies within 1 degree of square to the reference normal bends the line up or down
    /// (the axis lies in the ribbon's plane), and the standard mode keeps the side through it: the sine of 1 degree.</summary>
    private const float SineOfInPlaneTolerance = 0.017452406f;

    /// <summary>Bisector and side differences below this count as zero in the corner set-up.</summary>
    private const float CornerEpsilon = 1e-4f;

    /// <summary>Long sides of a quad differing by less than this are parallel: the cut-corner style does not slice it.</summary>
    private const float SkewEpsilon = 1e-4f;

    /// <summary>A mitre with a smaller sine than this would reach past 10,000 widths (a turn sharper than 179.99
    /// degrees, or a full reversal where it is infinite): the cross-section takes the plain side offset instead.</summary>
    private const float MinimumMitreSine = 1e-4f;

    /// <summary>The ribbon along <paramref name="vertices"/>, or <see cref="CurveLineMeshData.Empty"/> when it
    /// cannot be built: fewer than two distinct points, a width of 0 or less, a zero normal, a rounded style with
    /// an angle step or radius of 0 or less, or a line running along the normal throughout.</summary>
    public static CurveLineMeshData Build(IReadOnlyList<Vector3>? vertices, CurveLineSettings settings)
    {
        if (vertices is null || !CanBuild(settings)) return CurveLineMeshData.Empty;
        Vector3 normal = Vector3.Normalize(settings.Normal);
        if (normal.SqrMagnitude == 0f) return CurveLineMeshData.Empty;
        List<Vector3> points = DistinctPoints(vertices);
        if (points.Count < 2) return CurveLineMeshData.Empty;
        List<Vector3> path = DistinctPoints(PreparePath(points, settings, normal));
        CurveLineEdgeList? edges = BuildEdgeList(path, settings, normal);
        return edges is null ? CurveLineMeshData.Empty : AssembleMesh(edges, settings.Type, settings.ReverseSideEnabled);
    }

    /// <summary>False for the settings that give an empty mesh whatever the points.</summary>
    public static bool CanBuild(CurveLineSettings settings)
    {
        if (!(settings.Width > 0f)) return false;
        if (settings.Normal.SqrMagnitude < Vector3.EqualitySquaredDistance) return false;
        if (IsRounded(settings.Type) && !(settings.RoundedAngle > 0f && settings.Radius > 0f)) return false;
        return true;
    }

    /// <summary>The points in order, each one dropped that lies within <see cref="MinimumSegmentLength"/> of the
    /// last one kept, so every segment of the result has a direction.</summary>
    public static List<Vector3> DistinctPoints(IReadOnlyList<Vector3> points)
    {
        var kept = new List<Vector3>(points.Count);
        foreach (Vector3 point in points)
        {
            if (kept.Count > 0 && (point - kept[^1]).Magnitude <= MinimumSegmentLength) continue;
            kept.Add(point);
        }
        return kept;
    }

    /// <summary>The path the ribbon follows: corners cut for <see cref="CurveLineType.Default"/>, rounded into
    /// arcs for the rounded styles, the points unchanged for <see cref="CurveLineType.Splitted"/>. The first and
    /// last points are always those given. <paramref name="points"/> must be distinct (see <see cref="DistinctPoints"/>)
    /// and <paramref name="normal"/> of unit length.</summary>
    public static List<Vector3> PreparePath(List<Vector3> points, CurveLineSettings settings, Vector3 normal) => settings.Type switch
    {
        CurveLineType.Default => BuildCutCornerPath(points, settings, normal),
        CurveLineType.Rounded or CurveLineType.RoundedWithHeadAndTail => BuildRoundedPath(points, settings, normal),
        _ => CopyVertexPath(points),
    };

    public static List<Vector3> CopyVertexPath(List<Vector3> points) => new(points);

    /// <summary>Each corner becomes three points: one before it, the corner, one after it, at the distance
    /// where an arc of the corner radius would touch the legs (at most half the shorter leg).</summary>
    public static List<Vector3> BuildCutCornerPath(List<Vector3> points, CurveLineSettings settings, Vector3 normal) =>
        BuildCornerPath(points, settings, normal, rounded: false);

    /// <summary>Each corner is replaced by a circular arc of the corner radius (smaller where half the shorter
    /// leg cannot hold it), in steps of about the rounded angle.</summary>
    public static List<Vector3> BuildRoundedPath(List<Vector3> points, CurveLineSettings settings, Vector3 normal) =>
        BuildCornerPath(points, settings, normal, rounded: true);

    private static List<Vector3> BuildCornerPath(List<Vector3> points, CurveLineSettings settings, Vector3 normal, bool rounded)
    {
        if (points.Count < 3) return CopyVertexPath(points);
        float width = settings.Width;
        float radius = settings.Radius < width / 2f ? width / 2f : settings.Radius;

        Vector3 direction = Vector3.Normalize(points[1] - points[0]);
        if (!TryFirstSide(points, normal, out Vector3 side, out Vector3 sideDirection)) return CopyVertexPath(points);
        // One reference normal for the whole path: the ribbon's own normal on its first segment with a side.
        Vector3 referenceNormal = Vector3.Normalize(Vector3.Cross(side, sideDirection));

        var path = new List<Vector3>(points.Count * 2);
        path.Add(points[0]);
        for (int i = 1; i < points.Count - 1; i++)
        {
            Vector3 corner = points[i];
            Vector3 next = points[i + 1] - corner;
            Vector3 nextSide = Vector3.Normalize(CalculateSideVector(direction, next, referenceNormal, side, settings.MeshBuildMode));
            float nextLength = next.Magnitude;
            next = Vector3.Normalize(next);

            if (CosineBetween(next, direction) > CosineOfStraightAngle)
            {
                path.Add(corner);
            }
            else
            {
                float half = MathF.Min((corner - points[i - 1]).Magnitude, nextLength) / 2f;
                Vector3 bisector = Vector3.Normalize(Vector3.Normalize(-direction) + next);
                if (bisector.Magnitude < CornerEpsilon || (side - nextSide).Magnitude < CornerEpsilon)
                    bisector = Vector3.Normalize(-Vector3.Cross(direction, side) - Vector3.Cross(next, nextSide));
                float alpha = Vector3.Angle(direction, bisector) * MathUtil.Deg2Rad;
                float toCentre = radius / MathF.Sin(alpha);
                float toTangent = MathF.Sqrt(MathF.Max(0f, toCentre * toCentre - radius * radius));
                if (!(toTangent <= half))
                {
                    toCentre = half / MathF.Cos(alpha);
                    toTangent = half;
                }

                if (rounded)
                {
                    AppendArc(path, corner, direction, next, bisector, toCentre, toTangent, settings.RoundedAngle);
                }
                else
                {
                    path.Add(corner - toTangent * direction);
                    path.Add(corner);
                    path.Add(corner + toTangent * next);
                }
            }
            direction = next;
            side = nextSide;
        }
        path.Add(points[^1]);
        return path;
    }

    /// <summary>Appends the arc from the tangent point on the incoming leg to the one on the outgoing leg,
    /// turning about the arc's centre, which lies on the bisector.</summary>
    private static void AppendArc(List<Vector3> path, Vector3 corner, Vector3 direction, Vector3 next, Vector3 bisector,
        float toCentre, float toTangent, float roundedAngle)
    {
        Vector3 tangentIn = corner - toTangent * direction;
        Vector3 tangentOut = corner + toTangent * next;
        Vector3 centre = corner + toCentre * bisector;
        if (MathF.Abs(Vector3.Dot(tangentIn - centre, direction)) >= CornerEpsilon)
            centre = corner - toCentre * bisector;

        Vector3 axis = Vector3.Normalize(Vector3.Cross(direction, next));
        float sweep = Vector3.Angle(tangentIn - centre, tangentOut - centre);
        int steps = (int)(sweep / roundedAngle + 0.5f);

        path.Add(tangentIn);
        if (steps > 1 && axis.SqrMagnitude > 0f)
        {
            float stepRadians = sweep / steps * MathUtil.Deg2Rad;
            float cos = MathF.Cos(stepRadians);
            float sin = MathF.Sin(stepRadians);
            Vector3 arm = tangentIn - centre;
            for (int j = 1; j < steps; j++)
            {
                arm = RotateAboutAxis(arm, axis, cos, sin);
                path.Add(centre + arm);
            }
        }
        path.Add(tangentOut);
    }

    /// <summary>The ribbon's cross-sections and texture coordinates along a prepared path of distinct points,
    /// or null when no segment has a side (the whole line runs along <paramref name="normal"/>).</summary>
    public static CurveLineEdgeList? BuildEdgeList(List<Vector3> path, CurveLineSettings settings, Vector3 normal)
    {
        if (path.Count < 2) return null;
        if (!TryFirstSide(path, normal, out Vector3 previousSide, out _)) return null;

        CurveLineType type = settings.Type;
        float width = settings.Width;
        float halfWidth = width / 2f;
        var edges = new List<Vector3>(path.Count * 2 + 2);
        var coordinates = new List<Vector2>(path.Count * 4);

        Vector3 previousDirection = Vector3.Normalize(path[1] - path[0]);
        Vector3 previousLeft = path[0] - halfWidth * previousSide;
        Vector3 previousRight = path[0] + halfWidth * previousSide;
        edges.Add(previousLeft);
        edges.Add(previousRight);
        AddPair(coordinates, 0f);
        float length = 0f;

        for (int i = 1; i < path.Count - 1; i++)
        {
            Vector3 point = path[i];
            Vector3 direction = Vector3.Normalize(path[i + 1] - point);
            Vector3 side = CalculateSideVector(previousDirection, direction, normal, previousSide, settings.MeshBuildMode);

            if (type == CurveLineType.Splitted)
            {
                edges.Add(point - halfWidth * previousSide);
                edges.Add(point + halfWidth * previousSide);
                length += (point - path[i - 1]).Magnitude;
                AddPair(coordinates, length);
                edges.Add(point - halfWidth * side);
                edges.Add(point + halfWidth * side);
                AddPair(coordinates, length);
            }
            else
            {
                MitrePair(point, previousDirection, previousSide, side, width, out Vector3 left, out Vector3 right);
                float leftLength = (left - previousLeft).Magnitude;
                float rightLength = (right - previousRight).Magnitude;

                if (type == CurveLineType.RoundedWithHeadAndTail)
                {
                    AddPair(coordinates, 0.5f);
                    edges.Add(left);
                    edges.Add(right);
                    AddPair(coordinates, 0.5f);
                }
                else if (type == CurveLineType.Rounded || MathF.Abs(leftLength - rightLength) < SkewEpsilon)
                {
                    length += (leftLength + rightLength) / 2f;
                    AddPair(coordinates, length);
                    edges.Add(left);
                    edges.Add(right);
                    AddPair(coordinates, length);
                }
                else
                {
                    // A trapezoid beside a corner: slice it along the previous direction, one slice per
                    // rounded-angle degrees of skew, so the texture spreads evenly over it.
                    float skew = MathF.Atan(MathF.Abs(leftLength - rightLength) / width) * MathUtil.Rad2Deg;
                    int slices = (int)MathF.Ceiling(MathF.Max(skew / MathF.Max(1f, settings.RoundedAngle), 1f));
                    float step = (leftLength + rightLength) / 2f / slices;
                    for (int j = 1; j <= slices; j++)
                    {
                        length += step;
                        AddPair(coordinates, length);
                        edges.Add(previousLeft + (leftLength * j / slices) * previousDirection);
                        edges.Add(previousRight + (rightLength * j / slices) * previousDirection);
                        AddPair(coordinates, length);
                    }
                }
                previousLeft = left;
                previousRight = right;
            }
            previousDirection = direction;
            previousSide = side;
        }

        Vector3 last = path[^1];
        float lastLength = (last - path[^2]).Magnitude;
        float endV = type == CurveLineType.RoundedWithHeadAndTail ? 1f : length + lastLength;
        if (type != CurveLineType.Splitted) AddPair(coordinates, endV);
        edges.Add(last - halfWidth * previousSide);
        edges.Add(last + halfWidth * previousSide);
        AddPair(coordinates, endV);
        return new CurveLineEdgeList(edges, coordinates);
    }

    /// <summary>The cross-section at a joint along the bisector of the two sides, stretched so the ribbon keeps
    /// its width through the joint; the plain side offset where no mitre can be formed.</summary>
    private static void MitrePair(Vector3 point, Vector3 previousDirection, Vector3 previousSide, Vector3 side, float width,
        out Vector3 left, out Vector3 right)
    {
        Vector3 bisector = Vector3.Normalize(previousSide + side);
        float cosine = CosineBetween(previousDirection, bisector);
        float sine = MathF.Sqrt(MathF.Max(0f, 1f - cosine * cosine));
        if (bisector.SqrMagnitude == 0f || !(MathF.Abs(sine) >= MinimumMitreSine))
        {
            left = point - width / 2f * previousSide;
            right = point + width / 2f * previousSide;
            return;
        }
        float halfMitre = width / sine / 2f;
        left = point - halfMitre * bisector;
        right = point + halfMitre * bisector;
    }

    /// <summary>The triangles of the ribbon: two front triangles a quad facing the normal, and with
    /// <paramref name="reverseSideEnabled"/> two back triangles whose corners carry the coordinate of the corner
    /// across the ribbon from them. No vertex is shared, so each vertex's normal is its triangle's normal
    /// normalize(cross(b - a, c - a)) (up for a triangle without area), as the engine would recompute it.</summary>
    public static CurveLineMeshData AssembleMesh(CurveLineEdgeList edgeList, CurveLineType type, bool reverseSideEnabled)
    {
        ReadOnlySpan<Vector3> edges = CollectionsMarshal.AsSpan(edgeList.Edges);
        ReadOnlySpan<Vector2> coordinates = CollectionsMarshal.AsSpan(edgeList.Coordinates);
        int quads = edgeList.QuadCount;
        int stride = type == CurveLineType.Splitted ? 4 : 2;
        int perQuad = reverseSideEnabled ? 12 : 6;
        // Every element is written below, so the arrays need no clearing.
        var positions = GC.AllocateUninitializedArray<Vector3>(quads * perQuad);
        var normals = GC.AllocateUninitializedArray<Vector3>(positions.Length);
        var uv = GC.AllocateUninitializedArray<Vector2>(positions.Length);
        for (int q = 0; q < quads; q++)
        {
            ReadOnlySpan<Vector3> corner = edges.Slice(q * stride, 4);
            ReadOnlySpan<Vector2> coordinate = coordinates.Slice(4 * q, 4);
            Vector3 a = corner[0], b = corner[1], c = corner[2], d = corner[3];
            Vector2 ta = coordinate[0], tb = coordinate[1], tc = coordinate[2], td = coordinate[3];
            int at = q * perQuad;
            WriteTriangle(positions, normals, uv, at, a, ta, b, tb, c, tc);
            WriteTriangle(positions, normals, uv, at + 3, c, tc, b, tb, d, td);
            if (!reverseSideEnabled) continue;
            WriteTriangle(positions, normals, uv, at + 6, b, ta, a, tb, c, td);
            WriteTriangle(positions, normals, uv, at + 9, b, ta, c, td, d, tc);
        }
        var triangles = GC.AllocateUninitializedArray<int>(positions.Length);
        for (int i = 0; i < triangles.Length; i++) triangles[i] = i;
        return new CurveLineMeshData(positions, normals, uv, triangles);
    }

    private static void WriteTriangle(Vector3[] positions, Vector3[] normals, Vector2[] uv, int at,
        Vector3 a, Vector2 ta, Vector3 b, Vector2 tb, Vector3 c, Vector2 tc)
    {
        Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (normal.SqrMagnitude == 0f) normal = Vector3.Up;
        positions[at] = a; uv[at] = ta; normals[at] = normal;
        positions[at + 1] = b; uv[at + 1] = tb; normals[at + 1] = normal;
        positions[at + 2] = c; uv[at + 2] = tc; normals[at + 2] = normal;
    }

    /// <summary>The next side vector at a turn from <paramref name="previousDirection"/> to
    /// <paramref name="nextDirection"/>. Modern: the previous side carried along the turn. Standart: kept where the
    /// line bends up or down relative to <paramref name="referenceNormal"/> and the side stays square to the next
    /// direction, otherwise recomputed from the next direction. Where the next direction has no side of its own (it runs along the reference normal) the
    /// previous side is kept.</summary>
    public static Vector3 CalculateSideVector(Vector3 previousDirection, Vector3 nextDirection, Vector3 referenceNormal,
        Vector3 previousSide, CurveMeshBuildMode mode)
    {
        Vector3 side;
        if (mode == CurveMeshBuildMode.Modern)
        {
            side = RotateSideVector(previousDirection, nextDirection, previousSide);
        }
        else
        {
            // The turn's axis within the tolerance of square to the reference normal; a straight continuation
            // (zero axis) counts as at angle 0, so its side is recomputed. The side is kept only while it stays
            // square to the line: out of a segment along the normal (a lift) every turn has such an axis, and
            // a side kept into a leg that leaves in another direction would run along that leg.
            Vector3 turnAxis = Vector3.Cross(previousDirection, nextDirection);
            if (MathF.Abs(CosineBetween(turnAxis, referenceNormal)) < SineOfInPlaneTolerance
                && MathF.Abs(CosineBetween(previousSide, nextDirection)) < SineOfInPlaneTolerance)
                return previousSide;
            side = Vector3.Normalize(Vector3.Cross(nextDirection, referenceNormal));
        }
        return side.SqrMagnitude > 0f ? side : previousSide;
    }

    /// <summary>The previous side turned by the smallest rotation that takes the previous direction to the next
    /// one. A full reversal has no smallest rotation; it is taken as the half turn about the ribbon's normal,
    /// which reverses the side.</summary>
    public static Vector3 RotateSideVector(Vector3 previousDirection, Vector3 nextDirection, Vector3 previousSide)
    {
        Vector3 from = Vector3.Normalize(previousDirection);
        Vector3 to = Vector3.Normalize(nextDirection);
        Vector3 side = Vector3.Normalize(previousSide);
        if (from.SqrMagnitude == 0f || to.SqrMagnitude == 0f) return side;
        float cos = Vector3.Dot(from, to);
        if (cos <= -1f + 1e-6f) return -side;
        // Rotation about cross(from, to) by the angle between them, without normalising the axis:
        // v·cos + w×v + w·(w·v)/(1 + cos), with w = from×to (|w| = sin).
        Vector3 w = Vector3.Cross(from, to);
        Vector3 turned = side * cos + Vector3.Cross(w, side) + w * (Vector3.Dot(w, side) / (1f + cos));
        return Vector3.Normalize(turned);
    }

    /// <summary>Rotates <paramref name="v"/> about the unit <paramref name="axis"/>; a positive angle about
    /// cross(a, b) turns a towards b.</summary>
    private static Vector3 RotateAboutAxis(Vector3 v, Vector3 axis, float cos, float sin) =>
        v * cos + Vector3.Cross(axis, v) * sin + axis * (Vector3.Dot(axis, v) * (1f - cos));

    /// <summary>The cosine of the angle between two vectors, clamped to -1 .. 1; 1 (angle 0) when either is near zero.</summary>
    private static float CosineBetween(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.SqrMagnitude * b.SqrMagnitude);
        if (denominator < 1e-15f) return 1f;
        return Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
    }

    /// <summary>The side of the first segment that has one (a segment along the normal has none) and that
    /// segment's direction.</summary>
    private static bool TryFirstSide(List<Vector3> points, Vector3 normal, out Vector3 side, out Vector3 direction)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            direction = Vector3.Normalize(points[i + 1] - points[i]);
            side = Vector3.Normalize(Vector3.Cross(direction, normal));
            if (side.SqrMagnitude > 0f) return true;
        }
        side = Vector3.Zero;
        direction = Vector3.Zero;
        return false;
    }

    private static bool IsRounded(CurveLineType type) =>
        type is CurveLineType.Rounded or CurveLineType.RoundedWithHeadAndTail;

    private static void AddPair(List<Vector2> coordinates, float v)
    {
        coordinates.Add(new Vector2(1f, v));
        coordinates.Add(new Vector2(0f, v));
    }
}
