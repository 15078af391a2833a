namespace Corvane.Engine.AR.Tracking;

/// <summary>A tracking ray's hit: the pose there (+y along the surface normal), the distance along the ray, what was
/// hit, and the plane for a plane hit.</summary>
public sealed record TrackingHit(Pose Pose, float Distance, TrackingHitKind Kind, DetectedPlane? Plane);
