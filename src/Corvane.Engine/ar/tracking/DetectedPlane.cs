namespace Corvane.Engine.AR;

/// <summary>A horizontal surface the simulated tracking has found: a storey's floor slab. Its centre pose sits at
/// the middle of its outline's box with +y up; <see cref="Boundary"/> is the outline in world space.</summary>
public sealed class DetectedPlane
{
    internal DetectedPlane(int id, SimulatedStorey storey)
    {
        Id = id;
        Storey = storey;
        Bounds box = default;
        for (int i = 0; i < storey.Outline.Count; i++)
        {
            if (i == 0) box = new Bounds(storey.Outline[0], Vector3.Zero);
            else box.Encapsulate(storey.Outline[i]);
        }
        CenterPose = new Pose(new Vector3(box.Center.X, storey.FloorLevel, box.Center.Z), Quaternion.Identity);
        ExtentX = box.Size.X;
        ExtentZ = box.Size.Z;
    }

    /// <summary>Unique within the session that found it, counting from 1.</summary>
    public int Id { get; }

    public SimulatedStorey Storey { get; }

    public TrackableState TrackingState { get; internal set; } = TrackableState.Tracking;

    public Pose CenterPose { get; }

    public float ExtentX { get; }

    public float ExtentZ { get; }

    public IReadOnlyList<Vector3> Boundary => Storey.Outline;

    /// <summary>Copies the outline into <paramref name="into"/> (cleared first).</summary>
    public void GetBoundaryPolygon(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(Storey.Outline);
    }

    /// <summary>Where the ray meets the plane within its outline, or null.</summary>
    public float? Intersect(Vector3 origin, Vector3 direction, float maxDistance, bool withinOutline)
    {
        Vector3 dir = direction.Normalized;
        if (MathF.Abs(dir.Y) < 1e-6f) return null;
        float t = (Storey.FloorLevel - origin.Y) / dir.Y;
        if (!(t > 0f) || t > maxDistance) return null;
        if (withinOutline && !Storey.ContainsGroundPoint(origin + dir * t)) return null;
        return t;
    }
}
