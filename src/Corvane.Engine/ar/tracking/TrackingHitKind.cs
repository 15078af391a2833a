namespace Corvane.Engine.AR;

/// <summary>What a tracking ray hit.</summary>
public enum TrackingHitKind
{
    Plane,
    FeaturePoint,
}
