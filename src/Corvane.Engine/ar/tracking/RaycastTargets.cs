namespace Corvane.Engine.AR.Tracking;

/// <summary>What a tracking ray may hit.</summary>
[Flags]
public enum RaycastTargets
{
    None = 0,
    /// <summary>Detected planes, within their outline.</summary>
    PlaneWithinPolygon = 1,
    /// <summary>Detected planes, extended without end.</summary>
    PlaneWithinInfinity = 2,
    /// <summary>Feature points of the point cloud, which carry their wall's normal.</summary>
    FeaturePointWithSurfaceNormal = 4,
}
