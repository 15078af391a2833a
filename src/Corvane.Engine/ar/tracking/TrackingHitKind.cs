namespace Corvane.Engine.AR.Tracking;

/// <summary>What a tracking ray hit.</summary>
public enum TrackingHitKind
{
    Plane,
    FeaturePoint,
}
