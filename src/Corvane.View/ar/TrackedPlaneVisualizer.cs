using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.View.AR;

/// <summary>Shows a detected plane as its outline, a closed line just above the plane, in the mesh of its own object.</summary>
public sealed class TrackedPlaneVisualizer : Behaviour
{
    private const float Lift = 0.01f; // metres above the plane, so the line is not lost in the floor

    /// <summary>The plane shown; null until <see cref="Initialize"/>.</summary>
    [NonSerialized] public DetectedPlane? Plane;

    /// <summary>Shows <paramref name="plane"/>: its outline goes into the object's mesh (the object is expected at the
    /// world origin, unturned).</summary>
    public void Initialize(DetectedPlane plane)
    {
        ArgumentNullException.ThrowIfNull(plane);
        Plane = plane;
        var filter = GetComponent<MeshFilter>();
        if (filter is null) return;
        IReadOnlyList<Vector3> outline = plane.Boundary;
        var points = new Vector3[outline.Count + (outline.Count > 0 ? 1 : 0)];
        var indices = new int[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = outline[i % outline.Count] + Vector3.Up * Lift;
            indices[i] = i;
        }
        var mesh = new Mesh { Name = "Plane Outline" };
        mesh.Vertices = points;
        mesh.SetIndices(indices, MeshTopology.LineStrip);
        filter.Mesh = mesh;
    }
}
