namespace Corvane.Engine.AR;

/// <summary>A horizontal surface the simulated tracking has found: a storey's floor slab. Its centre pose sits at
/// the middle of its outline's box with +y up; <see cref="Boundary"/> is the outline. Poses, outline and rays are in
/// the scene's frame, through the device's session origin when the plane has a device.</summary>
public sealed class DetectedPlane
{
    private readonly Pose sessionCenter;
    private readonly SimulatedDevice? device;

    internal DetectedPlane(int id, SimulatedStorey storey, SimulatedDevice? device = null)
    {
        Id = id;
        Storey = storey;
        this.device = device;
        Bounds box = default;
        for (int i = 0; i < storey.Outline.Count; i++)
        {
            if (i == 0) box = new Bounds(storey.Outline[0], Vector3.Zero);
            else box.Encapsulate(storey.Outline[i]);
        }
        sessionCenter = new Pose(new Vector3(box.Center.X, storey.FloorLevel, box.Center.Z), Quaternion.Identity);
        ExtentX = box.Size.X;
        ExtentZ = box.Size.Z;
    }

    /// <summary>Unique within the session that found it, counting from 1.</summary>
    public int Id { get; }

    public SimulatedStorey Storey { get; }

    public TrackableState TrackingState { get; internal set; } = TrackableState.Tracking;

    public Pose CenterPose => device?.ToScene(sessionCenter) ?? sessionCenter;

    public float ExtentX { get; }

    public float ExtentZ { get; }

    public IReadOnlyList<Vector3> Boundary
    {
        get
        {
            var outline = new List<Vector3>(Storey.Outline.Count);
            GetBoundaryPolygon(outline);
            return outline;
        }
    }

    /// <summary>Copies the outline into <paramref name="into"/> (cleared first).</summary>
    public void GetBoundaryPolygon(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (Vector3 corner in Storey.Outline) into.Add(device?.ToScene(corner) ?? corner);
    }

    /// <summary>Where the ray meets the plane within its outline, or null.</summary>
    public float? Intersect(Vector3 origin, Vector3 direction, float maxDistance, bool withinOutline)
    {
        Vector3 dir = direction.Normalized;
        if (device is not null)
        {
            dir = Quaternion.Inverse(device.SessionOrigin.Rotation) * dir;
            origin = device.ToSession(origin);
        }
        if (MathF.Abs(dir.Y) < 1e-6f) return null;
        float t = (Storey.FloorLevel - origin.Y) / dir.Y;
        if (!(t > 0f) || t > maxDistance) return null;
        if (withinOutline && !Storey.ContainsGroundPoint(origin + dir * t)) return null;
        return t;
    }
}
