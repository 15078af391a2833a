using Corvane.Engine.Maths;

namespace Corvane.Engine.AR.Tracking;

/// <summary>A horizontal surface the tracking has found (a storey's floor slab, say). Its centre pose sits at the
/// middle of its outline's box with +y up; <see cref="Boundary"/> is the outline. Poses, outline and rays are in the
/// scene's frame, through the session origin of the source that found it when it has one.</summary>
public sealed class DetectedPlane
{
    private readonly Pose sessionCenter;
    private readonly IReadOnlyList<Vector3> outline;
    private readonly Func<Vector3, bool> containsGroundPoint;
    private readonly ITrackingSource? source;

    /// <summary>A plane at height <paramref name="level"/> of the session's frame, with <paramref name="outline"/>
    /// (session frame, at that level); <paramref name="containsGroundPoint"/> tells whether a session-frame point's
    /// ground position lies on the surface. Without <paramref name="source"/> the session frame is the scene's.</summary>
    public DetectedPlane(int id, float level, IReadOnlyList<Vector3> outline, Func<Vector3, bool> containsGroundPoint, ITrackingSource? source = null)
    {
        ArgumentNullException.ThrowIfNull(outline);
        ArgumentNullException.ThrowIfNull(containsGroundPoint);
        Id = id;
        Level = level;
        this.outline = outline;
        this.containsGroundPoint = containsGroundPoint;
        this.source = source;
        Bounds box = default;
        for (int i = 0; i < outline.Count; i++)
        {
            if (i == 0) box = new Bounds(outline[0], Vector3.Zero);
            else box.Encapsulate(outline[i]);
        }
        sessionCenter = new Pose(new Vector3(box.Center.X, level, box.Center.Z), Quaternion.Identity);
        ExtentX = box.Size.X;
        ExtentZ = box.Size.Z;
    }

    /// <summary>Unique within the session that found it, counting from 1.</summary>
    public int Id { get; }

    /// <summary>The surface's height in the session's frame.</summary>
    public float Level { get; }

    public TrackableState TrackingState { get; internal set; } = TrackableState.Tracking;

    public Pose CenterPose => source?.SessionOrigin.Then(sessionCenter) ?? sessionCenter;

    public float ExtentX { get; }

    public float ExtentZ { get; }

    public IReadOnlyList<Vector3> Boundary
    {
        get
        {
            var corners = new List<Vector3>(outline.Count);
            GetBoundaryPolygon(corners);
            return corners;
        }
    }

    /// <summary>Copies the outline into <paramref name="into"/> (cleared first).</summary>
    public void GetBoundaryPolygon(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (Vector3 corner in outline) into.Add(ToScene(corner));
    }

    /// <summary>Whether the ground position of scene point <paramref name="point"/> lies on the surface.</summary>
    public bool Contains(Vector3 point) => containsGroundPoint(ToSession(point));

    /// <summary>Where the ray meets the plane within its outline, or null.</summary>
    public float? Intersect(Vector3 origin, Vector3 direction, float maxDistance, bool withinOutline)
    {
        Vector3 dir = direction.Normalized;
        if (source is not null)
        {
            dir = Quaternion.Inverse(source.SessionOrigin.Rotation) * dir;
            origin = ToSession(origin);
        }
        if (MathF.Abs(dir.Y) < 1e-6f) return null;
        float t = (Level - origin.Y) / dir.Y;
        if (!(t > 0f) || t > maxDistance) return null;
        if (withinOutline && !containsGroundPoint(origin + dir * t)) return null;
        return t;
    }

    private Vector3 ToScene(Vector3 sessionPoint)
    {
        if (source is null) return sessionPoint;
        Pose origin = source.SessionOrigin;
        return origin.Position + origin.Rotation * sessionPoint;
    }

    private Vector3 ToSession(Vector3 scenePoint)
    {
        if (source is null) return scenePoint;
        Pose origin = source.SessionOrigin;
        return Quaternion.Inverse(origin.Rotation) * (scenePoint - origin.Position);
    }
}
