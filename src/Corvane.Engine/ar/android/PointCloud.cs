using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;

namespace Corvane.Engine.AR.Android;

/// <summary>The feature points the session sees this frame (as many as its source gives).</summary>
public sealed class PointCloud
{
    private readonly List<FeaturePoint> points = new();

    /// <summary>Whether this frame brought a new cloud.</summary>
    public bool IsUpdatedThisFrame { get; private set; }

    public int PointCount => points.Count;

    public Vector3 GetPoint(int index) => points[index].Position;

    /// <summary>The normal of the wall the point lies on.</summary>
    public Vector3 GetNormal(int index) => points[index].Normal;

    internal void Fill(IReadOnlyList<FeaturePoint>? fresh)
    {
        IsUpdatedThisFrame = fresh is not null;
        if (fresh is null) return;
        points.Clear();
        points.AddRange(fresh);
    }
}
